namespace Pavo.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene in screen pixels; the canvas follows the screen size.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>A flat panel placed in the scene by its transform and seen through a camera.</summary>
    WorldSpace = 1,
}
