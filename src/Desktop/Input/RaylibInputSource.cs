using System.Numerics;
using Pavo.Engine;
using Raylib_cs;

namespace Pavo.Desktop.Input;

/// <summary>
/// Fills the engine's input from the window each frame: held keys (in <see cref="KeyCode"/>
/// numbers, the mouse buttons among them), the mouse, the wheel and the window's size. On a
/// system with a touch screen the primary finger is reported as a touch too: the window
/// system turns it into the pointer, and Raylib's desktop layer sees only that one finger.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly bool _touchScreen;
    private bool _fingerDown;
    private Vector2 _lastFinger;

    public RaylibInputSource(bool touchScreen) => _touchScreen = touchScreen;

    /// <summary>Reads the system's touch screen with <see cref="TouchScreenProbe"/>.</summary>
    public RaylibInputSource()
        : this(TouchScreenProbe.HasTouchScreen())
    {
    }

    public void Poll(InputFrame frame)
    {
        foreach (var (key, raylib) in KeyMap.Pairs)
            frame.KeysHeld[(int)key] = Raylib.IsKeyDown(raylib);
        // Raylib queues every press of the last event poll; one whose key is already up again
        // began and ended between two frames, and still counts as a press.
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToEngine(pressed);
            if (key != KeyCode.None && !frame.KeysHeld[(int)key])
                frame.KeysTapped[(int)key] = true;
        }

        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseHeld[0] = left;
        frame.MouseHeld[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseHeld[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.KeysHeld[(int)KeyCode.Mouse0] = frame.MouseHeld[0];
        frame.KeysHeld[(int)KeyCode.Mouse1] = frame.MouseHeld[1];
        frame.KeysHeld[(int)KeyCode.Mouse2] = frame.MouseHeld[2];

        var mouse = Raylib.GetMousePosition();
        frame.MousePosition = mouse;
        frame.MouseScroll = Raylib.GetMouseWheelMoveV();
        frame.MousePresent = true;
        frame.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        frame.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        frame.TouchSupported = _touchScreen;
        if (_touchScreen)
            Finger(frame, left, mouse);
    }

    private void Finger(InputFrame frame, bool down, Vector2 position)
    {
        if (down)
        {
            var phase = !_fingerDown ? TouchPhase.Began : position == _lastFinger ? TouchPhase.Stationary : TouchPhase.Moved;
            frame.Touches.Add(new Touch(0, position, _fingerDown ? position - _lastFinger : Vector2.Zero, phase));
        }
        else if (_fingerDown)
            frame.Touches.Add(new Touch(0, position, position - _lastFinger, TouchPhase.Ended));
        _fingerDown = down;
        _lastFinger = position;
    }
}
