/*
 * Checks how DataFolder picks the folder for saved data and how it turns relative paths into full
 * ones inside it. Locate takes its variable lookup as an argument, so the precedence tests leave
 * the real environment alone. The path tests call ResolveIn with a temporary folder, and the last
 * one goes through Current and Resolve with a folder set for the thread.
 */
namespace Pavo.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// The first source that is set wins, and an empty text counts as not set. The command line and
    /// PAVO_DATA_DIR are used as they are, while the other two get a pavo-runner folder added:
    /// "/xdg" gives "/xdg/pavo-runner".
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string> Precedence => new()
    {
        // command line, PAVO_DATA_DIR, XDG_DATA_HOME, HOME -> chosen folder
        { "/cli", "/env", "/xdg", "/home/p", "/cli" },
        { null, "/env", "/xdg", "/home/p", "/env" },
        { "", "/env", "/xdg", "/home/p", "/env" },
        { null, null, "/xdg", "/home/p", "/xdg/pavo-runner" },
        { null, "", "/xdg", "/home/p", "/xdg/pavo-runner" },
        { null, null, null, "/home/p", "/home/p/.local/share/pavo-runner" },
        { null, null, "", "/home/p", "/home/p/.local/share/pavo-runner" },
        // A relative XDG_DATA_HOME is not valid and is ignored.
        { null, null, "relative/xdg", "/home/p", "/home/p/.local/share/pavo-runner" },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void Location_follows_command_line_then_variable_then_xdg_then_home(
        string? commandLine, string? pavo, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["PAVO_DATA_DIR"] = pavo,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };

        var chosen = DataFolder.Locate(commandLine, name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, chosen);
    }

    [Fact]
    public void Location_without_any_source_is_a_clear_error()
    {
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.Locate(null, _ => null));
        Assert.Contains("PAVO_DATA_DIR", error.Message);
    }

    /// <summary>
    /// "PAVO/../../x" goes one level down and two up, so it ends outside although it starts inside.
    /// "a\0b" stays inside but holds a NUL character, which a file name cannot contain.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("PAVO/../../x")]
    [InlineData("..")]
    [InlineData("/etc/x")]
    [InlineData("/")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void Resolve_refuses_paths_that_leave_the_folder(string relative)
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<ArgumentException>(() => DataFolder.ResolveIn(folder.Path, relative));

        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    /// <summary>
    /// What counts is where the path ends: "PAVO/../audio_state.json" comes back into the folder,
    /// and "..x.json" is an ordinary name that begins with dots. Refusing each path that contains
    /// ".." would break both.
    /// </summary>
    [Theory]
    [InlineData("preferences.json", "preferences.json")]
    [InlineData("PAVO/database_Keys.json", "PAVO/database_Keys.json")]
    [InlineData("PAVO/../audio_state.json", "audio_state.json")]
    [InlineData("..x.json", "..x.json")]
    public void Resolve_keeps_paths_inside_the_folder(string relative, string expected)
    {
        using var folder = new TempFolder();

        Assert.Equal(Path.Combine(folder.Path, expected), DataFolder.ResolveIn(folder.Path, relative));
    }

    [Fact]
    public void A_thread_can_use_its_own_folder_which_is_created_on_use_and_restored_after()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "data");
        var before = DataFolder.Current;

        // The override lasts until the returned object is disposed, so keep it in a using block.
        using (DataFolder.UseOnThisThread(folder))
        {
            Assert.Equal(folder, DataFolder.Current);
            // Reading Current does not create the folder; the first Resolve does.
            Assert.False(Directory.Exists(folder));
            Assert.Equal(Path.Combine(folder, "PAVO", "k.json"), DataFolder.Resolve("PAVO/k.json"));
            Assert.True(Directory.Exists(folder));
            Assert.Throws<ArgumentException>(() => DataFolder.Resolve("../k.json"));
        }

        Assert.Equal(before, DataFolder.Current);
    }
}
