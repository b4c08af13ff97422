namespace Pavo.Engine;

public sealed partial class SceneManager
{
    // The frame system: unloads asked for, then built scenes waiting, then the background load at the head of the queue.
    private sealed class Pump(SceneManager manager) : IFrameSystem
    {
        public void Run(World world) => manager.RunFrame();
    }

    private void RunFrame()
    {
        if (_unloads.Count > 0)
        {
            var unloads = _unloads.ToArray();
            _unloads.Clear();
            foreach (var scene in unloads)
                Unload(scene);
        }
        if (_ready.Count > 0)
        {
            var ready = _ready.ToArray();
            _ready.Clear();
            foreach (var op in ready)
                Activate(op);
        }
        AdvanceBackground();
    }

    private void AdvanceBackground()
    {
        while (_background.Count > 0)
        {
            var op = _background[0];
            var build = op.Build!;
            if (!op.Started)
            {
                // Reading and parsing the file is this frame's work.
                op.Started = true;
                build.Step(1);
                op.ReportBuildProgress();
                if (!build.IsFinished)
                    return;
            }
            else if (!build.IsFinished)
            {
                build.Step(Math.Max(1, StepsPerFrame));
                op.ReportBuildProgress();
                if (!build.IsFinished)
                    return;
            }
            if (build.Error is not null)
            {
                _background.RemoveAt(0);
                Fail(op);
                continue;
            }
            if (!op.AllowSceneActivation)
                return;
            _background.RemoveAt(0);
            Activate(op);
            return;
        }
    }

    private void Fail(SceneLoadOperation op)
    {
        var error = op.Build!.Error!;
        World.Log.Error($"Scene '{op.SceneName}' failed to load: {error.Message}");
        op.Finish(null, error, World.Log);
        // A scene meant to replace the current one leaves the game with nothing to go on to.
        if (op.Mode == LoadSceneMode.Single)
            World.ReportFault($"the scene '{op.SceneName}' did not load: {error.Message}");
    }

    /// <summary>
    /// Puts a built scene into the game: its data assets are enabled, the scenes it replaces are
    /// unloaded, then its root objects join it in file order and wake.
    /// </summary>
    private Scene Activate(SceneLoadOperation op)
    {
        var build = op.Build!;
        World.MakeCurrent();
        build.RegisterAssets();
        var scene = World.CreateScene(build.Name, build.BuildIndex, build.Path);
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var old in World.Scenes.ToArray())
            {
                if (old != scene)
                    Unload(old);
            }
            World.ActiveScene = scene;
        }
        _ids.AddOrUpdate(scene, new Dictionary<string, GameObject>(build.Ids));
        foreach (var root in build.Roots.ToArray())
        {
            if (!root.IsDestroyed && root.Scene == World.Limbo)
                World.MoveToScene(root, scene);
        }
        var handlers = SceneLoaded;
        if (handlers is not null)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try { ((Action<Scene, LoadSceneMode>)handler)(scene, op.Mode); } catch (Exception e) { World.Log.Exception(e); }
            }
        }
        op.Finish(scene, null, World.Log);
        return scene;
    }

    private void Unload(Scene scene)
    {
        if (!World.Scenes.Contains(scene))
            return;
        World.UnloadScene(scene);
        _ids.Remove(scene);
        var handlers = SceneUnloaded;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)handler)(scene); } catch (Exception e) { World.Log.Exception(e); }
        }
    }
}
