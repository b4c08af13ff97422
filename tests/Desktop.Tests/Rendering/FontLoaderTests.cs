/*
 * Checks the font loader's character table, the font file kept in the repository, and the error
 * given for a missing font. The first two tests read only FontLoader.Codepoints. The file test
 * climbs from the test output folder to the solution folder and reads the content there, and the
 * last one calls Load with a path that does not exist.
 */
using Pavo.Desktop.Rendering;

namespace Pavo.Desktop.Tests.Rendering;

public class FontLoaderTests
{
    [Theory]
    [InlineData("+10 x2 -5 ÷3 ×4")]
    [InlineData("Level 12 … 0123456789 %")]
    [InlineData("Ää Éé Ññ Øø Üü ß ÿ ¿ ¡ «»")]
    public void The_atlas_bakes_every_character_that_labels_and_gates_show(string text)
    {
        var baked = FontLoader.Codepoints.ToHashSet();
        // Walks UTF-16 units, so a sample character outside the basic plane would be looked up as
        // two surrogate halves.
        foreach (char c in text)
            Assert.True(baked.Contains(c), $"U+{(int)c:X4} '{c}' is not baked");
    }

    [Fact]
    public void Codepoints_are_ascending_and_unique()
    {
        // Raylib searches the glyph table in order, and duplicates waste atlas space.
        Assert.Equal(FontLoader.Codepoints.Order().Distinct(), FontLoader.Codepoints);
    }

    [Fact]
    public void The_shipped_font_is_a_TrueType_file_with_its_licence_beside_it()
    {
        string folder = Path.Combine(RepositoryRoot(), "src", "Game", "content", "fonts");
        // A TrueType outline font opens with the version bytes 0, 1, 0, 0.
        byte[] header = File.ReadAllBytes(Path.Combine(folder, "DejaVuSans.ttf"))[..4];

        Assert.Equal(new byte[] { 0, 1, 0, 0 }, header);
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(folder, "LICENSE-DejaVu.txt")));
    }

    [Fact]
    public void A_missing_font_file_is_reported_by_path_before_Raylib_is_asked()
    {
        // The fresh GUID keeps the name from matching a file already in the shared temp folder.
        string path = Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid() + ".ttf");
        var error = Assert.Throws<FileNotFoundException>(() => FontLoader.Load(path, 20));
        Assert.Contains(path, error.Message);
    }

    private static string RepositoryRoot()
    {
        // Parent is null at the drive root, which ends the climb and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pavo.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("Pavo.sln not found above " + AppContext.BaseDirectory);
    }
}
