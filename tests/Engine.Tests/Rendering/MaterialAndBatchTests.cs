/*
 * Exercises the life of material copies and the way a RenderRegistry sorts running renderers into
 * batches. A renderer shares its source until Material is read, which swaps in a copy; CopyFor,
 * Recycle and ReserveCopies work with spare copies held per world, so the tests using them run
 * inside a HeadlessHost. The registry tests change components and compare Batches or the component
 * lists straight away, with no frame run in between, so those views have to be current whenever
 * they are read.
 */
namespace Pavo.Engine.Tests.Rendering;

public class MaterialAndBatchTests
{
    /// <summary>
    /// Assigns through SharedMaterial, so renderers given the same material keep one object between
    /// them; going through Material would make a copy and split the batch.
    /// </summary>
    private static MeshRenderer Renderer(string name, Material? material, PrimitiveMesh mesh = PrimitiveMesh.Cube)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void A_renderer_gets_its_own_copy_on_first_use_and_gives_it_back()
    {
        using var host = new HeadlessHost();
        var red = new Material { Name = "Red", Color = Color.Red };
        var a = Renderer("a", red);
        var b = Renderer("b", red);

        // The first read of Material makes the copy, and later reads return the same one. From
        // here SharedMaterial on a gives the copy too, while b still holds red.
        var own = a.Material;
        own.Color = Color.Blue;
        own.SetColor(Material.EmissionColorProperty, Color.White);
        own.EnableKeyword(Material.EmissionKeyword);

        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Red (Instance)", own.Name);
        Assert.Equal(Color.Red, red.Color);
        Assert.False(red.EmissionEnabled);
        Assert.Same(red, b.SharedMaterial);
        Assert.Equal(Color.White, own.EffectiveEmission);

        a.ReleaseMaterials();
        Assert.Same(red, a.SharedMaterial);
        Assert.False(a.HasOwnMaterials);
        // The variable still refers to an object; == null is true because a destroyed material
        // compares equal to null, so Assert.Null would not do here.
        Assert.True(own == null);   // the copy is destroyed
    }

    [Fact]
    public void A_recycled_copy_comes_back_as_a_fresh_copy_of_the_next_source_with_nothing_of_its_earlier_use()
    {
        using var host = new HeadlessHost();
        var red = new Material { Name = "Red", Color = Color.Red, Texture = "bricks" };
        red.SetFloat("_Glossiness", 0.5f);
        var copy = Material.CopyFor(red);
        Assert.NotSame(red, copy);
        Assert.Equal(0.5f, copy.GetFloat("_Glossiness"));
        // Its use: another look, keys of its own.
        copy.Color = Color.Blue;
        copy.EnableKeyword(Material.EmissionKeyword);
        copy.SetColor(Material.EmissionColorProperty, Color.White);
        copy.SetColor("_Rim", Color.Green);
        copy.SetFloat("_Used", 1f);
        copy.Shader = MaterialShader.Unlit;
        copy.Name = "Red (Glow)";

        Material.Recycle(copy);
        Assert.True(copy.IsDestroyed);
        // Were the copy stored twice, two later CopyFor calls would hand the same object to two
        // users. The second CopyFor(plain) below has to give a different one.
        Material.Recycle(copy);   // a second hand-back is no second spare

        var plain = new Material { Name = "Plain", Color = Color.White };
        // Reuse revives the very object recycled above: IsDestroyed turns false again, so a
        // reference kept past Recycle would now show the next user's material.
        var again = Material.CopyFor(plain);
        Assert.Same(copy, again);
        Assert.False(again.IsDestroyed);
        // A newly built copy of plain is the yardstick: anything left over, such as the bricks
        // texture or _Used, would differ from it or show up in the tables.
        var fresh = new Material(plain);
        Assert.Equal(fresh.Name, again.Name);
        Assert.Equal(fresh.Shader, again.Shader);
        Assert.Equal(fresh.Color, again.Color);
        Assert.Equal(fresh.EmissionColor, again.EmissionColor);
        Assert.Equal(fresh.EmissionEnabled, again.EmissionEnabled);
        Assert.Equal(fresh.Texture, again.Texture);
        Assert.Empty(again.Floats);
        Assert.Empty(again.Colors);
        Assert.NotSame(again, Material.CopyFor(plain));   // one spare, one reuse
        // A default copy, from a spare too.
        Material.Recycle(again);
        var blank = Material.CopyFor(null);
        Assert.Same(again, blank);
        Assert.Equal("Material", blank.Name);
        Assert.Equal(Color.White, blank.Color);
        Assert.Equal(MaterialShader.Standard, blank.Shader);
        // The source is untouched throughout.
        Assert.Equal(Color.Red, red.Color);
        Assert.Equal(0.5f, red.GetFloat("_Glossiness"));
    }

    [Fact]
    public void A_material_refilled_from_another_holds_its_settings_in_tables_of_its_own()
    {
        var red = new Material { Name = "Red", Color = Color.Red, EmissionEnabled = true, Texture = "crate" };
        red.SetFloat("_Glossiness", 0.5f);
        red.SetColor("_Tint", Color.Blue);
        var copy = new Material();
        copy.SetFloat("_Old", 1f);
        copy.SetColor("_OldTint", Color.Green);
        // Keeps the table objects from before the refill, so Assert.Same can tell that they were
        // refilled in place and that red's tables were not taken over.
        var (floats, colors) = (copy.Floats, copy.Colors);

        copy.CopyPropertiesFrom(red);
        Assert.Equal((Color.Red, true, "crate"), (copy.Color, copy.EmissionEnabled, copy.Texture));
        Assert.Equal(new Dictionary<string, float> { ["_Glossiness"] = 0.5f }, copy.Floats);
        Assert.Equal(new Dictionary<string, Color> { ["_Tint"] = Color.Blue }, copy.Colors);
        // Its own tables, refilled: a change to either side stays there.
        Assert.Same(floats, copy.Floats);
        Assert.Same(colors, copy.Colors);
        copy.SetFloat("_Glossiness", 0.9f);
        Assert.Equal(0.5f, red.GetFloat("_Glossiness"));
        red.SetColor("_Tint", Color.Black);
        Assert.Equal(Color.Blue, copy.GetColor("_Tint"));
        // From itself: nothing lost.
        copy.CopyPropertiesFrom(copy);
        // Since the tables are refilled in place, clearing them before reading the source would
        // lose the 0.9 when source and target are one.
        Assert.Equal(0.9f, copy.GetFloat("_Glossiness"));
    }

    [Fact]
    public void Reserved_copies_wait_for_the_next_copies_and_come_out_as_copies_of_their_source()
    {
        using var host = new HeadlessHost();
        Material.ReserveCopies(2);
        // The number is a level to fill up to, not an amount to add: 2 then 1 leaves 2, not 3.
        Material.ReserveCopies(1);   // enough wait already
        Assert.Equal(2, Material.ReservedCopies);
        var red = new Material { Name = "Red", Color = Color.Red };
        red.SetFloat("_Glossiness", 0.5f);
        var first = Material.CopyFor(red);
        var second = Material.CopyFor(null);
        // Both calls drew on the reserve, the one without a source as well: 2 - 2 = 0.
        Assert.Equal(0, Material.ReservedCopies);
        Assert.False(first.IsDestroyed);
        Assert.Equal(("Red", Color.Red, 0.5f), (first.Name, first.Color, first.GetFloat("_Glossiness")));
        Assert.Equal(("Material", Color.White), (second.Name, second.Color));
        Assert.NotSame(first, second);
        Material.ReserveCopies(100_000);
        // A huge request stops at the cap of 1024 waiting copies.
        Assert.Equal(1024, Material.ReservedCopies);
    }

    [Fact]
    public void Recycled_copies_belong_to_their_world()
    {
        Material recycled;
        using (var first = new HeadlessHost())
        {
            recycled = Material.CopyFor(null);
            Material.Recycle(recycled);
        }
        using var second = new HeadlessHost();
        // A spare stays with the world it was recycled in, so the copy made here must be another
        // object.
        Assert.NotSame(recycled, Material.CopyFor(null));
    }

    [Fact]
    public void Material_properties_by_name_follow_the_shader()
    {
        using var host = new HeadlessHost();
        var lit = new Material();
        var unlit = new Material { Shader = MaterialShader.Unlit };
        Assert.True(lit.HasProperty(Material.ColorProperty));
        Assert.True(lit.HasProperty(Material.EmissionColorProperty));
        Assert.True(unlit.HasProperty(Material.ColorProperty));
        Assert.False(unlit.HasProperty(Material.EmissionColorProperty));
        unlit.EnableKeyword(Material.EmissionKeyword);
        unlit.EmissionColor = Color.White;
        // The keyword is on and the colour white, yet an unlit material has no emission property,
        // so the effective value is black.
        Assert.Equal(Color.Black, unlit.EffectiveEmission);
        var copy = new Material(lit) { Color = Color.Green };
        copy.SetFloat("_Glossiness", 0.5f);
        Assert.Equal(Color.White, lit.Color);
        Assert.False(lit.HasProperty("_Glossiness"));
    }

    [Fact]
    public void Renderers_are_grouped_by_mesh_and_material_as_they_come_change_and_go()
    {
        using var host = new HeadlessHost();
        var registry = RenderRegistry.Of(host.World);
        var grey = new Material { Name = "Grey" };
        var runners = Enumerable.Range(0, 5).Select(i => Renderer("runner" + i, grey, PrimitiveMesh.Capsule)).ToList();
        Renderer("road", grey, PrimitiveMesh.Plane);

        // Sorting the text makes the comparison independent of batch order.
        string Groups() => string.Join(" ", registry.Batches
            .Select(b => $"{b.Mesh}/{b.Material?.Name ?? "none"}x{b.Count}").Order());

        Assert.Equal("Capsule/Greyx5 Plane/Greyx1", Groups());

        runners[0].Material.Color = Color.Red;     // its own copy: a batch of its own
        runners[1].Mesh = PrimitiveMesh.Sphere;    // a plain field change is picked up too
        runners[2].Enabled = false;
        runners[3].GameObject.SetActive(false);
        // Runner 0 has its own copy, 1 became a sphere, 2 and 3 are not running, so runner 4 alone
        // is left under Capsule/Grey.
        Assert.Equal("Capsule/Grey (Instance)x1 Capsule/Greyx1 Plane/Greyx1 Sphere/Greyx1", Groups());

        runners[0].ReleaseMaterials();
        EngineObject.DestroyImmediate(runners[4].GameObject);
        runners[2].Enabled = true;
        Assert.Equal("Capsule/Greyx2 Plane/Greyx1 Sphere/Greyx1", Groups());
        // Runners 0, 1 and 2 plus the road; 3 is still inactive and 4 is destroyed.
        Assert.Equal(4, registry.Renderers.Count);
    }

    [Fact]
    public void Lights_decals_and_particle_effects_are_listed_while_running()
    {
        using var host = new HeadlessHost();
        var registry = RenderRegistry.Of(host.World);
        var sun = new GameObject("Sun").AddComponent<Light>();
        var splat = new GameObject("Splat").AddComponent<Decal>();
        var sparks = new GameObject("Sparks").AddComponent<ParticleEffect>();
        Assert.Equal([sun], registry.Lights);
        Assert.Equal([splat], registry.Decals);
        Assert.Equal([sparks], registry.ParticleEffects);
        // The three leave in different ways: component disabled, object destroyed, object
        // deactivated. DestroyImmediate is used because no frame runs before the lists are read.
        sun.Enabled = false;
        EngineObject.DestroyImmediate(splat.GameObject);
        sparks.GameObject.SetActive(false);
        Assert.Empty(registry.Lights);
        Assert.Empty(registry.Decals);
        Assert.Empty(registry.ParticleEffects);
    }

    [Fact]
    public void A_batch_emptied_and_filled_again_is_the_same_batch_and_no_longer_drawn_while_empty()
    {
        using var host = new HeadlessHost();
        var red = new Material { Name = "Red" };
        var pooled = Enumerable.Range(0, 40).Select(i => Renderer("r" + i, red)).ToList();
        var registry = RenderRegistry.Of(host.World);
        var batch = Assert.Single(registry.Batches);

        foreach (var r in pooled)
            r.GameObject.SetActive(false);
        Assert.Empty(registry.Batches);

        foreach (var r in pooled)
            r.GameObject.SetActive(true);
        // The batch left Batches while empty but the object was kept, so refilling has to bring
        // back that very one.
        Assert.Same(batch, Assert.Single(registry.Batches));
        Assert.Equal(40, batch.Count);
    }
}
