namespace Pavo.Engine;

/// <summary>
/// What a world's user interface holds, kept up to date by the components themselves as they
/// start and stop running: the canvases in drawing order, each with its graphics in drawing
/// order, and the event systems. Front ends draw from here and never walk the scene tree;
/// the order inside a canvas is rebuilt (from that canvas's own subtree) only after a graphic
/// or canvas came or went or an object changed parent or sibling place.
/// </summary>
public sealed class UiRegistry : IFrameSystem
{
    private static readonly Comparison<Canvas> DrawingOrder = (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a._registration.CompareTo(b._registration);

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<Canvas> _overlay = new();
    private readonly List<Canvas> _worldSpace = new();
    private readonly List<EventSystem> _eventSystems = new();
    private int _nextRegistration;
    private int _canvasesWoken;
    private int _graphicsWoken;
    private bool _dirty = true;
    private int _hierarchySeen = -1;

    private UiRegistry(World world) => _world = world;

    public static UiRegistry Of(World world) => world.GetOrAddService(static w => new UiRegistry(w));

    /// <summary>Running overlay canvases that draw (outermost ones), in drawing order: the last is on top.</summary>
    public IReadOnlyList<Canvas> OverlayCanvases
    {
        get
        {
            Split();
            return _overlay;
        }
    }

    /// <summary>Running world-space canvases that draw, by sorting order (nearer ones still hide farther ones in 3D).</summary>
    public IReadOnlyList<Canvas> WorldSpaceCanvases
    {
        get
        {
            Split();
            return _worldSpace;
        }
    }

    /// <summary>Every running canvas that draws (outermost ones), overlay or world space, unordered.</summary>
    internal List<Canvas> RootCanvases
    {
        get
        {
            RefreshAll();
            return _roots;
        }
    }

    // Render modes and sorting orders are plain fields, so the split and sort are redone on each look.
    private void Split()
    {
        RefreshAll();
        _overlay.Clear();
        _worldSpace.Clear();
        foreach (var canvas in _roots)
            (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? _overlay : _worldSpace).Add(canvas);
        _overlay.Sort(DrawingOrder);
        _worldSpace.Sort(DrawingOrder);
    }

    /// <summary>The first running event system, or null: without one, pointer events and raycasts do nothing.</summary>
    public EventSystem? CurrentEventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    /// <summary>
    /// A canvas woke: the lists have room for every canvas woken so far, so that canvases kept
    /// ready in pools (floating numbers) and shown together later grow no list during play.
    /// </summary>
    internal void MakeRoomForCanvas()
    {
        int woken = ++_canvasesWoken;
        if (_canvases.Capacity >= woken)
            return;
        int room = Math.Max(woken, _canvases.Capacity * 2);
        _canvases.EnsureCapacity(room);
        _roots.EnsureCapacity(room);
        _overlay.EnsureCapacity(room);
        _worldSpace.EnsureCapacity(room);
    }

    /// <summary>
    /// Makes room for <paramref name="canvases"/> canvases and <paramref name="graphics"/>
    /// graphics more than have woken so far (a level's panels, switched off until its end, as it
    /// starts), so that showing them grows no list.
    /// </summary>
    public void Reserve(int canvases, int graphics)
    {
        int room = _canvasesWoken + Math.Max(0, canvases);
        _canvases.EnsureCapacity(room);
        _roots.EnsureCapacity(room);
        _overlay.EnsureCapacity(room);
        _worldSpace.EnsureCapacity(room);
        _graphics.EnsureCapacity(_graphicsWoken + Math.Max(0, graphics));
    }

    /// <summary>A graphic woke: room in the list of running graphics for every graphic woken so far.</summary>
    internal void MakeRoomForGraphic()
    {
        int woken = ++_graphicsWoken;
        if (_graphics.Capacity < woken)
            _graphics.EnsureCapacity(Math.Max(woken, _graphics.Capacity * 2));
    }

    internal void SetCanvasRunning(Canvas canvas, bool running)
    {
        if (running)
        {
            if (!_canvases.Contains(canvas))
            {
                canvas._registration = _nextRegistration++;
                _canvases.Add(canvas);
            }
        }
        else
        {
            _canvases.Remove(canvas);
            canvas._graphics.Clear();
        }
        _dirty = true;
    }

    internal void SetGraphicRunning(Graphic graphic, bool running)
    {
        if (running)
        {
            if (!_graphics.Contains(graphic))
                _graphics.Add(graphic);
        }
        else
        {
            _graphics.Remove(graphic);
            graphic._canvas = null;
        }
        _dirty = true;
    }

    internal void SetEventSystemRunning(EventSystem system, bool running)
    {
        if (running)
        {
            if (!_eventSystems.Contains(system))
                _eventSystems.Add(system);
        }
        else
            _eventSystems.Remove(system);
        if (_eventSystems.Count > 0)
            _world.AddSystem(FramePhase.Pointer, this);
        else
            _world.RemoveSystem(FramePhase.Pointer, this);
    }

    void IFrameSystem.Run(World world) => CurrentEventSystem?.ProcessPointers();

    internal void RefreshOrder(Canvas canvas) => RefreshAll();

    /// <summary>Rebuilds the drawing order when something it depends on changed since the last time.</summary>
    internal void RefreshAll()
    {
        if (!_dirty && _hierarchySeen == _world.HierarchyVersion)
            return;
        _dirty = false;
        _hierarchySeen = _world.HierarchyVersion;
        foreach (var g in _graphics)
            g._canvas = null;
        _roots.Clear();
        foreach (var canvas in _canvases)
        {
            canvas._graphics.Clear();
            if (HasRunningCanvasAbove(canvas))
                continue;
            Collect(canvas.GameObject, canvas);
            _roots.Add(canvas);
        }
    }

    private static bool HasRunningCanvasAbove(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            var above = t.GameObject.GetComponent<Canvas>();
            if (above is not null && above.IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    // Depth first in sibling order: that is the drawing order.
    private static void Collect(GameObject go, Canvas canvas)
    {
        if (!go.ActiveInHierarchy)
            return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                g._canvas = canvas;
                g._depth = canvas._graphics.Count;
                canvas._graphics.Add(g);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i].GameObject, canvas);
    }
}
