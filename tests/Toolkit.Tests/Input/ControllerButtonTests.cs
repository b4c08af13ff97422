/*
 * Checks the two button modes of the controller: which presses count, and whether letting go gives
 * a real release, a false one, a soft one or nothing. Tests build a ControllerRig through
 * ButtonRig, feed it mouse or key input that takes effect when a frame runs, and compare the event
 * names drained by Take. Since Take empties the journal, an expected list covers only what was
 * raised since the previous Take.
 */
using System.Numerics;
using Pavo.Engine;
using Pavo.Toolkit.Input;

namespace Pavo.Toolkit.Tests.Input;

public class ControllerButtonTests
{
    /// <summary>
    /// The settings are applied while the joystick is still inactive, so they are in place when the
    /// controller first runs. The knob is 80 pixels square, so a press at (0, 0) hits it and one at
    /// x = 300 is far past its edge at 40.
    /// </summary>
    private static ControllerRig ButtonRig(ControllerType type, bool dontSendFalse = false, KeyCode key = KeyCode.None) => new(c =>
    {
        c.Type = type;
        c.DontSendFalseRelease = dontSendFalse;
        c.CustomButtonKey = key;
        // The button is the knob's square at the centre, not the whole screen.
        c.ActivationArea = null;
        // The rig creates the knob with raycasts off; without this line a press at the centre
        // would have nothing to hit, because the activation area was just removed.
        c.Knob!.RaycastTarget = true;
    });

    [Theory]
    [InlineData(ControllerType.Button)]
    [InlineData(ControllerType.MouseButton)]
    public void A_press_on_the_button_and_a_release_over_it_is_a_real_release(ControllerType type)
    {
        using var rig = ButtonRig(type);
        rig.Press(0f, 0f);
        Assert.Contains("input", rig.Take());
        Assert.True(rig.Controller.IsTouched);
        rig.Release();
        Assert.Equal(["release true"], rig.Take());
    }

    [Theory]
    [InlineData(false, "release false")]
    [InlineData(true, null)]
    public void A_plain_button_counts_every_release_of_the_mouse_even_of_a_press_elsewhere(bool dontSend, string? expected)
    {
        using var rig = ButtonRig(ControllerType.Button, dontSend);
        // This press misses and raises nothing, yet the release that follows still counts for a
        // plain button. It is a false release, so DontSendFalseRelease silences it.
        rig.Press(300f, 0f);
        Assert.Empty(rig.Take());
        rig.Release();
        Assert.Equal(expected is null ? [] : [expected], rig.Take());
    }

    [Fact]
    public void A_mouse_button_ignores_releases_of_presses_elsewhere()
    {
        using var rig = ButtonRig(ControllerType.MouseButton);
        rig.Press(300f, 0f);
        rig.Release();
        Assert.Empty(rig.Take());
    }

    [Fact]
    public void Leaving_the_button_while_held_is_a_soft_release_and_coming_back_shows_touch_again()
    {
        using var rig = ButtonRig(ControllerType.MouseButton);
        rig.Press(0f, 0f);
        rig.Take();
        // The mouse stays down throughout. Going out raises only "soft" and restores the idle
        // colour; coming back raises no second "input", and the colour alone shows the touch. The
        // final release is therefore still a real one.
        rig.DragTo(300f, 0f);
        Assert.Equal(["soft"], rig.Take());
        Assert.Equal(Color.White, rig.Knob.Color);
        rig.DragTo(0f, 0f);
        Assert.Empty(rig.Take());
        Assert.Equal(new Color(1f, 0f, 0f, 1f), rig.Knob.Color);
        rig.Release();
        Assert.Equal(["release true"], rig.Take());
    }

    [Fact]
    public void The_custom_key_presses_the_button_and_the_mouse_is_ignored_while_it_is_held()
    {
        using var rig = ButtonRig(ControllerType.MouseButton, key: KeyCode.Space);
        rig.Input.Hold(KeyCode.Space);
        rig.Host.RunFrame();
        Assert.Equal(["input"], rig.Take());
        // Space is still held here, so a full click over the button leaves no trace. The release
        // is raised only once the key goes up.
        rig.Press(0f, 0f);
        rig.Release();
        Assert.Empty(rig.Take());
        rig.Input.Release(KeyCode.Space);
        rig.Host.RunFrame();
        Assert.Equal(["release true"], rig.Take());
        Assert.False(rig.Controller.IsTouched);
    }
}
