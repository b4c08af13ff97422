/*
 * Exercises SceneManager on the fixture content: immediate loads, loads that wait for a frame,
 * background loads and loads that fail. A test asks for a load, runs frames on its host, then
 * looks at the operation, the world's scene list and the objects found by id, tag or type. Where
 * an assertion stands relative to RunFrame matters, because queued loads and unloads take effect
 * only while a frame runs. Each test has its own host, so no scene carries over.
 */
using System.Numerics;
using Pavo.Engine.Tests.Content;

namespace Pavo.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    [Fact]
    public void A_loaded_scene_finds_its_objects_by_id_tag_and_type_with_overrides_applied()
    {
        using var host = SceneFixtures.Host();
        var scenes = SceneManager.For(host.World);
        // LoadSceneNow has finished when it returns, awakening included, so this test runs no
        // frame.
        var scene = scenes.LoadSceneNow("Main").Value;

        Assert.Equal(("Main", 1, "scenes/main.json"), (scene.Name, scene.BuildIndex, scene.Path));
        Assert.Same(scene, host.World.ActiveScene);
        var player = scenes.FindById("player")!;
        Assert.Same(player, GameObject.FindWithTag("Character"));
        Assert.Equal(7, player.Layer);
        // Both gates take the tag from their template. The template held in the player's Prefab
        // field is not counted.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Gate").Count);
        // gate1's override gives "x2" and gate2 keeps the template's "+10"; the results follow
        // scene order.
        Assert.Equal(["x2", "+10"], GameObject.FindObjectsOfType<ContentMarker>().Select(m => m.Note));
        Assert.Equal(new Vector3(0, 0, 20), scenes.FindById("gate1")!.Transform.Position);
        Assert.Same(scenes.FindById("road")!.Transform.GetChild(1).GameObject, SceneManager.FindById(scene, "right"));

        var probe = player.GetComponent<ContentProbe>()!;
        // An object inside a template instance is found by instance id, slash, id in the template,
        // so the labels of gate1 and gate2 stay distinct.
        var label1 = scenes.FindById("gate1/label")!.GetComponent<ContentProbe>()!;
        Assert.Equal("x2", label1.Text);
        // The player stands before gate2 in the file, so references can be resolved only after the
        // later objects exist.
        Assert.Same(scenes.FindById("gate2/label")!.GetComponent<ContentProbe>(), probe.Peer);
        Assert.Equal(1, probe.Awakes);
        // The OnFire entry names a target, component, method and argument; invoking it must call
        // Say("fired") on gate1's label and nothing else there.
        probe.OnFire.Invoke();
        Assert.Equal(["say fired"], label1.Calls);
        Assert.Equal(1, probe.Data!.Enables);

        // The template a field holds is copied into the scene, with its own defaults.
        var spawned = EngineObject.Instantiate(probe.Prefab!, new Vector3(0, 0, 60), Quaternion.Identity);
        Assert.Same(scene, spawned.Scene);
        Assert.Equal("+10", spawned.GetComponent<ContentMarker>()!.Note);
        Assert.Equal(1, spawned.GetComponentInChildren<ContentProbe>()!.Awakes);
        // Two gates from the scene plus the copy just made.
        Assert.Equal(3, GameObject.FindGameObjectsWithTag("Gate").Count);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void A_single_load_replaces_the_loaded_scenes_at_the_next_frame_and_persistent_objects_stay()
    {
        using var host = SceneFixtures.Host();
        var scenes = SceneManager.For(host.World);
        var events = new List<string>();
        scenes.SceneLoaded += (s, mode) => events.Add($"loaded {s.Name} {mode}");
        scenes.SceneUnloaded += s => events.Add($"unloaded {s.Name}");
        // A new world starts with a scene named Untitled, and this first single load replaces it,
        // hence the "unloaded Untitled" event below.
        var boot = scenes.LoadSceneNow(0).Value;
        var keeper = new GameObject("keeper");
        // Must come before the next single load: keeper is made while Boot is active and would
        // otherwise go with it, as loader does.
        GameObject.DontDestroyOnLoad(keeper);
        var loader = scenes.FindById("loader")!;

        // This only queues the load; until a frame runs the operation is not done and Boot stays
        // active.
        var op = scenes.LoadScene("Main");
        Assert.False(op.IsDone);
        Assert.Same(boot, host.World.ActiveScene);
        host.RunFrame();

        Assert.True(op.IsDone);
        Assert.Equal("Main", host.World.ActiveScene.Name);
        Assert.Equal(["Main"], host.World.Scenes.Select(s => s.Name));
        Assert.True(loader.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(boot.IsLoaded);
        Assert.Null(scenes.FindById("loader"));
        // Each single load reports the old scene unloaded before the new one loaded.
        Assert.Equal(["unloaded Untitled", "loaded Boot Single", "unloaded Boot", "loaded Main Single"], events);

        // By build index, additively: the active scene stays.
        scenes.LoadScene(2, LoadSceneMode.Additive);
        host.RunFrame();
        Assert.Equal(["Main", "Level2"], host.World.Scenes.Select(s => s.Name));
        Assert.Equal("Main", host.World.ActiveScene.Name);
        // True means a loaded scene of that name was found. Its objects stay until the next frame,
        // so "a" is still there just after the call; once the scene is gone, the same call returns
        // false.
        Assert.True(scenes.UnloadScene("Level2"));
        Assert.NotNull(scenes.FindById("a"));
        host.RunFrame();
        Assert.Null(scenes.FindById("a"));
        Assert.Equal(["Main"], host.World.Scenes.Select(s => s.Name));
        Assert.False(scenes.UnloadScene("Level2"));
    }

    [Fact]
    public void A_background_load_with_activation_held_stops_at_0_9_and_activates_only_when_released()
    {
        using var host = SceneFixtures.Host();
        var scenes = SceneManager.For(host.World);
        // One step a frame spreads the building of Level2 over many frames, so its progress can be
        // sampled.
        scenes.StepsPerFrame = 1;
        scenes.LoadSceneNow("Main");
        int completed = 0;
        var op = scenes.LoadSceneAsync("Level2", LoadSceneMode.Additive);
        // Set before the first frame, since a load that is allowed to activate would finish by
        // itself.
        op.AllowSceneActivation = false;
        op.Completed += _ => completed++;

        var seen = new List<float> { op.Progress };
        // Thirty frames are more than this load needs, so the end of the list shows the held
        // state.
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame();
            seen.Add(op.Progress);
        }
        // Parsed on one frame, built over the following ones, then held.
        Assert.Equal(0f, seen[0]);
        Assert.True(seen[1] > 0f && seen[1] < 0.2f, $"after the first frame {seen[1]}");
        // seen[0] is taken before any frame, so the index found equals the number of frames run.
        // Level2 has five objects, so at one step a frame at least 5 are expected; -1, for never
        // reaching 0.9, fails the same check.
        int ready = seen.IndexOf(SceneLoadOperation.ReadyProgress);
        Assert.True(ready >= 5, $"progress reached 0.9 after {ready} frames");
        // Progress must rise strictly up to the ready point and then stay at exactly 0.9, without
        // a frame that stalls on the way.
        for (int i = 1; i <= ready; i++)
            Assert.True(seen[i] > seen[i - 1], $"progress moves every frame: {string.Join(", ", seen)}");
        Assert.All(seen.Skip(ready), p => Assert.Equal(0.9f, p));
        Assert.False(op.IsDone);
        Assert.Equal(0, completed);
        Assert.Null(scenes.GetSceneByName("Level2"));
        // These are the markers of Main's two gates. The marker on Level2's object "a" stays out
        // of searches until activation, when the count becomes 3.
        Assert.Equal(2, GameObject.FindObjectsOfType<ContentMarker>().Count);
        Assert.Null(scenes.FindById("a"));

        op.AllowSceneActivation = true;
        // The release is acted on within one frame: the scene appears, progress goes to 1 and
        // Completed is raised for the only time.
        host.RunFrame();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Same(scenes.GetSceneByName("Level2"), op.Scene);
        Assert.Equal("Main", host.World.ActiveScene.Name);
        Assert.Equal(3, GameObject.FindObjectsOfType<ContentMarker>().Count);
        Assert.Equal(1, scenes.FindById("e")!.GetComponent<ContentProbe>()!.Awakes);
        // Main's player names the same asset, yet the one seen from Level2 has been enabled just
        // once.
        Assert.Equal(1, scenes.FindById("e")!.GetComponent<ContentProbe>()!.Data!.Enables);
    }

    [Fact]
    public void A_failing_load_reports_once_and_leaves_the_game_as_it_was()
    {
        using var host = SceneFixtures.Host();
        var scenes = SceneManager.For(host.World);
        var main = scenes.LoadSceneNow("Main").Value;
        // Taken before the failures, so the later count shows exactly what they added to Main.
        int roots = main.RootCount;
        // The message leads from file to object, component and field. The background load and the
        // queued one must both give this same text.
        const string fault = "scenes/broken.json, object 'b', component ContentProbe, field 'Peer': the reference 'nobody' does not resolve: no object in scenes/broken.json has that id";

        var background = scenes.LoadSceneAsync("scenes/broken.json");
        SceneLoadOperation? reported = null;
        background.Completed += o => reported = o;
        host.RunUntil(() => background.IsDone, 20, "the broken load ends");
        var now = scenes.LoadScene("scenes/broken.json");
        // A misspelt name matches no scene, and the build list has only indexes 0 to 2, so 9 fails
        // too. Both messages list the scenes that do exist.
        var unknown = scenes.LoadScene("Levl2");
        var index = scenes.LoadSceneNow(9);
        host.RunFrame();

        Assert.Same(background, reported);
        Assert.Equal(fault, background.Error!.Message);
        Assert.Equal(fault, now.Error!.Message);
        Assert.True(now.IsDone);
        Assert.Equal("build.json: no scene named 'Levl2' in the build list (its scenes are Boot, Main, Level2)", unknown.Error!.Message);
        Assert.Equal("build.json: no scene has build index 9 (its scenes are Boot, Main, Level2)", index.Message);
        Assert.Equal([main], host.World.Scenes);
        // Nothing of the broken scene is left; what is added is the message of the fault, on screen.
        Assert.Equal(roots + 1, main.RootCount);
        // Fault still holds the message of the broken scene, although two other failures came
        // after it.
        Assert.Equal("the scene 'broken' did not load: " + fault, host.World.Fault);
        var shown = GameObject.FindFirstObjectOfType<BrokenContent>()!;
        Assert.Equal("The game cannot go on:\n" + host.World.Fault, shown.Label!.Value);
        // The two objects of the broken scene must not be left behind in Limbo either.
        Assert.DoesNotContain(host.World.Limbo.RootObjects, r => r.Name is "a" or "b");
        // One line for each of the four attempts. A load by path is logged under the scene's name,
        // one by index as '#9'.
        Assert.Equal(
            ["Scene 'broken' failed to load: " + fault, "Scene 'broken' failed to load: " + fault,
             "Scene 'Levl2' failed to load: " + unknown.Error.Message, "Scene '#9' failed to load: " + index.Message],
            host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_broken_template_stops_only_what_uses_it_and_shows_its_message_where_it_is_placed()
    {
        // The bad template has a misspelt field, "Txet". Only object "two" uses it, so object
        // "one" shows that the rest of the scene still works.
        var files = SceneFixtures.Game()
            .Add("templates/bad.json", ContentFiles.Template("""{ "id": "bad", "components": [ { "class": "ContentProbe", "fields": { "Txet": "x" } } ] }"""))
            .Add("scenes/levels.json", ContentFiles.Scene("""
                { "id": "one", "components": [ { "class": "ContentProbe", "fields": { "Prefab": { "template": "templates/gate.json" } } } ] },
                { "id": "two", "components": [ { "class": "ContentProbe", "fields": { "Prefab": { "template": "templates/bad.json" } } } ] }
                """));
        using var host = SceneFixtures.Host(files);
        // Host has already put these files in use; this call gives the test the library it needs
        // for TryCheck.
        var library = ContentLibrary.Use(host.World, files);
        const string fault = "templates/bad.json, object 'bad', component ContentProbe, field 'Txet': unknown field 'Txet' of ContentProbe; did you mean 'Text'?";

        // A check of the content still fails on the broken template.
        Assert.Equal(fault, library.TryCheck("scenes/levels.json").Message);

        var scenes = SceneManager.For(host.World);
        // The load succeeds and Fault stays null, unlike for a bad reference in the scene itself:
        // a broken template is logged once and the scene goes on.
        var loaded = scenes.LoadSceneNow("scenes/levels.json");
        Assert.True(loaded.Ok, loaded.Message);
        Assert.Null(host.World.Fault);
        Assert.Equal(["Content failed to load: " + fault], host.Log.Lines(LogLevel.Error));
        var good = scenes.FindById("one")!.GetComponent<ContentProbe>()!.Prefab!;
        Assert.Equal("gate", good.Name);

        // Placing the broken one shows its message instead of its objects.
        var standIn = scenes.FindById("two")!.GetComponent<ContentProbe>()!.Prefab!;
        var placed = EngineObject.Instantiate(standIn);
        host.RunFrame();
        Assert.Equal("This level cannot be played:\n" + fault, placed.GetComponent<BrokenContent>()!.Label!.Value);
        Assert.Contains(host.Log.Lines(LogLevel.Error), l => l == "A level that did not load was started: " + fault);
    }

    [Fact]
    public void Background_loads_run_in_order_and_a_held_one_holds_those_behind_it()
    {
        using var host = SceneFixtures.Host();
        var scenes = SceneManager.For(host.World);
        scenes.LoadSceneNow("Main");
        var first = scenes.LoadSceneAsync("Level2", LoadSceneMode.Additive);
        first.AllowSceneActivation = false;
        var second = scenes.LoadSceneAsync("Boot", LoadSceneMode.Additive);
        // The first load is held before activation, so the second must still be at progress 0
        // after twenty frames; it does not even start behind the held one.
        host.RunFrames(20);
        Assert.Equal((false, false, 0f), (first.IsDone, second.IsDone, second.Progress));

        first.AllowSceneActivation = true;
        // Once the first is released both finish, and the scene list keeps the order in which they
        // were requested.
        host.RunUntil(() => second.IsDone, 20, "the second load");
        Assert.Equal(["Main", "Level2", "Boot"], host.World.Scenes.Select(s => s.Name));
    }
}
