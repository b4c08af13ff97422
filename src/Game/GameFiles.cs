using Pavo.Desktop.Rendering;

namespace Pavo.Game;

/// <summary>
/// The files the game needs beside its executable. An archive unpacked in part (or a folder
/// copied without its content) is reported by what is missing, before anything tries to use it.
/// </summary>
public static class GameFiles
{
    /// <summary>What must be beside the program in every run: the build list and the content settings.</summary>
    private static readonly string[] Always = ["content/build.json", "content/settings.json"];

    /// <summary>What a window also needs: the label font and the icon.</summary>
    private static readonly string[] ForWindow = ["content/fonts/DejaVuSans.ttf", "content/icon.png"];

    /// <summary>The missing files of <paramref name="folder"/> (the program's own folder unless told), as paths relative to it.</summary>
    public static IReadOnlyList<string> Missing(bool window, string? folder = null, Func<bool>? windowLibraryPresent = null)
    {
        folder ??= AppContext.BaseDirectory;
        var missing = new List<string>();
        foreach (var file in window ? Always.Concat(ForWindow) : Always)
        {
            if (!File.Exists(Path.Combine(folder, file)))
                missing.Add(file);
        }
        if (window && !(windowLibraryPresent ?? WindowLibrary.IsPresent)())
            missing.Add(WindowLibrary.FileName);
        return missing;
    }

    /// <summary>The message that names what is missing and what to do about it.</summary>
    public static string Describe(IReadOnlyList<string> missing, string? folder = null) =>
        $"the game's files are incomplete: {string.Join(", ", missing)} {(missing.Count == 1 ? "is" : "are")} missing beside the program in "
        + $"{folder ?? AppContext.BaseDirectory}. Unpack the whole archive again.";
}
