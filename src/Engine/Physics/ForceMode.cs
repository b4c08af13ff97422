namespace Pavo.Engine;

/// <summary>How <see cref="RigidBody.AddForce"/> and its relatives apply what they are given.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (depends on mass).</summary>
    Force = 0,
    /// <summary>An acceleration, applied over the next physics step (ignores mass).</summary>
    Acceleration = 1,
    /// <summary>An impulse, applied at once (depends on mass).</summary>
    Impulse = 2,
    /// <summary>A change of velocity, applied at once (ignores mass).</summary>
    VelocityChange = 3,
}
