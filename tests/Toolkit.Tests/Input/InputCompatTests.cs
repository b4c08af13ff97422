/*
 * Checks that PAVOInputCompat passes on the engine's mouse, key and touch state for the current
 * frame. Most tests script the headless host's input, run a frame and read the static members; the
 * tests that need an exact touch list replace the world's input source with RawTouches. A frame
 * must run between changing the input and reading it. The touch sequence is lazy, so the moment of
 * the first read decides which frame it shows.
 */
using System.Collections;
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Input;

public class InputCompatTests
{
    /// <summary>A platform that reports whatever touch list the test gives it, in that order.</summary>
    private sealed class RawTouches : IInputSource
    {
        /// <summary>
        /// Stays as it is between frames, so the same touches are reported again until the test
        /// changes the list.
        /// </summary>
        public List<Touch> Next = new();

        public void Poll(InputFrame frame)
        {
            frame.Touches.AddRange(Next);
            frame.TouchSupported = true;
        }
    }

    [Fact]
    public void Without_a_touch_screen_there_are_no_touches_and_a_held_mouse_does_not_make_one()
    {
        using var host = new HeadlessHost();
        host.Input.MousePosition = new Vector2(100, 40);
        // A held button is the case that could be taken for a finger: the mouse must read as down
        // while the touch list stays empty.
        host.Input.MouseDown();
        host.RunFrame();
        Assert.False(PAVOInputCompat.TouchSupported);
        Assert.True(PAVOInputCompat.MousePresent);
        Assert.Empty(PAVOInputCompat.Touches);
        Assert.True(PAVOInputCompat.GetMouseButton(0));
        Assert.Equal(new Vector2(100, 40), PAVOInputCompat.MousePosition);
    }

    [Fact]
    public void Touches_come_in_the_platform_order_with_their_identifiers_positions_and_phases()
    {
        using var host = new HeadlessHost();
        var raw = new RawTouches();
        host.World.InputSource = raw;
        // Identifier 7 comes before 2 on purpose, so sorting by identifier would fail the test.
        // Phases come out as numbers: Moved is 1 and Canceled is 4.
        raw.Next.Add(new Touch(7, new Vector2(5, 6), Vector2.Zero, TouchPhase.Moved));
        raw.Next.Add(new Touch(2, new Vector2(50, 60), Vector2.Zero, TouchPhase.Canceled));
        host.RunFrame();
        Assert.Equal(
            [new CompatTouch(7, new Vector2(5, 6), 1), new CompatTouch(2, new Vector2(50, 60), 4)],
            PAVOInputCompat.Touches.ToList());
    }

    [Fact]
    public void Nothing_is_read_before_the_first_element_and_each_enumeration_takes_its_own_snapshot()
    {
        using var host = new HeadlessHost();
        var raw = new RawTouches();
        host.World.InputSource = raw;
        raw.Next.Add(new Touch(1, Vector2.Zero, Vector2.Zero, TouchPhase.Began));
        host.RunFrame();

        // Asked for before a frame ends, read after: the touches of the frame it is read in.
        using var early = PAVOInputCompat.Touches.GetEnumerator();
        raw.Next.Clear();
        raw.Next.Add(new Touch(9, Vector2.One, Vector2.Zero, TouchPhase.Stationary));
        host.RunFrame();
        Assert.True(early.MoveNext());
        Assert.Equal(9, early.Current.fingerId);
        Assert.False(early.MoveNext());

        // Two enumerations in one frame see the same touches.
        var first = PAVOInputCompat.Touches.ToList();
        var second = new List<CompatTouch>();
        foreach (var t in PAVOInputCompat.Touches)
            second.Add(t);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Restarting_an_enumeration_in_place_is_not_supported()
    {
        using var host = new HeadlessHost();
        host.RunFrame();
        // Checked through both the untyped and the typed interface. To read again, callers have to
        // ask for a new enumerator.
        IEnumerator e = ((IEnumerable)PAVOInputCompat.Touches).GetEnumerator();
        Assert.Throws<NotSupportedException>(e.Reset);
        var typed = PAVOInputCompat.Touches.GetEnumerator();
        Assert.Throws<NotSupportedException>(typed.Reset);
    }

    [Fact]
    public void A_click_reports_down_and_up_once_and_held_in_every_frame_between()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // Runs a frame and then notes down, held and up for the left button, in that order.
        void Frame()
        {
            host.RunFrame();
            seen.Add($"{PAVOInputCompat.GetMouseButtonDown(0)}/{PAVOInputCompat.GetMouseButton(0)}/{PAVOInputCompat.GetMouseButtonUp(0)}");
        }
        host.Input.MouseDown();
        Frame();
        Frame();
        host.Input.MouseUp();
        Frame();
        Frame();
        // Down and held are both true in the first frame, while up comes with held already false.
        // The fourth frame shows that up does not linger.
        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "False/False/False"], seen);
    }

    [Fact]
    public void Keys_pass_through_by_their_codes()
    {
        using var host = new HeadlessHost();
        host.Input.Hold(KeyCode.RightArrow);
        host.RunFrame();
        // The number 275 must mean the same key as RightArrow, so code that stores keys as plain
        // numbers depends on these values staying put.
        Assert.True(PAVOInputCompat.GetKeyDown((KeyCode)275));
        Assert.True(PAVOInputCompat.GetKey(KeyCode.RightArrow));
        Assert.False(PAVOInputCompat.GetKey(KeyCode.LeftArrow));
        host.Input.Release(KeyCode.RightArrow);
        host.RunFrame();
        Assert.True(PAVOInputCompat.GetKeyUp(KeyCode.RightArrow));
    }
}
