/*
 * Checks TimedCopies, which shows copies of an effect template for a set time and keeps finished
 * ones as spares for reuse. Show hands out a spare or makes a copy, Reserve makes spares ahead
 * over several frames, and Keeps tells whether a template can be reused at all. Templates holding
 * parts that would come back spent are copied and destroyed each time. The keeper is found through
 * a behaviour in the scene, and its spares are destroyed with it.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Combat;

public class TimedCopiesTests
{
    /// <summary>
    /// Empty because TimedCopies.For just needs some behaviour in the scene to find the keeper
    /// from.
    /// </summary>
    private sealed class Caller : Behaviour
    {
    }

    private sealed class CountingOutput : IAudioOutput
    {
        public int Played;

        /// <summary>
        /// The running count doubles as the voice number, so no two voices share one.
        /// </summary>
        public int Play(AudioClip clip, VoiceSettings settings) => ++Played;

        public void Update(int voice, VoiceSettings settings)
        {
        }

        public void Stop(int voice)
        {
        }
    }

    // A burst of sparks with a sound, as the game's hit effects are.
    private static GameObject Sparks(float? ownEnd = null)
    {
        var template = GameObject.CreateDetached("Sparks");
        var effect = template.AddComponent<ParticleEffect>();
        effect.Duration = 0.3f;
        // No steady emission: the ten particles of the burst are all there is, so seeing particles
        // after a second showing proves that the burst fired again.
        effect.EmissionRate = 0f;
        effect.Bursts.Add(new ParticleBurst { Time = 0f, Count = 10 });
        effect.LifetimeMin = effect.LifetimeMax = 0.4f;
        template.AddComponent<AudioSource>().Clip = AudioClip.Tone("tick", Waveform.Sine, 440f, 0.1f);
        // Gives the template its own end, a destroy action that starts on waking. This is the one
        // form of self-removal that the tests expect a kept copy to survive.
        if (ownEnd is { } end)
            template.AddComponent<PAVO_Action>().actions.Add(new PAVOAction_Destroy { PlayOnAwake = true, DestroyAfter = end });
        return template;
    }

    /// <summary>
    /// Makes a new caller each time; calls within one scene still get the same keeper.
    /// </summary>
    private static TimedCopies Keeper() => TimedCopies.For(new GameObject("Caller").AddComponent<Caller>());

    [Fact]
    public void A_copy_goes_after_its_time_and_the_next_show_takes_it_again_where_asked_playing_afresh()
    {
        using var host = new HeadlessHost();
        var template = Sparks();
        var copies = Keeper();

        var first = copies.Show(template, new Vector3(1f, 0f, 5f), Quaternion.Identity, 3f);
        host.RunFrames(1);
        Assert.True(first.ActiveInHierarchy);
        Assert.True(first.GetComponent<ParticleEffect>()!.ParticleCount > 0);
        Assert.True(first.GetComponent<AudioSource>()!.IsPlaying);
        // With the frame already run this is just short of the 3 s; the next 0.2 s go past it.
        host.RunSeconds(2.9f);
        Assert.True(first.ActiveInHierarchy);
        host.RunSeconds(0.2f);
        Assert.False(first.ActiveInHierarchy);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, copies.SparesOf(template));

        var second = copies.Show(template, new Vector3(-2f, 0f, 9f), Quaternion.Identity, 3f);
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        // A copy taken from the spares must stand at the root of the scene, so that nothing else
        // moves it or switches it off.
        Assert.Null(second.Transform.Parent);
        Assert.Equal(new Vector3(-2f, 0f, 9f), second.Transform.Position);
        host.RunFrames(1);
        // The particles and sound of the first showing ended long ago, so both must have been
        // started again.
        Assert.True(second.GetComponent<ParticleEffect>()!.ParticleCount > 0);
        Assert.True(second.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_copy_that_ends_itself_sooner_goes_at_its_own_time_and_is_kept_rather_than_destroyed()
    {
        using var host = new HeadlessHost();
        var template = Sparks(ownEnd: 1.2f);
        var copies = Keeper();

        var copy = copies.Show(template, Vector3.Zero, Quaternion.Identity, 5f);
        host.RunSeconds(1.1f);
        Assert.True(copy.ActiveInHierarchy);
        // 1.3 s in all passes the copy's own end at 1.2 s, well before the 5 s asked for.
        host.RunSeconds(0.2f);
        Assert.False(copy.ActiveInHierarchy);
        // The extra second would expose a destroy that was merely delayed.
        host.RunSeconds(1f);
        Assert.False(copy.IsDestroyed);
        Assert.Same(copy, copies.Show(template, Vector3.Zero, Quaternion.Identity, 5f));
        // The own end has to count from the second showing too, and again put the copy away
        // instead of destroying it.
        host.RunSeconds(1.3f);
        Assert.False(copy.ActiveInHierarchy);
        Assert.False(copy.IsDestroyed);
    }

    [Fact]
    public void A_copy_with_anything_else_in_it_is_made_and_destroyed_as_before()
    {
        using var host = new HeadlessHost();
        // A mover destroys its object at a hit: a kept copy would come back spent.
        var moving = Sparks();
        moving.AddComponent<ForwardMovement>();
        // Another destroy in the action list, or on another object, would leave a kept copy broken.
        var otherDestroy = Sparks();
        otherDestroy.AddComponent<PAVO_Action>().actions.Add(new PAVOAction_Destroy { PlayOnAwake = false, DestroyAfter = 1f });
        var removesItself = Sparks();
        removesItself.GetComponent<ParticleEffect>()!.DestroyWhenFinished = true;
        var copies = Keeper();

        foreach (var template in new[] { moving, otherDestroy, removesItself })
        {
            // Keeps answers from the template alone, before any copy has been made.
            Assert.False(copies.Keeps(template));
            var first = copies.Show(template, Vector3.Zero, Quaternion.Identity, 2f);
            host.RunSeconds(2.1f);
            Assert.True(first.IsDestroyed);
            // The first copy is gone, so a second showing has to make a new object.
            Assert.NotSame(first, copies.Show(template, Vector3.Zero, Quaternion.Identity, 2f));
        }
    }

    [Fact]
    public void A_reserve_is_made_a_few_a_frame_woken_with_nothing_played_and_then_showing_makes_nothing()
    {
        using var host = new HeadlessHost();
        var output = new CountingOutput();
        // Put in place before the first spare is made, so a sound let out while waking one would
        // be counted.
        AudioSystem.Of(host.World).Output = output;
        var template = Sparks();
        var copies = Keeper();
        copies.Reserve(template, 10);
        // Reservations for one template do not add up: after asking for 10 and then 6 the total
        // stays 10, not 16.
        copies.Reserve(template, 6);

        host.RunFrames(1);
        Assert.Equal(TimedCopies.MadePerFrame, copies.SparesOf(template));
        // Four frames in all have to be enough for 10 spares, so this holds while MadePerFrame is
        // at least 3.
        host.RunFrames(3);
        Assert.Equal(10, copies.SparesOf(template));
        var waiting = GameObject.FindObjectsOfType<ParticleEffect>(includeInactive: true);
        Assert.Equal(10, waiting.Count);
        Assert.All(waiting, e => Assert.False(e.IsPlaying));
        // The effects must stay enabled while waiting. They are held back by their inactive
        // object, so switching it on is enough to show them.
        Assert.All(waiting, e => Assert.True(e.Enabled));
        Assert.All(waiting, e => Assert.False(e.GameObject.ActiveInHierarchy));
        Assert.Equal(0, output.Played);

        var shown = new List<GameObject>();
        for (int i = 0; i < 10; i++)
            shown.Add(copies.Show(template, new Vector3(i, 0f, 0f), Quaternion.Identity, 1f));
        // Still ten, counting inactive ones: each showing used a spare and none was made anew.
        Assert.Equal(10, GameObject.FindObjectsOfType<ParticleEffect>(includeInactive: true).Count);
        Assert.Equal(10, shown.Distinct().Count());
        Assert.Equal(0, copies.SparesOf(template));
        // One sound per showing, and none left over from waking the spares.
        Assert.Equal(10, output.Played);
    }

    [Fact]
    public void Each_scene_has_its_own_keeper_and_its_copies_end_with_it()
    {
        using var host = new HeadlessHost();
        var template = Sparks();
        var a = Keeper();
        Assert.Same(a, Keeper());
        var copy = a.Show(template, Vector3.Zero, Quaternion.Identity, 0.5f);
        host.RunSeconds(0.6f);
        Assert.Equal(1, a.SparesOf(template));

        // The copy is a spare by now and belongs to the keeper, so destroying the keeper's object
        // has to take it along; the frame that follows lets the destruction happen.
        EngineObject.Destroy(a.GameObject);
        host.RunFrames(1);
        Assert.True(copy.IsDestroyed);
        var b = Keeper();
        Assert.NotSame(a, b);
        // The template outlives the first keeper, and the new one must make a living copy instead
        // of finding a destroyed spare.
        Assert.False(b.Show(template, Vector3.Zero, Quaternion.Identity, 0.5f).IsDestroyed);
    }
}
