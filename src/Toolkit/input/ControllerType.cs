namespace Pavo.Toolkit.Input;

/// <summary>What a <see cref="PAVO_Controller"/> is on screen.</summary>
public enum ControllerType
{
    /// <summary>A joystick whose origin stays put.</summary>
    StaticJoystick = 0,
    /// <summary>A joystick whose origin moves to the press.</summary>
    DynamicJoystick = 1,
    /// <summary>A button pressed by a touch or hovered by the mouse.</summary>
    Button = 2,
    /// <summary>A button that needs a real press of the mouse or a finger.</summary>
    MouseButton = 3,
}
