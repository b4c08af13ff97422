/*
 * Checks that KeyMap covers the engine's keyboard keys one to one, and that chosen Raylib keys
 * translate to the fixed numbers game logic relies on.
 */
using Pavo.Desktop.Input;
using Pavo.Engine;
using Raylib_cs;

namespace Pavo.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_is_read_from_exactly_one_Raylib_key()
    {
        var mapped = KeyMap.Pairs.Select(p => p.Key).ToList();
        // None is no key and the mouse buttons are not keyboard keys, so the map must leave them
        // out. A newly added KeyCode fails this test until it is mapped.
        var expected = Enum.GetValues<KeyCode>().Where(k => k is not (KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2));
        // Sorting ignores the order of the pairs but keeps duplicates, so an engine key mapped
        // twice fails too.
        Assert.Equal(expected.Order(), mapped.Order());
        Assert.Equal(KeyMap.Pairs.Count, KeyMap.Pairs.Select(p => p.Raylib).Distinct().Count());
        // Key numbers must fit below KeySlots, and 0 is taken by None.
        Assert.All(mapped, k => Assert.InRange((int)k, 1, InputFrame.KeySlots - 1));
    }

    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A, 97)]
    [InlineData(KeyboardKey.D, KeyCode.D, 100)]
    [InlineData(KeyboardKey.Z, KeyCode.Z, 122)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0, 48)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9, 57)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow, 276)]
    [InlineData(KeyboardKey.Right, KeyCode.RightArrow, 275)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow, 273)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return, 13)]
    [InlineData(KeyboardKey.F11, KeyCode.F11, 292)]
    [InlineData(KeyboardKey.F12, KeyCode.F12, 293)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.LeftShift, 304)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.None, 0)]
    public void Raylib_keys_become_the_engine_numbers_game_logic_uses(KeyboardKey raylib, KeyCode engine, int number)
    {
        // A Raylib key without a partner, such as KpEnter, must give None rather than throw.
        Assert.Equal(engine, KeyMap.ToEngine(raylib));
        Assert.Equal(number, (int)engine);
    }
}
