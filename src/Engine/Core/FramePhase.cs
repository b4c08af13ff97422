namespace Pavo.Engine;

/// <summary>The points of the frame where engine systems run (see <see cref="Behaviour"/> for the whole order).</summary>
public enum FramePhase
{
    /// <summary>After time advances, before the start pass: scene loads that are due.</summary>
    SceneLoads = 0,

    /// <summary>After the start pass, before Update: the physics step and its contact callbacks.</summary>
    Physics = 1,

    /// <summary>After destructions: bookkeeping that wants the settled frame (state reports, UI layout).</summary>
    EndOfFrame = 2,

    /// <summary>Last: drawing, in the desktop only.</summary>
    Draw = 3,
}

/// <summary>An engine system run by the world at one point of every frame.</summary>
public interface IFrameSystem
{
    void Run(World world);
}
