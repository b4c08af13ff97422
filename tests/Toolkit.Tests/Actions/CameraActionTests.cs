/*
 * Steps the camera follow and camera shake actions through a headless world and checks where the
 * camera ends up. Every test creates its HeadlessHost first, because Rig works on World.Current;
 * Rig then builds a tagged camera and a runner carrying the action. The follow tests only move
 * objects and run frames, since the follow works without a PlayAction call. The shake tests start
 * and stop the action by name and compare positions exactly, so even a small drift fails them.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Actions;

namespace Pavo.Toolkit.Tests.Actions;

public class CameraActionTests
{
    /// <summary>
    /// The runner is built detached and enters the scene last, so the host already has its action,
    /// and a follow its camera, when the scene first sees it. Only a follow is handed the camera; a
    /// shake gets no reference and has just the MainCamera tag to go by.
    /// </summary>
    private static (GameObject Runner, Transform Camera, PAVO_Action Host) Rig(PAVO_ActionCore action)
    {
        var camera = new GameObject("Camera") { Tag = "MainCamera" };
        var runner = GameObject.CreateDetached("Runner");
        var host = runner.AddComponent<PAVO_Action>();
        if (action is PAVOAction_CameraFollow follow)
            follow.Camera = camera.Transform;
        host.actions.Add(action);
        World.Current.MoveToScene(runner, World.Current.ActiveScene);
        return (runner, camera.Transform, host);
    }

    [Fact]
    public void A_default_follow_keeps_the_camera_five_above_and_five_behind()
    {
        using var world = new HeadlessHost();
        var (runner, camera, _) = Rig(new PAVOAction_CameraFollow());
        for (int i = 0; i < 10; i++)
        {
            // With a goal of runner plus (0, 5, -5), the first frame puts the runner at (0.3, 0,
            // 1) and the camera at (0.3, 5, -4). The check runs after each frame, so a camera
            // lagging one step behind would fail.
            runner.Transform.Position += new Vector3(0.3f, 0, 1);
            world.RunFrame();
            Assert.Equal(runner.Transform.Position + new Vector3(0, 5, -5), camera.LocalPosition);
        }
    }

    [Fact]
    public void A_follow_without_a_camera_says_so_once()
    {
        using var world = new HeadlessHost();
        var follow = new PAVOAction_CameraFollow();
        Rig(follow);
        // Rig has just assigned a camera, so it is cleared here, before the first frame. Five
        // frames then meet the missing camera, and a warning repeated per frame would break the
        // Single check.
        follow.Camera = null;
        world.RunFrames(5);
        Assert.Single(world.Log.Lines(LogLevel.Warning), l => l.Contains("no Camera", StringComparison.Ordinal) && l.Contains("'Camera Follow'"));
    }

    [Fact]
    public void A_follow_without_x_never_changes_the_camera_x()
    {
        using var world = new HeadlessHost();
        var (runner, camera, _) = Rig(new PAVOAction_CameraFollow { FollowX = false });
        camera.LocalPosition = new Vector3(2, 0, 0);
        runner.Transform.Position = new Vector3(-3, 0, 4);
        world.RunFrames(5);
        // X keeps the 2 it was given although the runner stands at -3, while Z still follows: 4 -
        // 5 = -1.
        Assert.Equal(2f, camera.LocalPosition.X);
        Assert.Equal(-1f, camera.LocalPosition.Z);
    }

    /// <summary>
    /// The fractions fit a speed of 5 times the step: 5 x 0.02 = 0.10, 5 x 0.005 = 0.025 and 5 x
    /// 0.2 = 1, where the camera reaches its goal in a single frame.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.10f)]
    [InlineData(200f, 0.025f)]
    [InlineData(5f, 1f)]
    public void A_smoothed_follow_closes_speed_times_step_of_the_gap(float framesPerSecond, float fraction)
    {
        using var world = new HeadlessHost(fixedDeltaTime: 1f / framesPerSecond);
        // The zero offset makes the runner's position the goal, so the gap is exactly 10 and one
        // frame at 50 per second moves the camera to z = 1.
        var (runner, camera, _) = Rig(new PAVOAction_CameraFollow { SmoothFollow = true, Offset = Vector3.Zero });
        runner.Transform.Position = new Vector3(0, 0, 10);
        world.RunFrame();
        Assert.Equal(10f * fraction, camera.LocalPosition.Z, 4);
    }

    [Fact]
    public void A_smoothed_camera_ahead_of_its_goal_is_set_onto_it()
    {
        using var world = new HeadlessHost();
        var (_, camera, _) = Rig(new PAVOAction_CameraFollow { SmoothFollow = true, Offset = Vector3.Zero });
        // The goal is z = 0. Closing a twelfth of the gap, as smoothing would at 60 frames per
        // second, would leave the camera near 2.75, so an exact 0 shows that it was set and not
        // eased.
        camera.LocalPosition = new Vector3(0, 0, 3);
        world.RunFrame();
        Assert.Equal(0f, camera.LocalPosition.Z);
    }

    [Fact]
    public void A_shake_moves_the_camera_for_its_duration_and_leaves_it_where_it_was()
    {
        using var world = new HeadlessHost(seed: 3);
        var shake = new PAVOAction_CameraShake();
        var (_, camera, host) = Rig(shake);
        camera.Position = new Vector3(1, 2, 3);
        host.PlayAction("Camera Shake");
        int moved = 0;
        for (int i = 0; i < 60; i++)
        {
            world.RunFrame();
            if (camera.Position != new Vector3(1, 2, 3))
                moved++;
        }
        // Sixty frames outlast the shake; 34 to 36 displaced frames correspond to about 0.6
        // seconds at 60 per second.
        Assert.InRange(moved, 34, 36);
        Assert.Equal(new Vector3(1, 2, 3), camera.Position);
        // A finished shake must leave nothing behind: the camera has no parent again and no object
        // with the helper's name can be found.
        Assert.Null(camera.Parent);
        Assert.Null(GameObject.Find(PAVOAction_CameraShake.HelperName));
    }

    [Fact]
    public void Fifty_shakes_under_a_turned_and_scaled_parent_leave_the_camera_exactly_where_it_was()
    {
        using var world = new HeadlessHost(seed: 7);
        var (_, camera, host) = Rig(new PAVOAction_CameraShake { ShakeDuration = 0.1f });
        var rig = new GameObject("Camera rig");
        rig.Transform.Position = new Vector3(3.3f, -1.7f, 12.9f);
        rig.Transform.Rotation = GameMath.Euler(17f, 33f, -8f);
        rig.Transform.LocalScale = new Vector3(1.3f, 0.7f, 2.1f);
        // The parent is turned and unevenly scaled, so converting between local and world space
        // rounds. An action that recomputed the pose after a shake would drift over fifty rounds
        // and fail the exact comparisons below.
        camera.SetParent(rig.Transform, false);
        camera.LocalPosition = new Vector3(0.37f, 5.1f, -4.9f);
        camera.LocalRotation = GameMath.Euler(30f, 0f, 0f);
        var (local, world0) = (camera.LocalPosition, camera.Position);
        bool moved = false;
        for (int shake = 0; shake < 50; shake++)
        {
            host.PlayAction("Camera Shake");
            // A shake of 0.1 seconds takes about 6 frames, so 8 let it end by itself before the
            // next step.
            for (int frame = 0; frame < 8; frame++)
            {
                world.RunFrame();
                moved |= camera.Position != world0;
            }
            // Every second round also cuts a shake short after two frames, so 25 early stops are
            // mixed with the natural endings and both ways of restoring are covered.
            if (shake % 2 == 1)
            {
                host.PlayAction("Camera Shake");
                world.RunFrames(2);
                host.StopAction("Camera Shake");
            }
        }
        // Without this check, a shake that never moved the camera would satisfy the comparisons
        // below.
        Assert.True(moved);
        Assert.Same(rig.Transform, camera.Parent);
        Assert.Equal(local, camera.LocalPosition);
        Assert.Equal(world0, camera.Position);
    }

    [Fact]
    public void A_shake_of_no_duration_does_nothing_and_a_stop_returns_the_camera_at_once()
    {
        using var world = new HeadlessHost(seed: 1);
        var (_, camera, host) = Rig(new PAVOAction_CameraShake { ShakeDuration = 0 });
        camera.Position = new Vector3(0, 1, 0);
        host.PlayAction("Camera Shake");
        world.RunFrames(3);
        Assert.Equal(new Vector3(0, 1, 0), camera.Position);

        // The same action object is reused with a new duration, which the next play has to pick
        // up.
        var shake = (PAVOAction_CameraShake)host.actions[0];
        shake.ShakeDuration = 1f;
        host.PlayAction("Camera Shake");
        world.RunFrames(5);
        host.StopAction("Camera Shake");
        // Checked before another frame runs, because the stop itself must put the camera back. The
        // three frames that follow show that no leftover shaking moves it again.
        Assert.Equal(new Vector3(0, 1, 0), camera.Position);
        world.RunFrames(3);
        Assert.Equal(new Vector3(0, 1, 0), camera.Position);
        Assert.Equal(0f, shake.Remaining);
    }
}
