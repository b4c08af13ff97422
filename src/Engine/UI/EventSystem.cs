using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Turns the mouse and touches into pointer events on user-interface elements, and answers
/// which elements lie under a screen point. Each frame, after the start pass and the physics
/// step and before Update, every finger (by its finger id) and the mouse's primary button (id
/// -1, when no finger is down) is followed: entering and leaving elements, going down on the
/// topmost element under it, dragging, coming up, and a click when it comes up over the object
/// it went down on. Events go to the nearest object, from the element hit upwards, with a
/// running component that handles them (<see cref="IPointerDownHandler"/> and the others).
///
/// Only the first running event system works; without one no events are sent and raycasts
/// find nothing.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Pixels a pressed pointer must move before a drag begins (for handlers that keep the threshold).</summary>
    public float PixelDragThreshold = 10f;

    private PointerInput? _pointers;

    /// <summary>The current world's working event system, or null.</summary>
    public static EventSystem? Current
    {
        get
        {
            var world = World.CurrentOrNull;
            return world is null ? null : UiRegistry.Of(world).CurrentEventSystem;
        }
    }

    /// <summary>
    /// Every raycast-target element under a screen point (pixels, y down), topmost first:
    /// overlay canvases before world-space ones, higher sorting orders first, later siblings
    /// before earlier ones, nearer world-space canvases before farther ones. Empty when this is
    /// not the working event system.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        if (!IsActiveAndEnabled)
            return;
        var registry = UiRegistry.Of(GameObject.World);
        if (registry.CurrentEventSystem != this)
            return;
        UiRaycaster.RaycastAll(registry, screenPoint, results);
    }

    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        RaycastAll(screenPoint, results);
        return results;
    }

    /// <summary>Whether the pointer (the mouse by default) was over an element at this frame's pointer pass.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerEventData.MousePointerId)
        => _pointers?.Get(pointerId)?.PointerCurrentRaycast.IsValid == true;

    /// <summary>The state of a pointer the event system follows, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers?.Get(pointerId);

    internal void ProcessPointers()
    {
        _pointers ??= new PointerInput(this);
        _pointers.Process(GameObject.World.Input);
    }

    internal override void EngineSetRunning(bool running)
    {
        if (!running)
            _pointers?.CancelAll();
        UiRegistry.Of(GameObject.World).SetEventSystemRunning(this, running);
    }
}
