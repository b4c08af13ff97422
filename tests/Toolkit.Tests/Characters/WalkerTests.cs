/*
 * Checks how a walking enemy chooses its direction, follows a tagged volume, and stops and revives
 * with its health. Walker builds the enemy with its animator and damage component, and Followed
 * places the trigger spheres it can pick as targets. Each test creates a HeadlessHost first and
 * then reads positions or animator flags after running frames.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Characters;
using Pavo.Toolkit.Combat;

namespace Pavo.Toolkit.Tests.Characters;

public class WalkerTests
{
    /// <summary>
    /// The object stays inactive until its fields and components are set, so the walker first
    /// becomes active with its complete setup. MaxHealth of 10 is the value a reset has to restore.
    /// </summary>
    private static WalkEnemyManager Walker(Vector3 target, bool follow, float speed = 3f)
    {
        var go = new GameObject("Walker");
        go.SetActive(false);
        var walker = go.AddComponent<WalkEnemyManager>();
        walker.Target = target;
        walker.FollowOnStart = follow;
        walker.StartMove = true;
        walker.MoveSpeed = speed;
        walker.FollowedTag = "Player";
        walker.RunForward_bool = "Run";
        walker.Defeated_bool = "Dead";
        walker.AnimationController = go.AddComponent<Animator>();
        go.AddComponent<PAVO_Damage>().MaxHealth = 10f;
        go.SetActive(true);
        return walker;
    }

    /// <summary>
    /// The tag matches the walker's FollowedTag, and the volume can be disabled on its own to take
    /// the target out of play.
    /// </summary>
    private static SphereVolume Followed(string name, Vector3 position)
    {
        var go = new GameObject(name) { Tag = "Player" };
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereVolume>();
        sphere.IsTrigger = true;
        return sphere;
    }

    [Fact]
    public void A_walker_not_following_moves_along_its_target_unnormalised()
    {
        using var host = new HeadlessHost();
        var walker = Walker(new Vector3(0, 0, 2), follow: false);
        host.RunFrame();
        // Measured after the first frame, so start-up does not enter the distance.
        var start = walker.Transform.Position;
        host.RunSeconds(1f);
        // The target's length counts as a factor: 2 * speed 3 * 1 s = 6, where a normalised
        // direction would give 3.
        Assert.Equal(6f, walker.Transform.Position.Z - start.Z, 3);
    }

    [Fact]
    public void A_zero_target_walks_along_the_walkers_own_facing()
    {
        using var host = new HeadlessHost();
        var walker = Walker(Vector3.Zero, follow: false, speed: 1f);
        // A yaw of 90 degrees turns the forward axis from Z to X, so one second at speed 1 ends at
        // X = 1.
        walker.Transform.EulerAngles = new Vector3(0, 90, 0);
        host.RunSeconds(1f);
        Assert.Equal(1f, walker.Transform.Position.X, 2);
        Assert.Equal(0f, walker.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_follower_turns_on_the_ground_toward_its_target_and_walks_to_it()
    {
        using var host = new HeadlessHost();
        // The target is 3 units up, yet the walker must stay at height 0 and cover its full 2
        // units along X, so height takes no part in the direction.
        var runner = Followed("Runner", new Vector3(5, 3, 0));
        var walker = Walker(Vector3.UnitZ, follow: true, speed: 2f);
        host.RunSeconds(1f);
        Assert.Same(runner.Transform, walker.Followed);
        var p = walker.Transform.Position;
        Assert.Equal(2f, p.X, 2);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(0f, p.Z, 2);
    }

    [Fact]
    public void A_follower_whose_target_goes_dark_picks_the_next_at_once_and_stands_searching_without_allocating_when_none_is_left()
    {
        using var host = new HeadlessHost();
        // Both targets are 5 units from the walker, so distance does not separate them; the one
        // created first is expected.
        var first = Followed("First", new Vector3(0, 0, 5));
        var second = Followed("Second", new Vector3(5, 0, 0));
        var walker = Walker(Vector3.UnitZ, follow: true);
        host.RunFrame();
        Assert.Same(first.Transform, walker.Followed);

        // Disabling the volume is enough to lose the target although its object stays active, and
        // a single frame must be enough to switch.
        first.Enabled = false;
        host.RunFrame();
        Assert.Same(second.Transform, walker.Followed);

        second.Enabled = false;
        host.RunFrame();
        Assert.Null(walker.Followed);
        Assert.False(walker.AnimationController!.GetBool("Run"));
        var standing = walker.Transform.Position;
        // Standing, it looks for a target every frame, and that search allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(standing, walker.Transform.Position);

        // The search keeps running while the walker stands, so a target that returns is picked up
        // within one frame.
        second.Enabled = true;
        host.RunFrame();
        Assert.Same(second.Transform, walker.Followed);
    }

    [Fact]
    public void A_detection_area_starts_following()
    {
        using var host = new HeadlessHost();
        // The runner is far outside the area's radius of 3, so following must start from the
        // walker touching the area, not from the runner being near.
        Followed("Runner", new Vector3(0, 0, 50));
        var walker = Walker(Vector3.UnitX, follow: false);
        var box = walker.GameObject.AddComponent<BoxVolume>();
        box.IsTrigger = true;
        host.RunFrame();
        Assert.False(walker.IsFollowing);
        var area = new GameObject("Area") { Layer = CrowdLayers.Current.DetectionArea };
        area.AddComponent<SphereVolume>().Radius = 3f;
        area.GetComponent<SphereVolume>()!.IsTrigger = true;
        // Placed on the walker's present position, because it has already walked for a frame.
        area.Transform.Position = walker.Transform.Position;
        host.RunFrames(2);
        Assert.True(walker.IsFollowing);
        Assert.NotNull(walker.Followed);
    }

    [Fact]
    public void Defeat_stops_the_walker_and_reset_revives_it()
    {
        using var host = new HeadlessHost();
        var walker = Walker(new Vector3(0, 0, 1), follow: false);
        var damage = walker.GetComponent<PAVO_Damage>()!;
        // With no outcome on defeat the object stays active, so standing still is due to the
        // defeat and not to deactivation.
        damage.DefeatType = DestroyType.None;
        host.RunFrame();
        walker.DestroyChild();
        Assert.True(damage.IsDefeated());
        Assert.True(walker.AnimationController!.GetBool("Dead"));
        var p = walker.Transform.Position;
        // Compares exact positions over five frames; the same five frames after the reset must
        // move the walker forward again.
        host.RunFrames(5);
        Assert.Equal(p, walker.Transform.Position);

        walker.ResetData();
        Assert.False(damage.IsDefeated());
        Assert.False(walker.AnimationController.GetBool("Dead"));
        Assert.Equal(10f, damage.GetHealth());
        host.RunFrames(5);
        Assert.True(walker.Transform.Position.Z > p.Z);
    }
}
