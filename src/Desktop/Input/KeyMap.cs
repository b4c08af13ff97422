using Pavo.Engine;
using Raylib_cs;

namespace Pavo.Desktop.Input;

/// <summary>
/// Raylib's keys and the engine's <see cref="KeyCode"/> numbers, one pair per engine key
/// (the mouse buttons, which the engine also treats as keys, are read separately).
/// </summary>
public static class KeyMap
{
    /// <summary>Every engine key with the Raylib key that holds it.</summary>
    public static IReadOnlyList<(KeyCode Key, KeyboardKey Raylib)> Pairs { get; } = Build();

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var pairs = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        for (int i = 0; i <= 9; i++)
            pairs.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        // Raylib numbers letters as upper-case ASCII, the engine as lower-case.
        for (int i = 0; i < 26; i++)
            pairs.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++)
            pairs.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return [.. pairs];
    }

    /// <summary>The engine key of a Raylib key, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode ToEngine(KeyboardKey key)
    {
        foreach (var (engine, raylib) in Pairs)
        {
            if (raylib == key)
                return engine;
        }
        return KeyCode.None;
    }
}
