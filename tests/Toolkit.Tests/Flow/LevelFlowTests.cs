/*
 * Drives UniversalGameManager through wins, losses and menu loads in the three-level game that
 * FlowGame builds from templates. A test picks the stored number, runs a frame so the manager
 * creates its level, calls the manager, and then compares the database entry, the save file and
 * the level markers in the world. Loading a level reloads the main scene and destroys the manager,
 * so a held reference turning false signals the reload, and game.Manager has to be read again
 * afterwards. The stored number may pass 3, while the level played stops at 3.
 */
using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Toolkit.Tests.Flow;

public class LevelFlowTests
{
    [Fact]
    public void A_fresh_install_at_stored_0_plays_level_1_and_stores_nothing_before_the_first_win()
    {
        using var game = new FlowGame(storedLevel: 0);
        game.Host.RunFrames(10);
        Assert.Equal([1], game.LevelsInWorld);
        Assert.Equal(1, game.Manager.CurrentLevel);
        // Level 1 is played, but the entry keeps its 0: raising the number to 1 for play does not
        // write it back.
        Assert.Equal(0, game.Entry.value);
        Assert.Equal(0, game.StoredLevel);

        game.Manager.OnWin();
        // The win adds one to the stored 0, not to the 1 being played, so the result is 1.
        Assert.Equal(1, game.StoredLevel);
        Assert.Equal(1, game.Manager.CurrentLevel);
    }

    [Fact]
    public void Winning_the_last_of_three_levels_stores_4_and_replays_level_3()
    {
        using var game = new FlowGame(storedLevel: 3);
        game.Host.RunFrame();
        var first = game.Manager;
        Assert.Equal([3], game.LevelsInWorld);

        first.OnWin();
        // 3 + 1 = 4 is stored although only three templates exist; the limit applies when a level
        // is chosen, not when the number is saved.
        Assert.Equal(4, game.Entry.value);
        Assert.Equal(4, game.StoredLevel);
        Assert.Equal(4, first.CurrentLevel);

        // The old manager tests as false once the reload has destroyed it. The extra frame below
        // lets the new manager start and create its level.
        game.Host.RunUntil(() => !first, 10, "the main scene reloads");
        game.Host.RunFrame();
        Assert.Equal(4, game.Manager.CurrentLevel);
        Assert.Equal([3], game.LevelsInWorld);
        Assert.Equal(4, game.StoredLevel);
    }

    [Fact]
    public void Calling_OnWin_twice_advances_the_stored_number_twice()
    {
        using var game = new FlowGame(storedLevel: 1);
        game.Host.RunFrame();
        game.Manager.OnWin();
        game.Manager.OnWin();
        // Each call advances at once, 1 to 2 to 3, without waiting for the sequence. The single
        // marker further down shows that the two wins still leave just one level in the world.
        Assert.Equal(3, game.StoredLevel);
        Assert.Equal(3, game.Manager.CurrentLevel);
        game.Host.RunFrames(10);
        Assert.Equal([3], game.LevelsInWorld);
    }

    [Fact]
    public void An_entry_with_a_maximum_stops_there_and_winning_at_it_replays_the_same_level()
    {
        // The entry's own maximum holds 2 + 1 at 2, so the reload that follows plays level 2
        // again.
        using var game = new FlowGame(storedLevel: 2, withMax: true, max: 2);
        game.Host.RunFrame();
        var first = game.Manager;
        first.OnWin();
        Assert.Equal(2, game.StoredLevel);
        game.Host.RunUntil(() => !first, 10, "the main scene reloads");
        game.Host.RunFrame();
        Assert.Equal([2], game.LevelsInWorld);
    }

    [Fact]
    public void OnLose_never_changes_the_stored_number_and_shows_the_lose_panel_alone()
    {
        using var game = new FlowGame(storedLevel: 2, managerFields: "\"DelayBeforeLoseJump\": 0.5");
        game.Host.RunFrame();
        var manager = game.Manager;
        // The shop panel is opened first so that the lose panel has something to hide through its
        // DeactivateAllOnEnable flag.
        game.Panel("shopPanel").SetActive(true);
        manager.OnLose();
        // At about 60 frames a second the 0.5 delay lasts some 30 frames: after 20 the panel is
        // still hidden, after 40 it is up.
        game.Host.RunFrames(20);
        Assert.False(game.Panel("losePanel").ActiveSelf);
        game.Host.RunFrames(20);
        Assert.True(game.Panel("losePanel").ActiveSelf);
        Assert.False(game.Panel("shopPanel").ActiveSelf);
        // Two more seconds pass and the same manager is alive, so losing leads to no reload by
        // itself.
        game.Host.RunFrames(120);
        Assert.True(manager);
        Assert.Equal(2, game.Entry.value);
        Assert.Equal(2, game.StoredLevel);
    }

    [Fact]
    public void The_win_sequence_raises_its_event_waits_shows_the_panel_then_waits_again_before_the_next_level()
    {
        using var game = new FlowGame(storedLevel: 1, managerFields: "\"DelayBeforeWinJump\": 1, \"NextLevelDelay\": 0.5");
        game.Host.RunFrame();
        var manager = game.Manager;
        int raised = 0;
        manager.OnWinEvent.AddListener(() => raised++);
        manager.OnWin();
        // The event is raised inside OnWin itself, before any further frame runs.
        Assert.Equal(1, raised);

        int toPanel = game.Host.RunUntil(() => game.Panel("winPanel").ActiveSelf, 120, "the win panel");
        // A delay of 1 is about 60 frames and the 0.5 that follows about 30; the ranges leave room
        // for the frames on which a wait begins and ends. The second count starts when the panel
        // appears, not at the win.
        Assert.InRange(toPanel, 59, 62);
        int toReload = game.Host.RunUntil(() => !manager, 120, "the next level");
        Assert.InRange(toReload, 29, 33);
        game.Host.RunFrame();
        Assert.Equal([2], game.LevelsInWorld);
    }

    [Fact]
    public void Without_auto_advance_the_win_panel_stays_until_a_button_loads_a_level()
    {
        using var game = new FlowGame(storedLevel: 1, managerFields: "\"AutoAdvanceOnWin\": false");
        game.Host.RunFrame();
        var manager = game.Manager;
        manager.OnWin();
        // 120 frames are far more than the default sequence needs, so a manager still alive here
        // means that no load was started.
        game.Host.RunFrames(120);
        Assert.True(manager);
        Assert.True(game.Panel("winPanel").ActiveSelf);

        // The stored number already names the next level: restarting plays it, next plays the one after.
        manager.RestartCurrent();
        game.Host.RunFrames(2);
        Assert.Equal([2], game.LevelsInWorld);
        Assert.Equal(2, game.StoredLevel);
        game.Manager.LoadNext();
        game.Host.RunFrames(2);
        Assert.Equal([3], game.LevelsInWorld);
        Assert.Equal(3, game.StoredLevel);
    }

    [Fact]
    public void A_missing_win_panel_name_stops_the_sequence_with_its_error_and_loads_nothing()
    {
        using var game = new FlowGame(storedLevel: 1);
        game.Host.RunFrame();
        var manager = game.Manager;
        manager.OnWinMenuName = "win"; // names are compared exactly: the panel is "Win"
        manager.OnWin();
        game.Host.RunFrames(60);
        Assert.True(manager);
        Assert.False(game.Panel("winPanel").ActiveSelf);
        Assert.Contains(game.Errors, e => e.Contains("[UniversalGameManager]") && e.Contains("'win'"));
        // The win is saved before the panel is looked up, so the number moves from 1 to 2 even
        // though the sequence stops.
        Assert.Equal(2, game.StoredLevel);
    }

    /// <summary>
    /// Columns are the stored number, the method, the number stored afterwards and the level
    /// played. LoadPrev at 1 stays at 1, while LoadNext at 3 stores 4 and plays 3.
    /// </summary>
    public static TheoryData<int, string, int, int> LoadCalls => new()
    {
        { 1, nameof(UniversalGameManager.LoadPrev), 1, 1 },
        { 3, nameof(UniversalGameManager.LoadPrev), 2, 2 },
        { 2, nameof(UniversalGameManager.LoadNext), 3, 3 },
        { 3, nameof(UniversalGameManager.LoadNext), 4, 3 },
        { 2, nameof(UniversalGameManager.RestartCurrent), 2, 2 },
    };

    [Theory]
    [MemberData(nameof(LoadCalls))]
    public void Menu_loads_store_the_number_and_reload_the_main_scene(int stored, string call, int expectedStored, int expectedLevel)
    {
        using var game = new FlowGame(stored);
        game.Host.RunFrame();
        // The method is found by its name, so each one listed in LoadCalls must be public, without
        // overloads and without parameters.
        typeof(UniversalGameManager).GetMethod(call)!.Invoke(game.Manager, null);
        game.Host.RunFrames(2);
        Assert.Equal(expectedStored, game.StoredLevel);
        Assert.Equal([expectedLevel], game.LevelsInWorld);
    }

    [Theory]
    [InlineData(-4, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(9, 3)]
    public void LoadLevel_takes_values_below_2_as_1_and_repeats_the_last_level_past_the_end(int value, int played)
    {
        using var game = new FlowGame(2);
        game.Host.RunFrame();
        game.Manager.LoadLevel(value);
        game.Host.RunFrames(2);
        // Only the lower bound changes what is saved: -4 is stored as 1, but 9 is stored as 9 and
        // merely plays level 3.
        Assert.Equal(Math.Max(value, 1), game.StoredLevel);
        Assert.Equal([played], game.LevelsInWorld);
    }

    [Fact]
    public void Binding_the_menu_buttons_twice_leaves_one_handler_per_button()
    {
        using var game = new FlowGame(1, managerFields: "\"UseMenuJump\": true");
        game.Host.RunFrame();
        // Binding again has to replace the earlier handler. Handlers that piled up would run the
        // jump several times per click, which the panel checks alone would not reveal.
        game.Manager.BindObjectJumpListeners();
        game.Manager.BindObjectJumpListeners();
        foreach (var id in new[] { "winButton", "loseButton", "shopButton" })
            Assert.Equal(1, game.Button(id).OnClick.ListenerCount);

        // A panel that hides the others, and one shown on top of whatever is shown.
        game.Button("loseButton").Press();
        Assert.True(game.Panel("losePanel").ActiveSelf);
        game.Button("shopButton").Press();
        Assert.True(game.Panel("shopPanel").ActiveSelf);
        Assert.True(game.Panel("losePanel").ActiveSelf);
        game.Button("winButton").Press();
        Assert.Equal((true, false, false), (game.Panel("winPanel").ActiveSelf, game.Panel("losePanel").ActiveSelf, game.Panel("shopPanel").ActiveSelf));

        // The flag is read when clicked.
        game.Manager.Menus[2].DeactivateAllOnEnable = true;
        game.Button("shopButton").Press();
        Assert.Equal((false, true), (game.Panel("winPanel").ActiveSelf, game.Panel("shopPanel").ActiveSelf));
    }

    [Fact]
    public void A_destroyed_manager_takes_its_click_handlers_with_it()
    {
        using var game = new FlowGame(1, managerFields: "\"UseMenuJump\": true");
        game.Host.RunFrame();
        var button = game.Button("winButton");
        // Kept across the load, the button outlives its manager; otherwise it would go with the
        // scene and could not show whether the handler was removed.
        GameObject.DontDestroyOnLoad(button);
        game.Manager.LoadNext();
        game.Host.RunFrames(2);
        // The new scene's manager binds its own buttons; the kept one has no handler left.
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Starting_raises_the_start_event_and_the_load_event_is_raised_on_the_first_run()
    {
        using var game = new FlowGame(1);
        // The manager exists as soon as FlowGame has loaded the scene but has not run yet, so
        // listeners added here are in time for the load event.
        var manager = game.Manager;
        int loads = 0, starts = 0;
        manager.OnLoadEvent.AddListener(() => loads++);
        manager.OnStartPlay.AddListener(() => starts++);
        game.Host.RunFrames(3);
        // The start event comes from this call; the three frames before it raise only the load
        // event, and that just once.
        manager.OnStart();
        Assert.Equal((1, 1), (loads, starts));
    }
}
