namespace Pavo.Engine;

/// <summary>A rigid body: the volumes on its object and below it move with it.</summary>
public sealed class RigidBody : Component
{
}
