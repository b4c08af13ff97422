namespace Pavo.Engine;

/// <summary>
/// The debug view of one world (F1 in the window): while it is on, the frame records its times
/// into <see cref="Profile"/> and, once per drawn frame, the front end asks game code for its
/// marks through <see cref="Gathering"/> and counts the objects and volumes. Off by default;
/// off, nothing of it runs: the frame takes no time stamps and no one is asked for anything.
/// </summary>
public sealed class DebugView
{
    private readonly World _world;
    private bool _enabled;

    private DebugView(World world) => _world = world;

    public static DebugView Of(World world) => world.GetOrAddService(static w => new DebugView(w));

    public FrameProfile Profile { get; } = new();

    /// <summary>This frame's marks, filled by <see cref="Gather"/>.</summary>
    public DebugShapes Shapes { get; } = new();

    /// <summary>Asked for marks once per drawn frame while the view is on.</summary>
    public event Action<World, DebugShapes>? Gathering;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            _world.Profile = value ? Profile : null;
            if (!value)
                Shapes.Clear();
        }
    }

    /// <summary>Clears the marks and asks every listener of <see cref="Gathering"/> for this frame's.</summary>
    public DebugShapes Gather()
    {
        Shapes.Clear();
        var handlers = Gathering;
        if (handlers is null)
            return Shapes;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<World, DebugShapes>)handler)(_world, Shapes); } catch (Exception e) { _world.Log.Exception(e); }
        }
        return Shapes;
    }

    /// <summary>Objects in the live scenes (active or not), and the running volumes, triggers and solids.</summary>
    public (int Objects, int Volumes, int Triggers, int Solids) Count()
    {
        int objects = 0;
        foreach (var scene in _world.LiveScenes())
        {
            foreach (var root in scene._roots)
                objects += CountTree(root);
        }
        int triggers = 0, volumes = 0;
        if (_world.GetService<PhysicsWorld>() is { } physics)
        {
            volumes = physics.VolumeCount;
            foreach (var v in physics.Volumes)
                triggers += v.IsTrigger ? 1 : 0;
        }
        return (objects, volumes, triggers, volumes - triggers);

        static int CountTree(GameObject go)
        {
            int n = 1;
            var children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++)
                n += CountTree(children[i].GameObject);
            return n;
        }
    }
}
