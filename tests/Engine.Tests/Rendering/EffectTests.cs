/*
 * Checks how particle effects and decals run through time on a HeadlessHost with a fixed step, so
 * each count or alpha follows from frames times step. A test sets up a component, starts it or
 * lets it start, runs whole frames and reads its state; the removal of an object shows as == null.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Rendering;

public class EffectTests
{
    [Fact]
    public void A_burst_effect_emits_at_its_times_and_finishes_when_its_particles_die()
    {
        using var host = new HeadlessHost(fixedDeltaTime: 0.1f);
        var go = new GameObject("Hit");
        go.Transform.Position = new Vector3(0, 1, 0);
        var fx = go.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.EmissionRate = 0;
        fx.Duration = 0.5f;
        fx.Bursts.Add(new ParticleBurst(0f, 20));
        fx.Bursts.Add(new ParticleBurst(0.25f, 5));
        fx.LifetimeMin = fx.LifetimeMax = 0.45f;
        fx.DestroyWhenFinished = true;

        fx.Play();
        Assert.Equal(20, fx.ParticleCount);
        host.RunFrames(3);
        // Three 0.1 s steps reach 0.3 s, past the 0.25 s burst, and the first 20 live for 0.45 s:
        // 20 + 5 = 25.
        Assert.Equal(25, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        foreach (var p in fx.Particles)
            Assert.True(p.Position.Y > 1f - 0.5f && p.Size < fx.SizeMax);
        host.RunUntil(() => go == null, 20, "the finished effect's object is destroyed");
    }

    [Fact]
    public void A_looping_effect_keeps_emitting_until_stopped()
    {
        using var host = new HeadlessHost(fixedDeltaTime: 0.1f);
        var fx = new GameObject("Dust").AddComponent<ParticleEffect>();
        fx.Looping = true;
        fx.EmissionRate = 50f;
        fx.LifetimeMin = fx.LifetimeMax = 0.3f;
        host.RunFrames(20);
        Assert.True(fx.IsPlaying);
        // At 50 a second living 0.3 s each, about 15 are alive at once; the range leaves room for
        // step rounding.
        Assert.InRange(fx.ParticleCount, 10, 20);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        Assert.True(fx.IsAlive);
        host.RunFrames(4);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void A_decal_fades_after_its_delay_and_removes_itself()
    {
        using var host = new HeadlessHost(fixedDeltaTime: 0.25f);
        var decal = new GameObject("Splat").AddComponent<Decal>();
        decal.Color = new Color(1, 0, 0, 0.8f);
        decal.FadeDelay = 1f;
        decal.FadeDuration = 2f;
        decal.DestroyWhenFaded = true;
        decal.Restart();
        host.RunFrames(4);
        Assert.Equal(0.8f, decal.DrawColor.A, 4);
        host.RunFrames(4);
        // 1 s into a 2 s fade, half of the 0.8 is left.
        Assert.Equal(0.4f, decal.DrawColor.A, 4);
        host.RunFrames(4);
        Assert.True(decal == null);
    }
}
