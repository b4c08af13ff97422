/*
 * Checks the named values that a game publishes for outside readers. Static Publish calls write
 * into the state of the current host's world, and Get or Snapshot read them back. The expected key
 * lists are exact, so each test relies on its new host starting with no values.
 */
namespace Pavo.Engine.Tests.Diagnostics;

public class GameStateTests
{
    [Fact]
    public void Published_values_read_back_as_the_kinds_they_were_and_a_value_can_change_kind()
    {
        using var host = new HeadlessHost();
        GameState.Publish("count", 12);
        GameState.Publish("x", 1.5f);
        GameState.Publish("running", true);
        GameState.Publish("level", "Level 3");
        var state = GameState.Current;
        Assert.Equal(12, state.Get("count"));
        Assert.Equal(1.5f, state.Get("x"));
        Assert.Equal(true, state.Get("running"));
        Assert.Equal("Level 3", state.Get("level"));
        Assert.Null(state.Get("missing"));

        // Publishing under a known name replaces both value and kind, here from number to text and
        // then from text to number.
        GameState.Publish("count", "many");
        GameState.Publish("level", 4);
        Assert.Equal("many", state.Get("count"));
        Assert.Equal(4, state.Get("level"));
        // The snapshot is ordered by name, not by the order of publishing.
        Assert.Equal(["count", "level", "running", "x"], state.Snapshot().Select(p => p.Key));
    }

    [Fact]
    public void A_reserved_value_is_not_published_until_set_and_setting_it_allocates_nothing()
    {
        using var host = new HeadlessHost();
        GameState.Publish("count", 1);
        // Reserving makes room for the name ahead of time, so that the first real Publish need not
        // allocate. Until then the name reads as null and is left out of snapshots.
        GameState.Reserve("win.reward");
        var state = GameState.Current;
        Assert.Null(state.Get("win.reward"));
        Assert.Equal(["count"], state.Snapshot().Select(p => p.Key));

        long before = GC.GetAllocatedBytesForCurrentThread();
        GameState.Publish("win.reward", 40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40, state.Get("win.reward"));
        Assert.Equal(["count", "win.reward"], state.Snapshot().Select(p => p.Key));
    }

    [Fact]
    public void Numbers_and_flags_published_every_frame_allocate_nothing()
    {
        using var host = new HeadlessHost();
        // The first Publish of a name may allocate its entry, so this happens before the count is
        // taken. The loop then only overwrites.
        GameState.Publish("x", 0f);
        GameState.Publish("count", 0);
        GameState.Publish("running", false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            GameState.Publish("x", i * 0.05f);
            GameState.Publish("count", i);
            GameState.Publish("running", i % 2 == 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(999, GameState.Current.Get("count"));
    }
}
