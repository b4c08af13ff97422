using Pavo.Engine;

namespace Pavo.Desktop.Host;

/// <summary>
/// Turns the window's focus and minimised state, looked at once a frame, into the world's
/// application notifications: losing or regaining focus, and pausing while minimised.
/// The window starts focused and shown, so nothing is sent until that changes.
/// </summary>
public sealed class WindowStateTracker
{
    private readonly World _world;
    private bool _focused = true;
    private bool _minimised;

    public WindowStateTracker(World world) => _world = world;

    public bool Focused => _focused;

    public bool Paused => _minimised;

    public void Observe(bool focused, bool minimised)
    {
        // Going away: focus is lost before the pause; coming back: the pause ends first.
        if (!focused && _focused)
        {
            _focused = false;
            _world.NotifyFocus(false);
        }
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _world.NotifyPause(minimised);
        }
        if (focused && !_focused)
        {
            _focused = true;
            _world.NotifyFocus(true);
        }
    }
}
