namespace Pavo.Toolkit.Input;

/// <summary>How a joystick's direction is snapped.</summary>
public enum ReturnAxis
{
    FreeDirection = 0,
    Snap_8_Direction = 1,
    Snap_4_Direction = 2,
}
