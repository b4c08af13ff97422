/*
 * Covers the other settings of UniversalGameManager: levels stored as scenes, a custom template,
 * no level loading, and settings left empty. Most tests pass JSON fields to FlowGame, which
 * override its base manager fields, then run a few frames and read the scene list, the level
 * markers and the log. With additive scenes the main scene stays loaded beneath the level; with
 * one scene per level, each level scene brings a manager of its own that carries on from the
 * stored number.
 */
using Pavo.Engine;
using Pavo.Toolkit.Flow;

namespace Pavo.Toolkit.Tests.Flow;

public class LevelFormsTests
{
    /// <summary>
    /// Only the last dot after the last slash starts the extension, so "Level.1.scene" gives
    /// "Level.1" and the dot in "b.c" is ignored. A path ending in a slash, an empty one and null
    /// all give an empty name.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Level3.ext", "Level3")]
    [InlineData("A/b.c/Main", "Main")]
    [InlineData("Main", "Main")]
    [InlineData("Main.scene", "Main")]
    [InlineData("Scenes/Sub/Level.1.scene", "Level.1")]
    [InlineData("Scenes/", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Scene_names_come_from_the_text_after_the_last_slash_and_before_the_extension(string? path, string name)
        => Assert.Equal(name, UniversalGameManager.SceneNameFromPath(path));

    [Theory]
    [InlineData(1, "Level1")]
    [InlineData(2, "Level2")] // "Levels/v1.2/Level2": the dot before the last slash is not an extension
    [InlineData(5, "Level3")]
    public void Scene_levels_load_additively_and_repeat_the_last_scene_past_the_end(int stored, string scene)
    {
        using var game = new FlowGame(stored, managerFields: "\"LevelStoreType\": \"Scenes\"");
        game.Host.RunFrames(5);
        // The order matters: Main comes first and stays active, with the level scene on top. A
        // stored 5 is past the three paths, so the last one is used.
        Assert.Equal(["Main", scene], game.Host.World.Scenes.Select(s => s.Name));
        Assert.Equal("Main", game.Host.World.ActiveScene.Name);

        // Moving on reloads the main scene, which loads the next level scene on top again.
        game.Manager.LoadNext();
        game.Host.RunFrames(5);
        Assert.Equal("Main", game.Host.World.Scenes[0].Name);
        // Exactly two scenes means that the previous level scene went away with the reload instead
        // of piling up under the new one.
        Assert.Equal(2, game.Host.World.Scenes.Count);
    }

    [Fact]
    public void With_one_scene_per_level_winning_loads_the_next_level_scene_in_place()
    {
        const string perLevel = "\"LevelStoreType\": \"Scenes\", \"AdditiveScenes\": false";
        // The settings go to the managers in the level scenes as well, because Main and its
        // manager are gone once Level1 is loaded.
        using var game = new FlowGame(1, managerFields: perLevel, levelManagerFields: perLevel);
        game.Scenes.LoadSceneNow("Level1");
        game.Host.RunFrame();
        Assert.Equal(["Level1"], game.Host.World.Scenes.Select(s => s.Name));
        Assert.Equal([1], game.LevelsInWorld); // the scene's own level object; the manager creates nothing

        var manager = game.Manager;
        manager.OnWin();
        game.Host.RunUntil(() => !manager, 10, "the next level scene");
        Assert.Equal(["Level2"], game.Host.World.Scenes.Select(s => s.Name));
        Assert.Equal(2, game.StoredLevel);
        // This is Level2's own manager, which got its 2 from the database and not from the manager
        // it replaced.
        Assert.Equal(2, game.Manager.CurrentLevel);
    }

    [Fact]
    public void A_custom_level_template_replaces_the_stored_one()
    {
        using var game = new FlowGame(2, managerFields: "\"LoadCustomLevel\": true, \"CustomLevelPref\": { \"template\": \"templates/level3.json\" }, \"PrefabParent\": { \"ref\": \"shopPanel\" }");
        game.Host.RunFrame();
        // The parent panel is inactive, so the level beneath it is inactive too and is found only
        // when inactive objects are included. Level 3 appears although 2 is stored.
        Assert.Equal([3], GameObject.FindObjectsOfType<FlowLevelMarker>(includeInactive: true).Select(m => m.Number));
        var level = GameObject.FindObjectsOfType<FlowLevelMarker>(includeInactive: true)[0];
        Assert.Same(game.Panel("shopPanel").Transform, level.Transform.Parent);
    }

    [Fact]
    public void Empty_scene_names_log_their_errors_and_load_nothing()
    {
        using var game = new FlowGame(1, managerFields: "\"LevelStoreType\": \"Scenes\", \"LevelsScenePaths\": []");
        game.Host.RunFrames(3);
        Assert.Contains("[UniversalGameManager] Target scene name is empty.", game.Errors);
        Assert.Equal(["Main"], game.Host.World.Scenes.Select(s => s.Name));
    }

    [Fact]
    public void An_empty_main_scene_path_stops_a_load_but_the_number_is_still_stored()
    {
        using var game = new FlowGame(1, managerFields: "\"MainMenuPath\": \"\"");
        game.Host.RunFrame();
        var manager = game.Manager;
        manager.LoadNext();
        game.Host.RunFrames(3);
        Assert.True(manager);
        Assert.Contains("[UniversalGameManager] MainMenu scene name is empty.", game.Errors);
        // The number is saved before the scene name is checked, so it becomes 2 although the load
        // stops and the manager survives.
        Assert.Equal(2, game.StoredLevel);
    }

    [Fact]
    public void Without_a_database_or_its_entry_no_level_is_made_and_the_rest_still_works()
    {
        using var host = new HeadlessHost();
        // The object is made outside any scene so that the listener is attached before the manager
        // first runs; moving it into the scene lets it start.
        var go = GameObject.CreateDetached("manager");
        var manager = go.AddComponent<UniversalGameManager>();
        int loads = 0;
        manager.OnLoadEvent.AddListener(() => loads++);
        host.World.MoveToScene(go, host.World.ActiveScene);
        host.RunFrame();
        Assert.Contains("[LevelController] DatabaseHolder is null, Level Controller Disabled.", host.Log.Lines(LogLevel.Warning));
        Assert.Equal(1, loads);

        // Here the database is present, but the name "Level" matches no entry, which is logged as
        // an error and not as a warning.
        using var game = new FlowGame(1, managerFields: "\"LevelDataName\": \"Level\"");
        game.Host.RunFrame();
        Assert.Contains("[LevelController] IntData 'Level' not found in DB.", game.Errors);
        Assert.Empty(game.LevelsInWorld);
        // Winning without the entry neither advances nor saves, and the sequence still runs.
        var m = game.Manager;
        m.OnWin();
        Assert.Equal(1, m.CurrentLevel);
        // StoredLevel reads the "CurrentLevel" entry, which the manager was not pointed at, so its
        // 1 must be unchanged.
        Assert.Equal(1, game.StoredLevel);
        game.Host.RunFrames(2);
        Assert.True(game.Panel("winPanel").ActiveSelf);
    }

    [Fact]
    public void A_manager_that_does_not_load_levels_leaves_the_world_alone()
    {
        using var game = new FlowGame(2, managerFields: "\"LevelStoreType\": \"None\"");
        game.Host.RunFrames(3);
        Assert.Empty(game.LevelsInWorld);
        // The setting None is a valid choice, so it must not be reported like a missing database
        // or scene name.
        Assert.Empty(game.Host.Log.Lines(LogLevel.Warning));
        Assert.Empty(game.Errors);
    }
}
