namespace Pavo.Engine.Tests.Core;

/// <summary>A behaviour that pauses its Update calls is skipped, and comes back in its old place.</summary>
public class UpdatePauseTests
{
    [Fact]
    public void A_paused_behaviour_is_skipped_and_resumes_in_its_place_in_the_order()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var walkers = new List<Walker>();
        for (int i = 0; i < 4; i++)
            walkers.Add(new GameObject("w" + i).AddComponent<Walker>());
        foreach (var w in walkers)
            w.Journal = journal;
        host.RunFrame();
        Assert.Equal(["w0", "w1", "w2", "w3"], journal);

        walkers[1].Pause(true);
        walkers[2].Pause(true);
        journal.Clear();
        host.RunFrame();
        Assert.Equal(["w0", "w3"], journal);

        // Removing the one before them moves every slot down; the pauses move with them.
        EngineObject.Destroy(walkers[0].GameObject);
        host.RunFrame();
        walkers[2].Pause(false);
        journal.Clear();
        host.RunFrame();
        Assert.Equal(["w2", "w3"], journal);

        // Switched off and on while paused, it stays paused; LateUpdate goes on throughout.
        walkers[1].Enabled = false;
        walkers[1].Enabled = true;
        journal.Clear();
        host.RunFrame();
        Assert.Equal(["w2", "w3"], journal);
        Assert.Equal(5, walkers[1].LateUpdates);
        // Enabled again, it went to the end of the order, as every behaviour enabled later does.
        walkers[1].Pause(false);
        journal.Clear();
        host.RunFrame();
        Assert.Equal(["w2", "w3", "w1"], journal);
    }

    private sealed class Walker : Behaviour
    {
        public List<string> Journal = new();
        public int LateUpdates;

        public void Pause(bool paused) => UpdatePaused = paused;

        protected override void Update() => Journal.Add(Name);

        protected override void LateUpdate() => LateUpdates++;
    }
}
