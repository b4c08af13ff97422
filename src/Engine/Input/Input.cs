/*
 * Answers input questions from the current world's snapshot, so callers need no reference to a
 * world. It keeps no state of its own, so answers change when that world takes its next snapshot
 * or another becomes current.
 */
using System.Numerics;

namespace Pavo.Engine;

/// <summary>The current world's input (see <see cref="InputState"/>).</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access, so no world is held here once it stops being current.
    /// </summary>
    private static InputState State => World.Current.Input;

    /// <summary>
    /// The live list, not a copy: the next snapshot clears and refills it.
    /// </summary>
    public static IReadOnlyList<Touch> Touches => State.Touches;

    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool TouchSupported => State.TouchSupported;

    public static bool MousePresent => State.MousePresent;

    public static Vector2 MousePosition => State.MousePosition;

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static int ScreenWidth => State.ScreenWidth;

    public static int ScreenHeight => State.ScreenHeight;
}
