namespace Pavo.Engine;

/// <summary>The points of start-up where hooks run, in this order.</summary>
public enum StartupPhase
{
    /// <summary>First of all: reset static registries left from an earlier run.</summary>
    SubsystemRegistration = 0,

    /// <summary>After registration, before the first scene loads.</summary>
    BeforeSceneLoad = 1,

    /// <summary>After the first scene has loaded and its objects have woken.</summary>
    AfterSceneLoad = 2,
}

/// <summary>
/// Marks a static method with no parameters (or one <see cref="World"/> parameter) that runs at
/// a point of start-up. The world being started is current while it runs.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RuntimeInitializeAttribute(StartupPhase phase = StartupPhase.AfterSceneLoad) : Attribute
{
    public StartupPhase Phase { get; } = phase;
}
