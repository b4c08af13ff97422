using Pavo.Engine;
using Pavo.Toolkit.Data;

namespace Pavo.Game;

/// <summary>
/// Recording a run and playing one back: the checks that keep a replay honest (the same
/// content, step and seed), the stored files a replay starts from (in a folder of its own,
/// never the player's), and the stored values the state digest includes.
/// </summary>
internal static class GameReplay
{
    public const float DefaultStep = 1f / 60f;

    private static string ContentFolder(GameOptions options) =>
        options.ContentDir is { } dir ? Path.GetFullPath(dir) : Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Reads and checks a recording against this game and the options; null with the reason when it cannot be replayed.</summary>
    public static ReplayFile? Load(GameOptions options, out string error)
    {
        error = "";
        ReplayFile file;
        try
        {
            file = ReplayFile.Load(options.Replay!);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException ? $"the recording '{options.Replay}' does not exist." : e.Message;
            return null;
        }
        if (file.Frames.Count == 0)
        {
            error = $"the recording '{options.Replay}' holds no frames.";
            return null;
        }
        var content = ReplayFile.ContentVersionOf(ContentFolder(options));
        if (file.ContentVersion != content)
        {
            error = $"the recording was made with other content (content {file.ContentVersion}, game {file.GameVersion}); this game's content is {content} "
                + $"(game {Application.Version}), so the run would not repeat itself. Record it again with this build.";
            return null;
        }
        if (options.FixedStep is { } step && step != file.FixedStep)
        {
            error = $"the recording was made at a fixed step of {file.FixedStep:0.######} s; it cannot be replayed at {step:0.######} s (leave --fixed-step out).";
            return null;
        }
        if (options.Seed is { } seed && seed != file.Seed)
        {
            error = $"the recording was made with seed {file.Seed}; it cannot be replayed with seed {seed} (leave --seed out).";
            return null;
        }
        return file;
    }

    /// <summary>A fresh data folder holding the stored files the recording started from.</summary>
    public static string PrepareDataFolder(ReplayFile file)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        file.WriteStartFiles(folder);
        return folder;
    }

    public static ReplayFile NewRecording(GameOptions options, int seed, string dataFolder) => new()
    {
        Seed = seed,
        FixedStep = options.FixedStep ?? DefaultStep,
        ContentVersion = ReplayFile.ContentVersionOf(ContentFolder(options)),
        GameVersion = Application.Version,
        Scene = options.Scene,
        Autoplay = options.Autoplay?.ToString(),
        StartFiles = ReplayFile.ReadStartFiles(dataFolder),
    };

    /// <summary>Folds the main database's stored values into every state digest of <paramref name="world"/>.</summary>
    public static void DigestStoredValues(World world)
    {
        PAVO_Database? db = null;
        StateDigest.Contributors(world).Add((w, digest) =>
        {
            db ??= ContentLibrary.For(w).TryLoadAsset<PAVO_Database>("data/main_db.json").ValueOrDefault;
            if (db is null)
                return;
            foreach (var entry in db.entries)
            {
                if (entry is not null)
                    digest.Add(entry.ToString());
            }
        });
    }

    public static string Describe(ulong digest) => digest.ToString("x16");
}
