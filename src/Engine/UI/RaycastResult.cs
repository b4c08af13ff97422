using System.Numerics;

namespace Pavo.Engine;

/// <summary>One element under a screen point, as the event system's raycast finds it.</summary>
public readonly record struct RaycastResult(
    GameObject GameObject,
    Graphic Graphic,
    Canvas Canvas,
    Vector2 ScreenPosition,
    Vector3 WorldPosition,
    float Distance,
    int Depth,
    int SortingOrder)
{
    public bool IsValid => GameObject is not null;
}
