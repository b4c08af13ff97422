/*
 * Drives the clock, keys, touches and random numbers of a headless world one frame at a time.
 * Input is scripted on the host between frames and becomes visible through the static Input calls
 * after the next RunFrame. The local Frame helpers run one frame and record its state, so each
 * expected list reads as one entry per frame or, for touches, per reported phase.
 */
using System.Numerics;

namespace Pavo.Engine.Tests.Core;

public class TimeAndInputTests
{
    [Fact]
    public void Game_time_scales_and_caps_its_step_while_unscaled_time_follows_the_clock()
    {
        using var host = new HeadlessHost(fixedDeltaTime: 1f);
        host.World.Time.TimeScale = 0.5f;
        host.RunFrame();
        var time = host.World.Time;
        // The one-second step is capped to a third first and then halved by the scale, about
        // 0.167. Scaling before capping would give a third instead.
        Assert.Equal(1f / 3f * 0.5f, time.DeltaTime, 5);
        Assert.Equal(1f, time.UnscaledDeltaTime);
        Assert.Equal(1f, time.UnscaledTime);
        Assert.Equal(1, time.FrameCount);
    }

    [Fact]
    public void Keys_and_buttons_report_down_once_then_held_then_up()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        void Frame()
        {
            host.RunFrame();
            seen.Add($"{Input.GetKeyDown(KeyCode.A)}/{Input.GetKey(KeyCode.A)}/{Input.GetKeyUp(KeyCode.A)}");
        }
        host.Input.Hold(KeyCode.A);
        Frame();
        Frame();
        host.Input.Release(KeyCode.A);
        Frame();
        Frame();
        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "False/False/False"], seen);
        // Pins the numeric values of two keys, so that renumbering the enum does not go unnoticed.
        Assert.Equal(97, (int)KeyCode.A);
        Assert.Equal(276, (int)KeyCode.LeftArrow);
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_counts_as_a_press_in_the_next_frame_only()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        void Frame()
        {
            host.RunFrame();
            seen.Add($"{Input.GetKeyDown(KeyCode.F12)}/{Input.GetKey(KeyCode.F12)}/{Input.GetKeyUp(KeyCode.F12)}/{host.World.Input.AnyKey}");
        }
        Frame();
        // Both edges fall between two frames. The next frame reports down and up together, with
        // the key not held.
        host.Input.Tap(KeyCode.F12);
        Frame();
        Frame();
        Assert.Equal(["False/False/False/False", "True/False/True/True", "False/False/False/False"], seen);
    }

    [Fact]
    public void A_finger_goes_through_began_moved_stationary_and_ended()
    {
        using var host = new HeadlessHost();
        var phases = new List<TouchPhase>();
        void Frame()
        {
            host.RunFrame();
            phases.AddRange(Input.Touches.Select(t => t.Phase));
        }
        host.Input.TouchDown(3, new Vector2(10, 10));
        Frame();
        host.Input.TouchMove(3, new Vector2(30, 10));
        Frame();
        Frame();
        host.Input.TouchUp(3);
        Frame();
        // The fifth frame has no touch left and adds nothing, hence four phases from five frames.
        Frame();
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], phases);
        Assert.True(Input.TouchSupported);
    }

    [Fact]
    public void A_seeded_world_draws_the_same_numbers()
    {
        int[] Draw(int seed)
        {
            using var host = new HeadlessHost(seed: seed);
            // The array is filled before the host is disposed; a lazy sequence would draw only
            // after its world was gone.
            return Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 100)).ToArray();
        }
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
    }
}
