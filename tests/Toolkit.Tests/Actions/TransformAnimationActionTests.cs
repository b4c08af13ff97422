/*
 * Tests the position, rotation and scale animation actions by playing them on a host and stepping
 * a headless world with a fixed time step. Expected values follow from the step length, the number
 * of frames and the curve or speed. Some actions move their target directly; with
 * UseParentTransform they put a proxy object between the target and its parent and animate that,
 * so those tests also check that the target is handed back and the proxy goes away. The two
 * comparers at the end let vectors and rotations match within a tolerance.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Actions;
using static Pavo.Toolkit.Tests.Actions.ActionRig;

namespace Pavo.Toolkit.Tests.Actions;

public class TransformAnimationActionTests
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so timers summed from it carry no
    /// rounding error.
    /// </summary>
    private const float Step = 0.25f;

    /// <summary>
    /// Five steps of 0.25 put the timer at 1.25 on a curve that rises from 0 to 1 in one second.
    /// Clamp holds the last value, 1; Repeat starts over and reads 0.25; PingPong runs backwards
    /// and reads 0.75. The timer itself isn't wrapped, and looping keeps the action playing past
    /// the last key.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Clamp, 1f)]
    [InlineData(CurveWrapMode.Repeat, 0.25f)]
    [InlineData(CurveWrapMode.PingPong, 0.75f)]
    public void A_looping_animation_past_its_last_key_shows_the_curve_extrapolation(CurveWrapMode wrap, float expectedY)
    {
        using var world = new HeadlessHost(fixedDeltaTime: Step);
        var move = new PAVOAction_PositionAnimation { LoopCurve = true, Override = true, AnimationCurve = OnlyY(Line(0, 0, 1, 1, wrap)) };
        var host = Host("mover", move);
        host.PlayAction(move.ActionName);
        world.RunFrames(5);
        Assert.Equal(1.25f, move.AnimationTimer, 4);
        Assert.Equal(expectedY, host.Transform.Position.Y, 4);
        Assert.True(move.IsPlaying);
    }

    /// <summary>
    /// The target starts at y = 2 and the curve is a flat 0.5. As an offset that gives 2.5, as a
    /// coordinate 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f)]
    [InlineData(true, 0.5f)]
    public void Override_reads_curve_values_as_coordinates_else_as_offsets_and_other_axes_stay_free(bool absolute, float expectedY)
    {
        using var world = new HeadlessHost(fixedDeltaTime: Step);
        var move = new PAVOAction_PositionAnimation { Override = absolute, LoopCurve = true, AnimationCurve = OnlyY(AnimationCurve.Constant(0, 1, 0.5f)) };
        var go = GameObject.CreateDetached("mover");
        go.Transform.Position = new Vector3(0, 2, 0);
        var host = HostOn(go, move);
        host.PlayAction(move.ActionName);
        for (int i = 0; i < 4; i++)
        {
            // Moves x from outside between steps. Only the y curve is enabled, so the four moves
            // must add up to x = 4; an action that wrote the whole position back would undo them.
            go.Transform.Position += new Vector3(1, 0, 0);
            world.RunFrame();
        }
        Assert.Equal(new Vector3(4, expectedY, 0), go.Transform.Position);
    }

    [Fact]
    public void An_animation_without_axes_stops_in_the_step_its_play_runs()
    {
        using var world = new HeadlessHost();
        var move = new PAVOAction_PositionAnimation();
        var host = Host("mover", move);
        // Once the host has run a frame, a play takes its first step within the call, so IsPlaying
        // can be checked right after it.
        world.RunFrame();
        host.PlayAction(move.ActionName);
        Assert.False(move.IsPlaying);
        Assert.Equal(0f, move.AnimationCurve.GetDuration());
    }

    /// <summary>
    /// The curve has slope 1, so y equals the elapsed time. After four steps y is 1; the replay
    /// sets the timer back to 0 and one more step gives y = 0.25. Had the replay captured its start
    /// anew at y = 1, the result would be 1.25.
    /// </summary>
    [Fact]
    public void A_replay_restarts_the_curves_and_keeps_the_start_captured_first()
    {
        using var world = new HeadlessHost(fixedDeltaTime: Step);
        var move = new PAVOAction_PositionAnimation { AnimationCurve = OnlyY(Line(0, 0, 10, 10)) };
        var host = Host("mover", move);
        host.PlayAction(move.ActionName);
        world.RunFrames(4);
        Assert.Equal(1f, host.Transform.Position.Y, 4);
        host.PlayAction(move.ActionName);
        Assert.Equal(0f, move.AnimationTimer);
        world.RunFrame();
        Assert.Equal(Step, move.AnimationTimer, 4);
        Assert.Equal(Step, host.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_proxy_parent_is_undone_on_stop_and_the_start_comes_back(bool local)
    {
        using var world = new HeadlessHost(fixedDeltaTime: Step);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var target = new GameObject("crate");
        target.Transform.SetParent(parent.Transform, false);
        target.Transform.LocalPosition = new Vector3(1, 1, 1);
        var move = new PAVOAction_PositionAnimation
        {
            TargetObject = target, UseParentTransform = true, ReturnToStartOnStop = true, UseLocalPosition = local, LoopCurve = true,
            AnimationCurve = OnlyY(Line(0, 0, 1, 3)),
        };
        var host = Host("host", move);
        host.PlayAction(move.ActionName);
        var proxy = move.Proxy!;
        Assert.Equal("Position Animator for crate", proxy.Name);
        Assert.Same(proxy.Transform, target.Transform.Parent);
        // The proxy takes the target's place under the old parent, so the target still follows
        // that parent while it is animated.
        Assert.Same(parent.Transform, proxy.Transform.Parent);
        world.RunFrames(3);
        // The target is still a child of the proxy here, so this local position is measured from
        // the proxy and not from the parent.
        Assert.NotEqual(1f, target.Transform.LocalPosition.Y);

        host.StopAction(move.ActionName);
        Assert.Same(parent.Transform, target.Transform.Parent);
        Assert.Equal(new Vector3(1, 1, 1), target.Transform.LocalPosition);
        // The target is handed back inside the stop call, but the proxy is checked for destruction
        // only after another frame.
        world.RunFrame();
        Assert.True(proxy.IsDestroyed);
    }

    [Fact]
    public void A_default_rotation_turns_half_a_turn_a_second_about_its_own_y_forever()
    {
        using var world = new HeadlessHost(fixedDeltaTime: 0.1f);
        var turn = new PAVOAction_RotationAnimation();
        var go = GameObject.CreateDetached("spinner");
        // Pitching the object by 90 degrees first separates its own y axis from the world's, so a
        // turn about the wrong axis would fail the test.
        go.Transform.Rotation = GameMath.Euler(90, 0, 0);
        var host = HostOn(go, turn);
        var start = go.Transform.Rotation;
        world.RunFrame();
        host.PlayAction(turn.ActionName);
        // The play call already makes one step, so 19 frames bring it to 20 steps of 18 degrees,
        // which is 360.
        world.RunFrames(19);
        // 2 seconds at 180 degrees a second about its own y: a whole turn.
        Assert.True(GameMath.Angle(start, go.Transform.Rotation) < 0.1f);
        world.RunFrames(5);
        Assert.Equal(90f, GameMath.Angle(start, go.Transform.Rotation), 1);
        // Multiplying on the right applies the quarter turn in the object's own space, which is
        // what tells its own y from the world's.
        Assert.Equal(go.Transform.Rotation, start * GameMath.Euler(0, 90, 0), new QuaternionTolerance());
        Assert.True(turn.IsPlaying);
    }

    /// <summary>
    /// The pivot point is subtracted from the target's position: (5, 0, 0) less (1, 0, 0) gives a
    /// centre at (4, 0, 0). The play's own step and nine frames turn it 10 times 9 degrees, a
    /// quarter turn. ReturnToStartOnStop isn't set, so stopping keeps the turned position and only
    /// removes the proxy parent.
    /// </summary>
    [Fact]
    public void A_rotation_with_a_pivot_turns_the_target_around_the_point_beside_where_it_stood()
    {
        using var world = new HeadlessHost(fixedDeltaTime: 0.1f);
        var target = new GameObject("arm");
        target.Transform.Position = new Vector3(5, 0, 0);
        var turn = new PAVOAction_RotationAnimation { TargetObject = target, UseParentTransform = true, PivotPoint = new Vector3(1, 0, 0), RotationAxisSpeed = new Vector3(0, 90, 0) };
        var host = Host("host", turn);
        world.RunFrame();
        host.PlayAction(turn.ActionName);
        world.RunFrames(9);
        // A quarter turn about (4, 0, 0): positive yaw turns +x toward -z.
        Assert.Equal(new Vector3(4, 0, -1), target.Transform.Position, new VectorTolerance(1e-3f));
        host.StopAction(turn.ActionName);
        Assert.Null(target.Transform.Parent);
        Assert.Equal(new Vector3(4, 0, -1), target.Transform.Position, new VectorTolerance(1e-3f));
    }

    [Fact]
    public void A_scale_through_a_proxy_adds_the_curve_to_one_whatever_the_target_scale()
    {
        using var world = new HeadlessHost(fixedDeltaTime: Step);
        var target = new GameObject("banner");
        target.Transform.LocalScale = new Vector3(4, 0.5f, 0.1f);
        var grow = new PAVOAction_ScaleAnimation
        {
            TargetObject = target, UseParentTransform = true, ReturnToStartOnStop = true,
            AnimationCurve = new Vector3AnimationCurves(AnimationCurve.Constant(0, 1, 0.5f), AnimationCurve.Constant(0, 1, 0.5f), AnimationCurve.Constant(0, 1, 0.5f)),
        };
        var host = Host("host", grow);
        host.PlayAction(grow.ActionName);
        world.RunFrame();
        // The proxy's scale is 1 plus the curve's 0.5 on each axis, and it multiplies the target's
        // own scale: 4 becomes 6, 0.5 becomes 0.75 and 0.1 becomes 0.15.
        Assert.Equal(new Vector3(1.5f), grow.Proxy!.Transform.LocalScale);
        Assert.Equal(new Vector3(6, 0.75f, 0.15f), target.Transform.LossyScale, new VectorTolerance(1e-4f));
        host.StopAction(grow.ActionName);
        Assert.Equal(new Vector3(4, 0.5f, 0.1f), target.Transform.LocalScale, new VectorTolerance(1e-4f));
    }

    /// <summary>
    /// Holds factories instead of finished actions, because each action needs a target that exists
    /// only once the test has created its world.
    /// </summary>
    public static TheoryData<string, Func<GameObject, PAVO_ActionCore>> ProxyKinds => new()
    {
        { "position", t => new PAVOAction_PositionAnimation { TargetObject = t, UseParentTransform = true, LoopCurve = true, AnimationCurve = OnlyY(Line(0, 0, 1, 1)) } },
        { "rotation", t => new PAVOAction_RotationAnimation { TargetObject = t, UseParentTransform = true, PivotPoint = Vector3.UnitX } },
        { "scale", t => new PAVOAction_ScaleAnimation { TargetObject = t, UseParentTransform = true, AnimationCurve = OnlyY(Line(0, 0, 1, 1)) } },
    };

    [Theory]
    [MemberData(nameof(ProxyKinds))]
    public void Destroying_the_host_hands_the_target_back_and_leaves_no_proxy(string kind, Func<GameObject, PAVO_ActionCore> make)
    {
        using var world = new HeadlessHost();
        var parent = new GameObject("parent");
        var target = new GameObject("target");
        target.Transform.SetParent(parent.Transform, false);
        var action = make(target);
        var host = Host("host", action);
        host.PlayAction(action.ActionName);
        world.RunFrames(3);
        // Shows that the proxy is in place before the host is destroyed; otherwise the checks
        // below would pass without any hand-back.
        Assert.NotSame(parent.Transform, target.Transform.Parent);
        EngineObject.Destroy(host.GameObject);
        world.RunFrame();
        Assert.Same(parent.Transform, target.Transform.Parent);
        // The child count catches a proxy left under the parent, and the name search below one
        // left at the scene root. The kind is passed as the failure message.
        Assert.True(parent.Transform.ChildCount == 1, kind);
        Assert.DoesNotContain(World.Current.ActiveScene.RootObjects, r => r.Name.EndsWith("Animator for target"));
    }

    [Fact]
    public void A_curve_record_reset_gives_three_flat_seconds_and_its_duration_ignores_keyless_axes()
    {
        var curves = new Vector3AnimationCurves();
        Assert.False(curves.IsEnabled());
        curves.Reset();
        Assert.True(curves.IsEnabled());
        Assert.Equal(1f, curves.GetDuration());
        // The three-second x curve is disabled and y has no keys, so the duration of 1 can come
        // only from the z curve that Reset left. Evaluate likewise gives 0 on x instead of a value
        // from the rising line.
        curves.x = Line(0, 0, 3, 1);
        curves.enableX = false;
        curves.y = new AnimationCurve();
        Assert.Equal(1f, curves.GetDuration());
        Assert.Equal(Vector3.Zero, curves.Evaluate(0.5f));
    }
}

internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within tolerance count as equal but would hash differently, so one constant hash
    /// keeps the comparer consistent.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

internal sealed class QuaternionTolerance : IEqualityComparer<Quaternion>
{
    /// <summary>
    /// The limit is a tenth of a degree between the two rotations, not a difference between their
    /// components.
    /// </summary>
    public bool Equals(Quaternion a, Quaternion b) => GameMath.Angle(a, b) < 0.1f;

    public int GetHashCode(Quaternion q) => 0;
}
