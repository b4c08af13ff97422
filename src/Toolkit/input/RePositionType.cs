namespace Pavo.Toolkit.Input;

/// <summary>Where a joystick rests after a release.</summary>
public enum RePositionType
{
    ReturnToIdlePostion = 0,
    StayWhereRelease = 1,
}
