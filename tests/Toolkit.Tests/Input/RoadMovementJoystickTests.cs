/*
 * Checks that an axis passed to Steer moves the runner sideways as a held key does, and that
 * UseJoystick switches screen drags off and on again. Rotation is off in the shared rig, so
 * sideways travel is plain speed times time and X alone tells the result.
 */
using System.Numerics;
using Pavo.Engine;

namespace Pavo.Toolkit.Tests.Input;

/// <summary>The road movement steered by an on-screen joystick's axis instead of screen drags.</summary>
public class RoadMovementJoystickTests
{
    private static RoadRig Rig() => new(setup: m =>
    {
        m.Enable = true;
        m.EnableRotation = false;
        m.SmoothMovement = false;
        m.RoadConstraints = new Vector2(-10f, 10f);
    });

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, -0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_joystick_axis_steers_like_a_key_held_at_that_strength(float axis, float keyFraction)
    {
        using var rig = Rig();
        // One call holds over all 30 frames, until the next call. At a side speed of 5, an axis of
        // -0.5 gives -1.25, 3 is limited to 1 and gives 2.5, and NaN counts as 0.
        rig.Movement.Steer(new Vector2(axis, 0.4f));
        rig.Frames(30);
        float expected = keyFraction * rig.Movement.MaxSideSpeed * rig.Dt * 30;
        Assert.Equal(expected, rig.Position.X, 3);

        rig.Movement.Steer(Vector2.Zero);
        float x = rig.Position.X;
        rig.Frames(10);
        Assert.Equal(x, rig.Position.X, 4);
    }

    [Fact]
    public void With_the_joystick_on_a_drag_on_the_screen_steers_nothing_and_keys_still_do()
    {
        using var rig = Rig();
        rig.Movement.UseJoystick(true);
        rig.Frames(1, i => { i.MousePosition = new Vector2(400f, 300f); i.MouseDown(); });
        rig.Frames(10, i => i.MousePosition += new Vector2(40f, 0f));
        Assert.Equal(0f, rig.Position.X, 4);
        rig.Frames(1, i => i.MouseUp());
        rig.Hold(10, KeyCode.D);
        Assert.True(rig.Position.X > 0.5f);

        rig.Movement.UseJoystick(false);
        float x = rig.Position.X;
        rig.Frames(1, i => { i.MousePosition = new Vector2(400f, 300f); i.MouseDown(); });
        // The same 400 px drag now moves the runner 400 / 960 x 5 = 2.08 units.
        rig.Frames(10, i => i.MousePosition += new Vector2(40f, 0f));
        Assert.True(rig.Position.X > x + 0.5f);
    }
}
