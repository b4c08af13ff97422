using System.Diagnostics;
using Pavo.Engine;
using Pavo.Toolkit.Data;

namespace Pavo.Bench.Data;

/// <summary>
/// The values store of a database with 1,000 entries: time and bytes allocated per
/// SaveToJson (which includes the flush to the disk, and the backup copy written after it) and
/// per LoadFromJson, and, to tell the disk from the rest, the time of the bare atomic write of
/// the same bytes.
/// </summary>
public sealed class DatabaseJsonBench : IBenchmark
{
    public string Name => "database-json";

    public string Description => "database of 1,000 entries: SaveToJson and LoadFromJson time and bytes allocated";

    public int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 200;
        var folder = Path.Combine(Path.GetTempPath(), "pavo-bench-" + Guid.NewGuid().ToString("N"));
        using var scope = DataFolder.UseOnThisThread(folder);
        try
        {
            var db = Build();
            for (var i = 0; i < 20; i++)
            {
                db.SaveToJson();
                db.LoadFromJson();
            }
            var size = new FileInfo(db.SavePath).Length;
            Console.WriteLine($"database-json: {db.Entries.Count:N0} entries, values file {size:N0} bytes, {rounds} rounds");

            Report("SaveToJson", rounds, db.SaveToJson);
            Report("LoadFromJson", rounds, db.LoadFromJson);
            var bytes = File.ReadAllBytes(db.SavePath);
            var bare = new AtomicFile(Path.Combine(folder, "bare.json"));
            Report("atomic write alone", rounds, () => bare.Write(bytes));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>400 integers, 300 floats, 200 texts and 100 flags, with values that change the text.</summary>
    private static PAVO_Database Build()
    {
        var db = new PAVO_Database { databaseKey = "bench", Name = "bench" };
        for (var i = 0; i < 400; i++)
            db.entries.Add(new IntData { id = db.entries.Count, DataName = "int" + i, value = i * 7919, HighestValue = i * 7919 + 3 });
        for (var i = 0; i < 300; i++)
            db.entries.Add(new FloatData { id = db.entries.Count, DataName = "float" + i, value = i * 0.37f, HighestValue = i * 1.5f });
        for (var i = 0; i < 200; i++)
            db.entries.Add(new StringData { id = db.entries.Count, DataName = "text" + i, value = "player text " + i });
        for (var i = 0; i < 100; i++)
            db.entries.Add(new BoolData { id = db.entries.Count, DataName = "flag" + i, value = i % 3 == 0 });
        return db;
    }

    private static void Report(string what, int rounds, Action operation)
    {
        var times = new double[rounds];
        long allocated = 0;
        for (var i = 0; i < rounds; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            operation();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        Console.WriteLine($"  {what,-20} median {times[rounds / 2]:F3} ms, mean {times.Average():F3} ms, p95 {times[(int)(rounds * 0.95)]:F3} ms, {allocated / (double)rounds / 1024:F1} KiB allocated per call");
    }
}
