using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Input for tests and the autoplayer: hold and release keys and buttons, move the mouse,
/// put fingers down, move and lift them. Touch phases follow from the calls: a finger put
/// down reports Began on the next frame, then Moved or Stationary, and Ended on the frame
/// after it is lifted.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly List<KeyCode> _taps = new();
    private readonly bool[] _mouse = new bool[3];
    private readonly List<Finger> _fingers = new();

    public Vector2 MousePosition { get; set; }

    public bool MousePresent { get; set; } = true;

    public bool TouchSupported { get; set; }

    public int ScreenWidth { get; set; } = 960;

    public int ScreenHeight { get; set; } = 540;

    public void Hold(KeyCode key) => _keys.Add(key);

    public void Release(KeyCode key) => _keys.Remove(key);

    /// <summary>Presses and releases <paramref name="key"/> before the next frame, as a quick tap between two frames does.</summary>
    public void Tap(KeyCode key) => _taps.Add(key);

    public void ReleaseAll()
    {
        _keys.Clear();
        Array.Clear(_mouse);
        foreach (var f in _fingers)
            f.Lifted = true;
    }

    public void MouseDown(int button = 0) => _mouse[button] = true;

    public void MouseUp(int button = 0) => _mouse[button] = false;

    public void TouchDown(int fingerId, Vector2 position)
    {
        TouchSupported = true;
        _fingers.RemoveAll(f => f.Id == fingerId);
        _fingers.Add(new Finger { Id = fingerId, Position = position, Last = position, Fresh = true });
    }

    public void TouchMove(int fingerId, Vector2 position)
    {
        foreach (var f in _fingers)
        {
            if (f.Id == fingerId)
                f.Position = position;
        }
    }

    public void TouchUp(int fingerId)
    {
        foreach (var f in _fingers)
        {
            if (f.Id == fingerId)
                f.Lifted = true;
        }
    }

    public void Poll(InputFrame frame)
    {
        Array.Clear(frame.KeysHeld);
        foreach (var key in _keys)
        {
            if ((int)key < InputFrame.KeySlots)
                frame.KeysHeld[(int)key] = true;
        }
        foreach (var key in _taps)
        {
            if ((int)key < InputFrame.KeySlots && !frame.KeysHeld[(int)key])
                frame.KeysTapped[(int)key] = true;
        }
        _taps.Clear();
        Array.Copy(_mouse, frame.MouseHeld, 3);
        frame.MousePosition = MousePosition;
        frame.MousePresent = MousePresent;
        frame.TouchSupported = TouchSupported;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            var delta = f.Position - f.Last;
            var phase = f.Fresh ? TouchPhase.Began
                : f.Lifted ? TouchPhase.Ended
                : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            frame.Touches.Add(new Touch(f.Id, f.Position, f.Fresh ? Vector2.Zero : delta, phase));
            f.Last = f.Position;
            f.Fresh = false;
            f.Done = phase == TouchPhase.Ended;
        }
        _fingers.RemoveAll(f => f.Done);
    }

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Last;
        public bool Fresh;
        public bool Lifted;
        public bool Done;
    }
}
