namespace Pavo.Toolkit.Input;

/// <summary>Which sources a <see cref="PAVO_Controller"/> reads.</summary>
public enum InputControl
{
    ControlledByScreenTouch_Pointer = 0,
    ControlledByButtons = 1,
    ControlledByBoth = 2,
}
