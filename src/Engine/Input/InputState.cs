using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// The input of the current frame, taken once at the start of the frame: held keys and
/// buttons, what went down or up since the last frame, the pointer and the touches.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly bool[] _keysBefore = new bool[InputFrame.KeySlots];
    private readonly bool[] _mouseBefore = new bool[3];

    public IReadOnlyList<Touch> Touches => _frame.Touches;

    public int TouchCount => _frame.Touches.Count;

    public Touch GetTouch(int index) => _frame.Touches[index];

    public bool TouchSupported => _frame.TouchSupported;

    public bool MousePresent => _frame.MousePresent;

    /// <summary>Pixels, y as the window gives it (down from the top edge).</summary>
    public Vector2 MousePosition => _frame.MousePosition;

    public Vector2 MouseScrollDelta => _frame.MouseScroll;

    public int ScreenWidth => _frame.ScreenWidth;

    public int ScreenHeight => _frame.ScreenHeight;

    public bool AnyKey { get; private set; }

    public bool GetKey(KeyCode key) => Slot(key, _frame.KeysHeld);

    /// <summary>The key went down since the last frame: it is held now and was not, or it was tapped in between.</summary>
    public bool GetKeyDown(KeyCode key) => Slot(key, _frame.KeysHeld) && !Slot(key, _keysBefore) || Slot(key, _frame.KeysTapped);

    /// <summary>The key went up since the last frame: it was held and is not, or it was tapped in between.</summary>
    public bool GetKeyUp(KeyCode key) => !Slot(key, _frame.KeysHeld) && Slot(key, _keysBefore) || Slot(key, _frame.KeysTapped);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public bool GetMouseButton(int button) => button is >= 0 and < 3 && _frame.MouseHeld[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _frame.MouseHeld[button] && !_mouseBefore[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !_frame.MouseHeld[button] && _mouseBefore[button];

    internal void Snapshot(IInputSource? source)
    {
        Array.Copy(_frame.KeysHeld, _keysBefore, _keysBefore.Length);
        Array.Copy(_frame.MouseHeld, _mouseBefore, _mouseBefore.Length);
        _frame.Touches.Clear();
        Array.Clear(_frame.KeysTapped);
        _frame.MouseScroll = Vector2.Zero;
        source?.Poll(_frame);
        AnyKey = Array.IndexOf(_frame.KeysHeld, true) >= 0 || Array.IndexOf(_frame.MouseHeld, true) >= 0 || Array.IndexOf(_frame.KeysTapped, true) >= 0;
    }

    private static bool Slot(KeyCode key, bool[] keys)
    {
        int i = (int)key;
        return i > 0 && i < keys.Length && keys[i];
    }
}
