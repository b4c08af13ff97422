/*
 * Checks the controller as a joystick: dead zone, direction snapping, swipes, releases, touch
 * ownership, keyboard control, colours and resting positions. Most tests configure a
 * ControllerRig, move a scripted mouse, finger or key frame by frame, and compare the journal and
 * the controller's state with what is expected. Many call Take just to throw away earlier events,
 * so that the next comparison sees a single step. Positions are pixels from the screen's centre,
 * and a fixed joystick measures its direction from there.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Input;

public class ControllerTests
{
    [Fact]
    public void The_dead_zone_opens_past_its_radius_and_closes_only_below_it_divided_by_1_125()
    {
        // The zone opens beyond 20 and closes below 20 / 1.125, about 17.78. Between the two it
        // keeps its state, so a knob trembling around the radius does not raise a stream of
        // events.
        using var rig = new ControllerRig(c => c.KnobMinActiveRange = 20f);
        rig.Press(0f, 0f);
        Assert.Equal(["input"], rig.Take());

        // distance -> whether the dead-zone events fire on that drag frame
        (float X, string? Event)[] steps =
        [
            (19.9f, null), (20.1f, "exceed (1, 0)"), (19f, null), (17.8f, null), (17.7f, "return"),
            (19.9f, null), (20.5f, "exceed (1, 0)"),
        ];
        // The steps share one press and depend on their order: 19.9 raises nothing at first
        // because the zone is still closed, 19 raises nothing because it is already open, and 17.8
        // is just above the closing distance while 17.7 is just below it.
        foreach (var (x, expected) in steps)
        {
            rig.DragTo(x, 0f);
            // Drags may raise other events as well, so only the two dead-zone events are kept for
            // the comparison.
            var zoneEvents = rig.Take().Where(e => e.StartsWith("exceed") || e == "return").ToList();
            Assert.Equal(expected is null ? [] : [expected], zoneEvents);
        }
    }

    [Fact]
    public void A_static_press_inside_the_dead_zone_raises_input_only()
    {
        using var rig = new ControllerRig(c => c.KnobMinActiveRange = 20f);
        // The press is about 5.8 pixels from the centre, well inside the radius of 20. The knob
        // still follows the finger, but the direction stays zero.
        rig.Press(5f, 3f);
        Assert.Equal(["input"], rig.Take());
        Assert.Equal(Vector2.Zero, rig.Controller.Direction);
        Assert.True(rig.Controller.IsTouched);
        Assert.Equal(new Vector2(5f, 3f), rig.KnobAt);
    }

    /// <summary>
    /// An exact diagonal lies as near to one axis as to the other, so the result depends on which
    /// path computes it. This pins both answers, the press giving (0, 1) and the drag (1, 0).
    /// </summary>
    [Fact]
    public void Four_way_snap_puts_an_exact_diagonal_on_the_horizontal_in_a_drag_and_on_the_vertical_at_a_static_press()
    {
        using var rig = new ControllerRig(c => c.DirectionSnap = ReturnAxis.Snap_4_Direction);
        rig.Press(50f, 50f);
        // Only the "input" entries are compared here, so whatever else the press raises is left
        // open.
        Assert.Equal(["input"], rig.Take().Where(e => e == "input"));
        Assert.Equal(0f, rig.Controller.Angle);
        Assert.Equal(new Vector2(0f, 1f), rig.Controller.GetAxis());

        rig.DragTo(40f, 40f);
        // The distance is kept when the direction snaps: (40, 40) is 40 times the square root of 2
        // from the centre, or 56.569, and that whole length is laid along the x axis.
        Assert.Equal(new Vector2(1f, 0f), rig.Controller.GetAxis());
        // The knob sits on the snapped ray at the same distance from the origin.
        Assert.Equal(new Vector2(56.569f, 0f), rig.KnobAt);
    }

    /// <summary>
    /// With eight directions a sector reaches 22.5 degrees to either side: (30, 10) is at 18.4
    /// degrees and goes to the right, while (30, 25) is at 39.8 and goes to the diagonal. With four
    /// it reaches 45, so (-30, 29), about 44 degrees off the left, still goes left. FreeDirection
    /// leaves the unit vector alone: (30, 40) / 50 is (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(ReturnAxis.Snap_8_Direction, 30f, 10f, 1f, 0f)]
    [InlineData(ReturnAxis.Snap_8_Direction, 30f, 25f, 0.7071f, 0.7071f)]
    [InlineData(ReturnAxis.Snap_8_Direction, -10f, -30f, 0f, -1f)]
    [InlineData(ReturnAxis.Snap_4_Direction, -30f, 29f, -1f, 0f)]
    [InlineData(ReturnAxis.FreeDirection, 30f, 40f, 0.6f, 0.8f)]
    public void Drags_snap_their_direction(ReturnAxis snap, float x, float y, float h, float v)
    {
        // Calls the snapping function directly, without a rig, so a failure here points at the
        // maths and not at the input handling.
        var d = ControllerMath.Snap(Vector2.Normalize(new Vector2(x, y)), snap);
        Assert.Equal(h, d.X, 3);
        Assert.Equal(v, d.Y, 3);
    }

    [Fact]
    public void A_quick_long_release_of_a_dynamic_joystick_is_a_swipe_raised_before_the_release_events()
    {
        using var rig = new ControllerRig(c =>
        {
            c.Type = ControllerType.DynamicJoystick;
            c.EnableSwipe = true;
            c.SwipeSinstivity = 50f;
        });
        // The finger travels 80 pixels to the right, more than the 50 set above, and is let go
        // after only a couple of frames.
        rig.Press(-200f, 0f);
        rig.DragTo(-120f, 0f);
        rig.Take();
        rig.Release();
        // The order matters to listeners: the swipe comes first, then the value falls back to
        // zero, then the release. The swipe's direction can still be read afterwards.
        Assert.Equal(["swipe (1, 0)", "raw (0, 0)", "release true"], rig.Take());
        Assert.Equal(new Vector2(1f, 0f), rig.Controller.GetSwipeDirection());
    }

    [Fact]
    public void A_slow_release_is_no_swipe()
    {
        using var rig = new ControllerRig(c => { c.Type = ControllerType.DynamicJoystick; c.EnableSwipe = true; });
        rig.Press(-200f, 0f);
        rig.DragTo(-120f, 0f);
        // Same path as the swipe test, but held for half a second more before letting go; the time
        // alone rules the swipe out.
        rig.Host.RunSeconds(0.5f);
        rig.Take();
        rig.Release();
        Assert.DoesNotContain(rig.Take(), e => e.StartsWith("swipe"));
    }

    [Theory]
    [InlineData(false, "release false")]
    [InlineData(true, null)]
    public void A_release_inside_the_dead_zone_is_a_false_release_unless_those_are_suppressed(bool dontSend, string? expected)
    {
        using var rig = new ControllerRig(c => { c.KnobMinActiveRange = 20f; c.DontSendFalseRelease = dontSend; });
        rig.Press(0f, 0f);
        // Going out to 40 opens the dead zone, and coming back to 10, below 17.78, closes it
        // again. Having been outside earlier does not make the release a real one; what counts is
        // the state at the moment of letting go.
        rig.DragTo(40f, 0f);
        rig.DragTo(10f, 0f);
        rig.Take();
        rig.Release();
        var releases = rig.Take().Where(e => e.StartsWith("release")).ToList();
        Assert.Equal(expected is null ? [] : [expected], releases);
        Assert.Equal(0f, rig.Controller.GetMagnitude());
    }

    [Fact]
    public void A_second_finger_down_in_the_same_frame_takes_the_press_over()
    {
        using var rig = new ControllerRig(touch: true);
        // Takes the mouse away so that the fingers are the only pointers.
        rig.Input.MousePresent = false;
        rig.Input.TouchDown(1, ControllerRig.Screen(10f, 0f));
        rig.Input.TouchDown(2, ControllerRig.Screen(-10f, 0f));
        rig.Host.RunFrame();
        // Both fingers raise "input", and the later one ends up owning the joystick: moving finger
        // 1 then does nothing.
        Assert.Equal(2, rig.Take().Count(e => e == "input"));

        rig.Input.TouchMove(1, ControllerRig.Screen(60f, 0f));
        rig.Host.RunFrame();
        Assert.Empty(rig.Take());
        // The expected (0, -1) is measured from the centre. Measured from where finger 2 went
        // down, it would be about (0.16, -0.99).
        rig.Input.TouchMove(2, ControllerRig.Screen(0f, -60f));
        rig.Host.RunFrame();
        Assert.Contains("direction (0, -1)", rig.Take());
    }

    [Fact]
    public void A_press_on_a_controller_of_the_override_list_is_ignored_even_when_that_controller_is_disabled()
    {
        using var rig = new ControllerRig();
        var button = new GameObject("Button");
        button.Transform.SetParent(rig.Canvas.Transform, false);
        var rect = button.AddComponent<RectTransform>();
        // The button covers x from 250 to 350, so a press at 300 lands on it while also being
        // inside the joystick's full-screen area.
        rect.AnchoredPosition = new Vector2(300f, 0f);
        rect.SizeDelta = new Vector2(100f, 100f);
        button.AddComponent<Image>();
        var other = button.AddComponent<PAVO_Controller>();
        other.Type = ControllerType.Button;
        other.ActivationArea = button;
        // The other controller starts disabled, yet being in the override list is enough for it to
        // keep presses on its area away from the joystick.
        other.EnableOnStart = false;
        rig.Controller.OverridedByList.Add(other);
        // Lets the new controller start before anything is pressed.
        rig.Host.RunFrame();

        rig.Press(300f, 0f);
        Assert.False(rig.Controller.IsTouched);
        Assert.Empty(rig.Take());
        rig.Release();
        // Shows that only the place was refused: the same joystick takes a press that is away from
        // the button.
        rig.Press(-300f, 0f);
        Assert.True(rig.Controller.IsTouched);
    }

    [Fact]
    public void The_keyboard_waits_while_a_touch_is_held_and_speaks_only_when_its_direction_changes()
    {
        using var rig = new ControllerRig(c => { c.Controls = InputControl.ControlledByBoth; c.EnableButtons = true; }, touch: true);
        rig.Input.MousePresent = false;
        rig.Input.TouchDown(1, ControllerRig.Screen(0f, 0f));
        rig.Host.RunFrame();
        rig.Input.TouchMove(1, ControllerRig.Screen(0f, 50f));
        // D is held in the same frame as the finger moves up, and the direction is up: the touch
        // wins.
        rig.Input.Hold(KeyCode.D);
        rig.Host.RunFrame();
        Assert.Equal(new Vector2(0f, 1f), rig.Controller.Direction);
        rig.Take();

        // The keyboard is read before the touches: it takes over from the frame after the release.
        rig.Input.TouchUp(1);
        rig.Host.RunFrame();
        Assert.Equal(["raw (0, 0)", "release true"], rig.Take());
        rig.Host.RunFrame();
        Assert.Equal(["input", "direction (1, 0)"], rig.Take());
        Assert.Equal(new Vector2(1f, 0f), rig.Controller.Direction);
        // Under the keyboard the magnitude stays 0, although the knob is drawn at its full range
        // of 100. Code that reads the magnitude cannot use it to tell that a key is held.
        Assert.Equal(0f, rig.Controller.Magnitude);
        Assert.Equal(new Vector2(100f, 0f), rig.KnobAt);
        // D is still down, but an unchanged direction raises nothing more.
        rig.Host.RunFrames(3);
        Assert.Empty(rig.Take());

        // Together with D this gives a diagonal of unit length, about 0.71 on both axes, not (1,
        // 1).
        rig.Input.Hold(KeyCode.W);
        rig.Host.RunFrame();
        Assert.Equal(["direction (0.71, 0.71)"], rig.Take());
        rig.Input.ReleaseAll();
        rig.Host.RunFrame();
        Assert.Equal(["direction (0, 0)", "release true"], rig.Take());
    }

    [Fact]
    public void A_dynamic_joystick_that_stays_where_released_rests_and_recentres_there()
    {
        using var rig = new ControllerRig(c => { c.Type = ControllerType.DynamicJoystick; c.OnReleasePositon = RePositionType.StayWhereRelease; });
        rig.Press(200f, 100f);
        rig.DragTo(230f, 100f);
        rig.Release();
        // Both parts rest at (200, 100), where the press put the joystick. They go neither to the
        // release point at x = 230 nor back to the centre of the screen.
        Assert.Equal(new Vector2(200f, 100f), rig.BackgroundAt);
        Assert.Equal(new Vector2(200f, 100f), rig.KnobAt);

        // Disabling also recentres the knob, and the centre it uses is the new resting place.
        rig.Controller.EnableState(false);
        Assert.Equal(new Vector2(200f, 100f), rig.KnobAt);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), rig.Knob.Color);
        rig.Controller.EnableState(true);
        Assert.Equal(Color.White, rig.Knob.Color);
    }

    [Fact]
    public void The_knob_takes_the_touch_colour_while_pressed_and_its_own_colour_again_at_idle()
    {
        // Default settings, so a released joystick returns to the centre; compare the test above,
        // where it stays.
        using var rig = new ControllerRig();
        rig.Press(10f, 0f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), rig.Knob.Color);
        rig.Release();
        Assert.Equal(Color.White, rig.Knob.Color);
        Assert.Equal(Vector2.Zero, rig.KnobAt);
    }

    [Fact]
    public void Without_an_event_system_presses_are_refused_with_a_warning_and_the_keyboard_still_works()
    {
        using var rig = new ControllerRig(c => { c.Controls = InputControl.ControlledByBoth; c.EnableButtons = true; c.Type = ControllerType.DynamicJoystick; c.EnableSwipe = true; }, eventSystem: false, touch: true);
        rig.Input.TouchDown(1, ControllerRig.Screen(0f, 0f));
        rig.Host.RunFrame();
        Assert.False(rig.Controller.IsTouched);
        // The exact text is part of the check, so rewording the warning breaks this test.
        Assert.Contains(rig.Host.Log.Lines(LogLevel.Warning), l => l == "PAVO_Controller: No EventSystem in scene; UI raycasts are disabled.");
        rig.Input.TouchUp(1);
        rig.Input.Hold(KeyCode.LeftArrow);
        // The touch ends and the key goes down together, and the keyboard may have to wait a frame
        // for the touch to be gone, so two frames are run.
        rig.Host.RunFrames(2);
        Assert.Equal(new Vector2(-1f, 0f), rig.Controller.Direction);
    }
}
