namespace Pavo.Game.Tests.Levels;

/// <summary>The crowd mode's level files, level 1 first, as the tests play them.</summary>
public static class Levels
{
    public static string Folder => Path.Combine(ContentFilesTests.ContentRoot, "templates", "levels");

    /// <summary>The number of level files shipped: every one of them is played.</summary>
    public static int Count => Directory.GetFiles(Folder, "level*.json").Length;

    public static TheoryData<int> All()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= Count; level++)
            data.Add(level);
        return data;
    }
}
