/*
 * Feeds WindowStateTracker a sequence of window states and checks which focus and pause messages a
 * behaviour in the world hears, and in what order. Listener records each message as a word, and
 * the joined words are compared with the expected text.
 */
using Pavo.Desktop.Host;
using Pavo.Engine;

namespace Pavo.Desktop.Tests.Host;

public class WindowStateTrackerTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();

        protected override void OnApplicationFocus(bool focused) => Heard.Add(focused ? "focus" : "blur");

        protected override void OnApplicationPause(bool paused) => Heard.Add(paused ? "pause" : "resume");
    }

    [Theory]
    // Each step is the window's focus and minimised state seen in one frame.
    [InlineData("", "FS FS FS")]
    [InlineData("blur", "FS bS bS")]
    [InlineData("blur focus", "FS bS FS")]
    [InlineData("blur pause", "FS bM bM")]
    [InlineData("blur pause resume focus", "FS bM FS")]
    [InlineData("blur pause resume", "FS bM bS")]
    [InlineData("blur pause resume focus blur pause", "bM FS bM")]
    public void Focus_and_minimising_reach_every_behaviour_once_per_change(string expected, string steps)
    {
        using var host = new HeadlessHost();
        var listener = new GameObject("listener").AddComponent<Listener>();
        host.RunFrame();
        var tracker = new WindowStateTracker(host.World);

        // A step's first letter is F when focused and its second is M when minimised. The first
        // step is judged against a focused, unminimised start, so "FS" is silent while "bM" gives
        // "blur pause".
        foreach (var step in steps.Split(' '))
            tracker.Observe(focused: step[0] == 'F', minimised: step[1] == 'M');

        Assert.Equal(expected, string.Join(' ', listener.Heard));
    }
}
