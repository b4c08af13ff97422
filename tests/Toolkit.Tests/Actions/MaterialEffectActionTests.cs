/*
 * Checks the two actions that temporarily swap a renderer's materials for altered copies: a timed
 * glow and a gray shift that lasts until it is stopped. Crate builds the usual target, and each
 * test compares the renderer's slots with the original material objects, so sharing, copying and
 * giving back are all visible as object identity. A play replaces the slots at once and a stop or
 * the end of the glow restores them. The last tests follow the copies themselves, which are
 * reserved ahead, recycled between plays, or destroyed when another effect still refers to them.
 */
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using static Pavo.Toolkit.Tests.Actions.ActionRig;

namespace Pavo.Toolkit.Tests.Actions;

public class MaterialEffectActionTests
{
    /// <summary>
    /// All channels but alpha lie below 1, so a lerp towards the glow colour and a scaling both
    /// give results that differ from the start.
    /// </summary>
    private static readonly Color Red = new(0.8f, 0.2f, 0.2f, 1f);

    /// <summary>A crate whose body has a red lit material and an unlit second slot, with a text label child that has a renderer too.</summary>
    private static (GameObject Crate, MeshRenderer Body, MeshRenderer Label, Material Lit, Material Unlit) Crate()
    {
        var lit = new Material { Name = "red", Color = Red };
        var unlit = new Material { Name = "flat", Shader = MaterialShader.Unlit, Color = Color.White };
        var crate = new GameObject("crate");
        var body = crate.AddComponent<MeshRenderer>();
        body.SharedMaterials.AddRange([lit, unlit]);
        var labelObject = new GameObject("label");
        labelObject.Transform.SetParent(crate.Transform, false);
        var label = labelObject.AddComponent<MeshRenderer>();
        label.SharedMaterials.Add(lit);
        labelObject.AddComponent<Text>();
        return (crate, body, label, lit, unlit);
    }

    [Fact]
    public void A_default_glow_rises_to_twice_its_colour_over_its_time_then_gives_the_own_materials_back()
    {
        using var world = new HeadlessHost(fixedDeltaTime: 0.1f);
        var (crate, body, label, lit, unlit) = Crate();
        var glow = new PAVOAction_HDRGlow { TargetObject = crate };
        var host = Host("host", glow);
        // One frame passes before the play so that the host and its action are already running in
        // the world.
        world.RunFrame();
        host.PlayAction(glow.ActionName);
        var copy = body.SharedMaterials[0]!;
        Assert.NotSame(lit, copy);
        Assert.True(copy.EmissionEnabled);
        // The label's renderer sits beside a Text component, so the glow skips it although it is a
        // child of the target.
        Assert.Same(lit, label.SharedMaterials[0]);
        // PlayAction already counts as the first step of 0.1, so after 3 frames the timer is at
        // 0.4 and after 3 more at 0.7.
        world.RunFrames(3);
        var rising = copy.EmissionColor.R;
        world.RunFrames(3);
        Assert.True(copy.EmissionColor.R > rising);
        // At 0.7 of 0.8 seconds it still glows; at 0.8 it has handed the materials back.
        Assert.True(glow.IsPlaying);
        world.RunFrame();
        Assert.False(glow.IsPlaying);
        Assert.Equal<Material?>([lit, unlit], body.SharedMaterials);
        // The copy is given up once the originals are back, so a reference kept from during the
        // glow must not be used afterwards.
        Assert.True(copy.IsDestroyed);
        Assert.Equal(Red, lit.Color);
        Assert.False(lit.EmissionEnabled);
    }

    [Fact]
    public void Halfway_the_glow_is_half_its_colour_times_its_intensity_and_an_unlit_copy_only_blends()
    {
        using var world = new HeadlessHost(fixedDeltaTime: 0.2f);
        var (crate, body, _, _, unlit) = Crate();
        var glow = new PAVOAction_HDRGlow { TargetObject = crate, GlowDuration = 0.4f };
        var host = Host("host", glow);
        world.RunFrame();
        // The play itself advances the timer by one step of 0.2, which is half of 0.4, so the
        // middle of the glow can be checked without running a frame.
        host.PlayAction(glow.ActionName);
        // The eased curve is 0.5 halfway: emission (1, 0.8, 0.2, 1) x 0.5 x 2, colour halfway to the glow colour.
        var copy = body.SharedMaterials[0]!;
        Assert.Equal(0.8f, copy.EmissionColor.G, 4);
        // From (0.8, 0.2, 0.2) halfway to (1, 0.8, 0.2) gives (0.9, 0.5, 0.2).
        Assert.Equal(Color.LerpUnclamped(Red, glow.GlowColor, 0.5f), copy.Color);
        var unlitCopy = body.SharedMaterials[1]!;
        Assert.NotSame(unlit, unlitCopy);
        // The unlit shader has no emission property, so the glow has to leave emission alone there
        // and blend the colour only; white goes halfway to (1, 0.9, 0.6).
        Assert.False(unlitCopy.HasProperty(Material.EmissionColorProperty));
        Assert.Equal(Color.LerpUnclamped(Color.White, glow.GlowColor, 0.5f), unlitCopy.Color);
        world.RunFrame();
        Assert.False(glow.IsPlaying);
        Assert.Same(unlit, body.SharedMaterials[1]);
    }

    [Theory]
    [InlineData("stopped by name")]
    [InlineData("host destroyed")]
    public void A_glow_ended_early_restores_the_original_colour(string how)
    {
        using var world = new HeadlessHost();
        var (crate, body, _, lit, unlit) = Crate();
        var glow = new PAVOAction_HDRGlow { TargetObject = crate, GlowDuration = 10f };
        var host = Host("host", glow);
        host.PlayAction(glow.ActionName);
        // Thirty frames are about half a second of a ten-second glow, so it is well under way when
        // it is ended.
        world.RunFrames(30);
        if (how == "host destroyed")
            EngineObject.Destroy(host.GameObject);
        else
            host.StopAction(glow.ActionName);
        // Lets the destruction of the host take effect before the materials are compared; the stop
        // by name goes through the same frame.
        world.RunFrame();
        Assert.Equal<Material?>([lit, unlit], body.SharedMaterials);
        Assert.Equal(Red, body.SharedMaterials[0]!.Color);
        // Equal materials are not enough: the renderer must also no longer count as holding
        // materials of its own.
        Assert.False(body.HasOwnMaterials);
    }

    [Fact]
    public void A_glow_played_again_restarts_at_zero_on_the_same_copies()
    {
        using var world = new HeadlessHost();
        var (crate, body, _, _, _) = Crate();
        var glow = new PAVOAction_HDRGlow { TargetObject = crate };
        var host = Host("host", glow);
        world.RunFrame();
        host.PlayAction(glow.ActionName);
        var copy = body.SharedMaterials[0];
        world.RunFrames(20);
        host.PlayAction(glow.ActionName);
        // Replaying must keep the current copies. Copying again would take the glowing copy for
        // the original and later give that back.
        Assert.Same(copy, body.SharedMaterials[0]);
        // The replay counts its own first step, so the timer may stand at one frame of 1/60
        // seconds; the small addition allows for rounding.
        Assert.True(glow.GlowTimer <= 1f / 60f + 1e-6f);
        // A straight rise would already give about 1/48 x 2 = 0.04 after one step of 0.8 seconds,
        // so the bound also requires the slow start of the eased curve.
        Assert.True(copy!.EmissionColor.R < 0.01f);
    }

    /// <summary>
    /// Alpha is scaled like the colours: at 0.5, (0.8, 0.2, 0.2, 1) becomes (0.4, 0.1, 0.1, 0.5),
    /// and at 0 the material is fully transparent black.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f, 0.2f, 0.2f, 1f)]
    [InlineData(0.5f, 0.4f, 0.1f, 0.1f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void A_gray_shift_scales_every_channel_of_the_coloured_materials_until_stopped(float scale, float r, float g, float b, float a)
    {
        using var world = new HeadlessHost();
        var (crate, body, label, lit, unlit) = Crate();
        var gray = new PAVOAction_GrayShift { TargetObject = crate, GrayShiftScale = scale };
        var host = Host("host", gray);
        host.PlayAction(gray.ActionName);
        Assert.Equal(new Color(r, g, b, a), body.SharedMaterials[0]!.Color);
        Assert.NotSame(lit, body.SharedMaterials[0]);
        Assert.Same(lit, label.SharedMaterials[0]);
        world.RunFrames(10);
        // A second play while the shift is active must start from the original colour. Scaling the
        // copy again would give 0.2 for red at 0.5 instead of 0.4.
        host.PlayAction(gray.ActionName);
        Assert.Equal(new Color(r, g, b, a), body.SharedMaterials[0]!.Color);
        host.StopAction(gray.ActionName);
        Assert.Equal<Material?>([lit, unlit], body.SharedMaterials);
        Assert.Equal(Red, lit.Color);
        Assert.Equal(Color.White, unlit.Color);
    }

    [Fact]
    public void A_gray_shift_keeps_an_empty_slot_and_copies_from_the_template_material()
    {
        using var world = new HeadlessHost();
        var lit = new Material { Name = "red", Color = Red };
        var template = new Material { Name = "stone", Shader = MaterialShader.Unlit, Color = Color.Black };
        var go = new GameObject("crate");
        var renderer = go.AddComponent<MeshRenderer>();
        // The null slot has to keep its place, since the position in the list is what ties a
        // material to its slot.
        renderer.SharedMaterials.AddRange([lit, null]);
        var gray = new PAVOAction_GrayShift { TargetObject = go, UsedMaterial = template, TargetAllChildren = false };
        var host = Host("host", gray);
        host.PlayAction(gray.ActionName);
        var shifted = renderer.SharedMaterials[0]!;
        Assert.Equal(MaterialShader.Unlit, shifted.Shader);
        // The copy takes its shader from the template but its colour from the material it
        // replaces; black from the template would give black here.
        Assert.Equal(Red * 0.5f, shifted.Color);
        Assert.Null(renderer.SharedMaterials[1]);
        host.StopAction(gray.ActionName);
        Assert.True(shifted.IsDestroyed);
        Assert.Equal<Material?>([lit, null], renderer.SharedMaterials);
    }

    [Fact]
    public void A_glows_first_play_takes_a_copy_made_ahead_for_each_slot_it_glows()
    {
        using var world = new HeadlessHost(fixedDeltaTime: 0.1f);
        var (crate, body, _, _, _) = Crate();
        var glow = new PAVOAction_HDRGlow { TargetObject = crate };
        var host = Host("host", glow);
        world.RunFrame();
        // The body's two slots; the label's renderer is a text's and does not glow.
        Assert.Equal(2, Material.ReservedCopies);
        host.PlayAction(glow.ActionName);
        // Both reserved copies are used up by the two slots, so the first play has no need to make
        // new ones.
        Assert.Equal(0, Material.ReservedCopies);
        Assert.All(body.SharedMaterials, m => Assert.EndsWith("(Glow)", m!.Name));
    }

    [Fact]
    public void A_warm_gray_shift_or_glow_plays_again_on_recycled_copies_that_look_as_new_ones()
    {
        using var world = new HeadlessHost(fixedDeltaTime: 0.1f);
        var (crate, body, _, lit, _) = Crate();
        var gray = new PAVOAction_GrayShift { TargetObject = crate, GrayShiftScale = 0.5f };
        var glow = new PAVOAction_HDRGlow { TargetObject = crate, GlowDuration = 0.2f };
        var host = Host("host", gray, glow);
        world.RunFrame();

        host.PlayAction(gray.ActionName);
        // The set compares the material objects regardless of slot, as the recycled ones may come
        // back in a different order.
        var copies = body.SharedMaterials.ToHashSet();
        host.StopAction(gray.ActionName);
        host.PlayAction(gray.ActionName);
        // The same two objects, each now a fresh gray copy of its slot's material (the
        // recycled copies come back in another order, so each slot's look is checked).
        Assert.Equal(copies, body.SharedMaterials.ToHashSet());
        // Stopping marks a copy as destroyed, so a recycled one must read as alive again once it
        // is back in use.
        Assert.All(body.SharedMaterials, m => Assert.False(m!.IsDestroyed));
        Assert.Equal(("red (Gray)", MaterialShader.Standard, Red * 0.5f), (body.SharedMaterials[0]!.Name, body.SharedMaterials[0]!.Shader, body.SharedMaterials[0]!.Color));
        Assert.Equal(("flat (Gray)", MaterialShader.Unlit, Color.White * 0.5f), (body.SharedMaterials[1]!.Name, body.SharedMaterials[1]!.Shader, body.SharedMaterials[1]!.Color));
        host.StopAction(gray.ActionName);

        // The glow takes up the gray copies: glowing copies of its own materials, nothing gray in them.
        host.PlayAction(glow.ActionName);
        Assert.Equal(copies, body.SharedMaterials.ToHashSet());
        var glowing = body.SharedMaterials[0]!;
        // The same objects carried the gray look a moment ago, so name, shader and emission must
        // all have been reset from the body's own materials.
        Assert.Equal(("red (Glow)", MaterialShader.Standard, true), (glowing.Name, glowing.Shader, glowing.EmissionEnabled));
        Assert.Equal(("flat (Glow)", MaterialShader.Unlit), (body.SharedMaterials[1]!.Name, body.SharedMaterials[1]!.Shader));
        // The glow lasts 0.2 seconds and its play counted 0.1, so three frames are more than
        // enough to end it.
        world.RunFrames(3);
        Assert.False(glow.IsPlaying);
        Assert.Same(lit, body.SharedMaterials[0]);
        Assert.True(glowing.IsDestroyed);
        Assert.Equal(Red, lit.Color);
        Assert.False(lit.EmissionEnabled);
    }

    [Fact]
    public void A_copy_another_effect_layered_over_is_destroyed_not_recycled_so_its_restore_brings_back_no_stranger()
    {
        using var world = new HeadlessHost(fixedDeltaTime: 0.1f);
        var (crate, body, _, lit, _) = Crate();
        var gray = new PAVOAction_GrayShift { TargetObject = crate, GrayShiftScale = 0.5f };
        // The long duration keeps the glow active for the whole test, so it goes on holding the
        // gray copy.
        var glow = new PAVOAction_HDRGlow { TargetObject = crate, GlowDuration = 10f };
        var host = Host("host", gray, glow);
        world.RunFrame();

        host.PlayAction(gray.ActionName);
        var grayCopy = body.SharedMaterials[0]!;
        // The glow now holds the gray copy as the material to give back.
        host.PlayAction(glow.ActionName);
        // The gray shift ends underneath the glow. Its copy cannot be recycled, because the glow
        // would later put back an object that had meanwhile become another renderer's material.
        host.StopAction(gray.ActionName);
        Assert.True(grayCopy.IsDestroyed);
        // A new gray shift elsewhere must not be handed the copy the glow still refers to.
        var other = new GameObject("other").AddComponent<MeshRenderer>();
        other.SharedMaterials.Add(lit);
        var otherGray = new PAVOAction_GrayShift { TargetObject = other.GameObject, GrayShiftScale = 0.25f };
        var otherHost = Host("other host", otherGray);
        otherHost.PlayAction(otherGray.ActionName);
        Assert.NotSame(grayCopy, other.SharedMaterials[0]);
        // Taking the copy up again would have cleared its destroyed mark, so this still being true
        // confirms that nobody reused it.
        Assert.True(grayCopy.IsDestroyed);
    }
}
