namespace Pavo.Toolkit.Input;

/// <summary>
/// One finger on the screen in the current frame. <c>phase</c>: 0 began, 1 moved,
/// 2 stationary, 3 ended, 4 cancelled; readers treat 3 and 4 alike and skip anything above 4.
/// </summary>
public readonly record struct CompatTouch(int fingerId, Vector2 position, int phase)
{
    public const int Began = 0;
    public const int Moved = 1;
    public const int Stationary = 2;
    public const int Ended = 3;
    public const int Cancelled = 4;
}
