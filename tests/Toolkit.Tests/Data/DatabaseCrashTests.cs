using Pavo.Tests.Shared;
using Pavo.CrashHost;
using Pavo.Engine;
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Tests.Data;

/// <summary>
/// Runs the crash host, which changes and saves a database in a loop, and kills it at random
/// moments. After every kill the values and schema files must load with no warning, each hold
/// one whole save between the last the host finished and the last it began, and the schema
/// may trail the values by at most the one save in between.
/// </summary>
public class DatabaseCrashTests
{
    private const int Kills = 24;

    [Fact]
    public void A_process_killed_while_saving_leaves_whole_values_and_schema_files()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-db-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var seed = Environment.TickCount;
            var random = new Random(seed);
            var onDisk = 0;
            var schemaOnDisk = 0;
            for (var kill = 0; kill < Kills; kill++)
            {
                var delay = random.Next(1, 61);
                var run = CrashHostProcess.Start("database", folder);
                var (started, began, finished) = run.KillWhileSaving(delay);
                var context = $"kill {kill} after {delay} ms (seed {seed}): started {started}, began {began}, finished {finished}; {run.Errors}";
                Assert.True(started == onDisk, $"host started from {started}, the files held {onDisk}; {context}");

                var (values, schema) = LoadAndCheck(folder, context);
                Assert.True(values >= finished && values <= began, $"values hold save {values}; {context}");
                // Each save writes the values, then the schema: the schema is this run's last
                // finished save or the one after it, or, if no save finished, what was there before.
                var schemaWhole = schema <= values && (schema >= values - 1 || schema == schemaOnDisk)
                    && (finished == started || schema >= finished);
                Assert.True(schemaWhole, $"schema holds save {schema} (before the run {schemaOnDisk}), values {values}; {context}");
                onDisk = values;
                schemaOnDisk = schema;
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the database as the game does and returns the save numbers its two files hold.</summary>
    private static (int Values, int Schema) LoadAndCheck(string folder, string context)
    {
        using var host = new HeadlessHost(dataFolder: folder);
        var db = DatabaseMode.Build();
        // No schema file yet (killed inside the first save) stands for save 0: the asset's own definitions.
        var schema = db.LoadSchema() ?? db.BuildSchemaFromDb();
        host.World.RegisterAsset(db);
        Assert.True(host.Log.Lines(LogLevel.Warning).Count == 0, $"{string.Join(" | ", host.Log.Lines(LogLevel.Warning))}; {context}");
        Assert.True(db.Initialized, context);

        var n = db.Get<IntData>("int0")!.value;
        var m = schema.ints[0].start;
        Assert.Equal(DatabaseMode.Ints + DatabaseMode.Floats + DatabaseMode.Texts + DatabaseMode.Flags, db.Entries.Count);
        foreach (var entry in db.Entries)
        {
            switch (entry)
            {
                case IntData i:
                    Assert.True(i.value == n && i.HighestValue == n && i.InitialValue == m, $"{i}: torn values or schema; {context}");
                    break;
                case FloatData f:
                    Assert.True(f.value == n / 2f, $"{f}; {context}");
                    break;
                // Save 0 is the asset as designed, written at the first start: empty texts, flags off.
                case StringData s:
                    Assert.True(s.value == (n == 0 ? "" : DatabaseMode.TextFor(n)), $"{s}; {context}");
                    break;
                case BoolData b:
                    Assert.True(b.value == (n != 0 && n % 2 == 0), $"{b}; {context}");
                    break;
            }
        }
        Assert.True(schema.ints.TrueForAll(r => r.start == m), $"torn schema; {context}");
        return (n, m);
    }
}
