using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// One pointer, as the event system tracks it: a finger (its finger id) or the mouse's primary
/// button (id -1). Positions are screen pixels with y down, as the input gives them.
/// </summary>
public sealed class PointerEventData
{
    public const int MousePointerId = -1;

    public PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost element under the pointer this frame (invalid when none).</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>The topmost element under the pointer when it went down.</summary>
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The object that handles pointer down (or click) for the current press, if any.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The element actually hit by the press, before looking up for a handler.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that handles click for the current press.</summary>
    public GameObject? PointerClick { get; internal set; }

    /// <summary>The object that handles drags for the current press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object whose enter handler was told last and not yet told of the exit.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool IsPressed { get; internal set; }

    internal bool HasPosition;

    public bool Dragging { get; internal set; }

    /// <summary>A drag begins only after the pointer moved the event system's threshold; a handler may turn this off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The press still counts as a click when it comes up over its object.</summary>
    public bool EligibleForClick { get; internal set; }

    public bool IsPointerMoving => Delta != Vector2.Zero;

    /// <summary>The camera of the canvas the pointer is over (none for an overlay canvas).</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Canvas?.EventCamera;

    /// <summary>The camera of the canvas the press hit (none for an overlay canvas).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Canvas?.EventCamera;

    public override string ToString() => $"pointer {PointerId} at {Position}";
}
