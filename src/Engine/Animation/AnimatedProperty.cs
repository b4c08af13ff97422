namespace Pavo.Engine;

/// <summary>A local transform value a clip's curve drives: position, rotation (Euler degrees) or scale, by axis.</summary>
public enum AnimatedProperty
{
    PositionX = 0,
    PositionY = 1,
    PositionZ = 2,
    RotationX = 3,
    RotationY = 4,
    RotationZ = 5,
    ScaleX = 6,
    ScaleY = 7,
    ScaleZ = 8,
}
