namespace Pavo.Engine;

/// <summary>
/// The points of the frame where engine systems run, in the order the frame runs them (see
/// <see cref="Behaviour"/> for the whole frame). Systems of one phase run in the order they
/// were added; the phases themselves never depend on it.
/// </summary>
public enum FramePhase
{
    /// <summary>After time advances, before the start pass: scene loads that are due.</summary>
    SceneLoads = 0,

    /// <summary>After the start pass: the physics step and its contact callbacks.</summary>
    Physics = 1,

    /// <summary>After physics, before Update: the pointer events of the user interface.</summary>
    Pointer = 2,

    /// <summary>After destructions: bookkeeping that wants the settled frame (state reports, UI layout).</summary>
    EndOfFrame = 3,

    /// <summary>Last: drawing, in the desktop only.</summary>
    Draw = 4,
}

/// <summary>An engine system run by the world at one point of every frame.</summary>
public interface IFrameSystem
{
    void Run(World world);
}
