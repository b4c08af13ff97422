/*
 * Writes a small copy of the game into a temporary folder, leaves out chosen files, and compares
 * what GameFiles.Missing reports with the expected list. When something is missing, the message
 * from GameFiles.Describe must name the folder and each missing file. The last test asks the same
 * of the folder the tests run from.
 */
namespace Pavo.Game.Tests;

/// <summary>An incomplete copy of the game is named by what it lacks, for a headless run and for a window.</summary>
public class GameFilesTests
{
    private static readonly string[] Complete =
        ["content/build.json", "content/settings.json", "content/fonts/DejaVuSans.ttf", "content/icon.png"];

    [Theory]
    [InlineData(false, true, "", "")]
    [InlineData(true, true, "", "")]
    [InlineData(false, true, "content/build.json", "content/build.json")]
    // A headless run draws nothing: the font and the icon are not needed, nor the window library.
    [InlineData(false, false, "content/fonts/DejaVuSans.ttf content/icon.png", "")]
    [InlineData(true, true, "content/fonts/DejaVuSans.ttf", "content/fonts/DejaVuSans.ttf")]
    [InlineData(true, false, "content/settings.json", "content/settings.json WINDOWLIB")]
    public void Missing_files_are_listed_for_what_the_run_needs(bool window, bool libraryPresent, string removed, string expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-files-" + Guid.NewGuid().ToString("N"));
        try
        {
            // An empty list removes nothing. No row removes more than two of the four files, so
            // the folder exists when it is deleted at the end.
            foreach (var file in Complete.Except(removed.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, file))!);
                File.WriteAllText(Path.Combine(folder, file), "x");
            }
            // The library check is passed in, so the row decides its answer and not the machine.
            var missing = GameFiles.Missing(window, folder, () => libraryPresent);
            // WINDOWLIB becomes the library's file name before the split. The order counts too:
            // the last row expects the settings file first, then the library.
            var want = expected.Replace("WINDOWLIB", Pavo.Desktop.Rendering.WindowLibrary.FileName)
                .Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(want, missing);
            if (missing.Count > 0)
            {
                var message = GameFiles.Describe(missing, folder);
                Assert.Contains(folder, message);
                Assert.All(missing, m => Assert.Contains(m, message));
                Assert.Contains("Unpack the whole archive again", message);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_build_beside_the_tests_is_complete_and_finds_its_window_library()
    {
        Assert.Empty(GameFiles.Missing(window: true));
    }
}
