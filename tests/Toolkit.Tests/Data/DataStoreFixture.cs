using Pavo.Engine;
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Tests.Data;

/// <summary>
/// A headless game in its own temporary data folder (removed afterwards). Its log keeps every
/// line, so tests read warnings back with <see cref="Warnings"/>.
/// </summary>
public sealed class DataStoreFixture : IDisposable
{
    public DataStoreFixture(float fixedDeltaTime = 0.1f)
    {
        Host = new HeadlessHost(fixedDeltaTime);
    }

    public string Folder => Host.DataFolderPath;

    public HeadlessHost Host { get; }

    public IReadOnlyList<string> Warnings => Host.Log.Lines(LogLevel.Warning);

    public float Now => Host.World.Time.UnscaledTime;

    /// <summary>A database that has not been initialised: its entries have no owner yet.</summary>
    public static PAVO_Database Database(string key, params MData?[] entries) =>
        new() { databaseKey = key, Name = key + "_asset", entries = entries.ToList() };

    /// <summary>A database loaded into the running game, as content loading does it.</summary>
    public PAVO_Database Loaded(string key, params MData?[] entries)
    {
        var db = Database(key, entries);
        Host.World.RegisterAsset(db);
        return db;
    }

    public static IntData Int(int id, string name, int initial = 0, int? max = null, int? min = null) => new()
    {
        id = id, DataName = name, InitialValue = initial, value = initial,
        EnableMax = max.HasValue, MaxValue = max ?? 100, EnableMin = min.HasValue, MinValue = min ?? 0,
    };

    public void Dispose() => Host.Dispose();
}
