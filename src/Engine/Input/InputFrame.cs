using System.Numerics;

namespace Pavo.Engine;

/// <summary>What an input source reports for one frame: what is held now, where the pointer is.</summary>
public sealed class InputFrame
{
    public const int KeySlots = 512;

    public readonly bool[] KeysHeld = new bool[KeySlots];

    /// <summary>
    /// Keys pressed and released again since the last frame: they are not held now, yet the
    /// press counts (a quick tap, or a slow frame). Cleared before every poll.
    /// </summary>
    public readonly bool[] KeysTapped = new bool[KeySlots];
    public readonly bool[] MouseHeld = new bool[3];
    public readonly List<Touch> Touches = new();
    public Vector2 MousePosition;
    public Vector2 MouseScroll;
    public bool MousePresent = true;
    public bool TouchSupported;
    public int ScreenWidth = 960;
    public int ScreenHeight = 540;

    public void ClearHeld()
    {
        Array.Clear(KeysHeld);
        Array.Clear(KeysTapped);
        Array.Clear(MouseHeld);
        Touches.Clear();
    }
}

/// <summary>Fills the frame's raw input: the window does it from the system, tests from a script.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
