namespace Pavo.Toolkit.Input;

/// <summary>
/// The one place the game's behaviours read raw input from: touches, the mouse and the keys
/// of the current frame. A plain pass-through with no state: it does not turn the mouse into
/// touches nor sort, merge or filter touches; each reader decides how they combine.
/// </summary>
public static class PAVOInputCompat
{
    public static bool TouchSupported => Pavo.Engine.Input.TouchSupported;

    /// <summary>This frame's touches in the platform's order, snapshotted when first read.</summary>
    public static CompatTouchSequence Touches => default;

    public static bool MousePresent => Pavo.Engine.Input.MousePresent;

    /// <summary>Pointer position in screen pixels, in the same space as touch positions.</summary>
    public static Vector2 MousePosition => Pavo.Engine.Input.MousePosition;

    public static bool GetMouseButton(int button) => Pavo.Engine.Input.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Pavo.Engine.Input.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Pavo.Engine.Input.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => Pavo.Engine.Input.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => Pavo.Engine.Input.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => Pavo.Engine.Input.GetKeyUp(key);

    /// <summary>Width of the screen (the window's client area) in pixels, the space touch and pointer positions are in.</summary>
    public static int ScreenWidth => Pavo.Engine.Input.ScreenWidth;

    /// <summary>Height of the screen in pixels.</summary>
    public static int ScreenHeight => Pavo.Engine.Input.ScreenHeight;
}
