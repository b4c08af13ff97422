namespace Pavo.Game.Tests.Window;

/// <summary>
/// A test that drives the game's real window on a virtual screen. It needs xvfb-run and
/// xdotool, which the CI script installs; on a machine without them it is skipped and says why.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var missing = new[] { "xvfb-run", "xdotool" }.Where(tool => Tools.Find(tool) is null).ToList();
        if (!OperatingSystem.IsLinux())
            Skip = "the window test drives an X virtual screen, which needs Linux";
        else if (missing.Count > 0)
            Skip = $"{string.Join(" and ", missing)} not found on PATH (install the xvfb and xdotool packages; .ci/run does)";
    }
}

internal static class Tools
{
    /// <summary>The full path of an executable found on PATH, or null.</summary>
    public static string? Find(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
