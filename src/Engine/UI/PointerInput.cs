/*
 * Turns finger and mouse state into enter, exit, down, drag, up and click calls. For each pointer
 * Process runs Move first, which raycasts and settles enter and exit, and then Press, Drag or
 * Release, which work from the raycast Move stored. What must last between frames sits in one
 * PointerEventData per id; a finger's is dropped when it lifts, the mouse's stays until CancelAll.
 * Handlers run inside these steps through ExecuteEvents, which logs their exceptions, so one
 * failing handler does not stop the pass.
 */
using System.Numerics;

namespace Pavo.Engine;

/// <summary>The per-pointer state machine of an event system: enter and exit, down, drag, up, click.</summary>
internal sealed class PointerInput
{
    private readonly EventSystem _system;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    /// <summary>
    /// Fingers that ended in this pass. Their state stays readable through Get until the whole
    /// touch list is handled.
    /// </summary>
    private readonly List<int> _lifted = new();

    public PointerInput(EventSystem system) => _system = system;

    public PointerEventData? Get(int id) => _pointers.TryGetValue(id, out var p) ? p : null;

    public void Process(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var data = Pointer(touch.FingerId);
            Move(data, touch.Position);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(data);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    // A finger can be held yet not pressed here, for instance when CancelAll
                    // emptied the table mid-touch. Press zeroes Delta, so the Drag below does
                    // nothing until the next movement.
                    if (!data.IsPressed)
                        Press(data);
                    Drag(data);
                    break;
                default:
                    Release(data);
                    Exit(data);
                    _lifted.Add(touch.FingerId);
                    break;
            }
        }
        foreach (var id in _lifted)
            _pointers.Remove(id);
        _lifted.Clear();

        // The mouse takes part while no finger is down, so a touch screen that also moves the
        // pointer does not press twice.
        if (touches.Count == 0 && input.MousePresent)
        {
            var mouse = Pointer(PointerEventData.MousePointerId);
            Move(mouse, input.MousePosition);
            if (input.GetMouseButtonDown(0))
                Press(mouse);
            else if (input.GetMouseButton(0))
                Drag(mouse);
            // Separate from the chain above, so a button that goes down and up within one frame
            // still gives a press and a release. The second test catches a release missed while
            // fingers kept the mouse out.
            if (input.GetMouseButtonUp(0) || (mouse.IsPressed && !input.GetMouseButton(0)))
                Release(mouse);
        }
    }

    /// <summary>Ends every press at once (the event system stopped): up, end of drag, exit.</summary>
    public void CancelAll()
    {
        foreach (var data in _pointers.Values)
        {
            // Cleared first, so Release sends no click.
            data.EligibleForClick = false;
            Release(data);
            Exit(data);
        }
        _pointers.Clear();
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id);
            _pointers[id] = data;
        }
        return data;
    }

    private void Move(PointerEventData data, Vector2 position)
    {
        // A new pointer has no earlier position; without the test, a finger landing at (300, 400)
        // would report a 500-pixel move.
        data.Delta = data.HasPosition ? position - data.Position : Vector2.Zero;
        data.Position = position;
        data.HasPosition = true;
        _system.RaycastAll(position, _hits);
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        // Compared by handling object, not by element hit, so moving between two children of one
        // handler sends nothing.
        var enter = ExecuteEvents.GetHandler<IPointerEnterHandler>(data.PointerCurrentRaycast.GameObject);
        if (!ReferenceEquals(enter, data.PointerEnter))
        {
            Exit(data);
            data.PointerEnter = enter;
            ExecuteEvents.Execute<IPointerEnterHandler>(enter, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static void Exit(PointerEventData data)
    {
        var old = data.PointerEnter;
        data.PointerEnter = null;
        if (old)
        {
            // The exit handler is looked up from the old object upwards, so it may be an ancestor
            // of the one that was told of the enter.
            var exit = ExecuteEvents.GetHandler<IPointerExitHandler>(old);
            ExecuteEvents.Execute<IPointerExitHandler>(exit, data, static (h, d) => h.OnPointerExit(d));
        }
    }

    private static void Press(PointerEventData data)
    {
        var hit = data.PointerCurrentRaycast.GameObject;
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        // Reset on each press, before the potential-drag handler below gets its chance to turn it
        // off.
        data.UseDragThreshold = true;
        data.Delta = Vector2.Zero;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        data.RawPointerPress = hit;
        data.PointerClick = ExecuteEvents.GetHandler<IPointerClickHandler>(hit);
        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = press ?? data.PointerClick;
        data.PointerDrag = ExecuteEvents.GetHandler<IDragHandler>(hit);
        ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPressed || !data.PointerDrag || !data.IsPointerMoving)
            return;
        if (!data.Dragging)
        {
            float threshold = data.UseDragThreshold ? _system.PixelDragThreshold : 0f;
            // Measured from the press point, so slow movement adds up. With a threshold of 10, an
            // offset of (6, 8) gives 100 and starts the drag, while (6, 7) gives 85 and waits.
            if ((data.Position - data.PressPosition).LengthSquared() < threshold * threshold)
                return;
            data.Dragging = true;
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            // A drag of another object than the pressed one ends the press: no click follows.
            if (!ReferenceEquals(data.PointerDrag, data.PointerPress) && data.PointerPress)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                // Release then has no target for a second pointer up.
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private static void Release(PointerEventData data)
    {
        if (!data.IsPressed)
            return;
        // Cleared before any handler runs, so a handler that stops the event system does not
        // release this press twice.
        data.IsPressed = false;
        ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        // Both ends resolve to a click handler, so pressing a button's label and releasing on its
        // background still clicks.
        var clickHere = ExecuteEvents.GetHandler<IPointerClickHandler>(data.PointerCurrentRaycast.GameObject);
        if (data.EligibleForClick && data.PointerClick && ReferenceEquals(clickHere, data.PointerClick))
            ExecuteEvents.Execute<IPointerClickHandler>(data.PointerClick, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;
        data.PointerDrag = null;
    }
}
