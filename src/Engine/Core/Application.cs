namespace Pavo.Engine;

/// <summary>The running game as a whole: quitting, and the event raised when it quits.</summary>
public static class Application
{
    /// <summary>Raised once when the game quits. Subscribe and unsubscribe at will.</summary>
    public static event Action? Quitting
    {
        add => World.Current.Quitting += value;
        remove => World.Current.Quitting -= value;
    }

    public static bool IsQuitting => World.CurrentOrNull?.IsQuitting ?? false;

    /// <summary>Asks the host to end after the current frame.</summary>
    public static void Quit() => World.Current.QuitRequested = true;

    /// <summary>The game's version, shown on the home screen.</summary>
    public static string Version { get; set; } = typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
}
