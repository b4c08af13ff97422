namespace Pavo.Bench;

/// <summary>The game's content folder, found from the benchmark's own folder up to the repository.</summary>
public static class BenchContent
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "src", "Game", "content");
            if (File.Exists(Path.Combine(dir.FullName, "Pavo.sln")) && Directory.Exists(content))
                return content;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
