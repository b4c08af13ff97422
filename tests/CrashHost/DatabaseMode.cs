using System.Globalization;
using Pavo.Engine;
using Pavo.Toolkit.Data;

namespace Pavo.CrashHost;

/// <summary>
/// Changes every entry of a database and saves it (values, then schema) in a loop. Save N
/// stores N in every integer entry, N / 2 in every float, "value-N" in every text and N being
/// even in every flag, and N as the initial value of every integer entry, so a torn or mixed
/// values or schema file is easy to see. It starts from the values already on disk through
/// the database's own start-up, and stops with exit code 3 if that start gave a warning.
/// </summary>
public static class DatabaseMode
{
    public const string Key = "crash-db";
    public const int Ints = 120;
    public const int Floats = 60;
    public const int Texts = 60;
    public const int Flags = 20;

    public static string TextFor(int counter) => "value-" + counter.ToString(CultureInfo.InvariantCulture);

    /// <summary>The asset as designers made it: every entry at zero, identifiers still unassigned.</summary>
    public static PAVO_Database Build()
    {
        var db = new PAVO_Database { databaseKey = Key, Name = Key };
        for (var i = 0; i < Ints; i++)
            db.entries.Add(new IntData { DataName = "int" + i, EnableMin = true, MaxValue = int.MaxValue, EnableMax = true });
        for (var i = 0; i < Floats; i++)
            db.entries.Add(new FloatData { DataName = "float" + i });
        for (var i = 0; i < Texts; i++)
            db.entries.Add(new StringData { DataName = "text" + i });
        for (var i = 0; i < Flags; i++)
            db.entries.Add(new BoolData { DataName = "flag" + i });
        return db;
    }

    public static int Run(string dataDir)
    {
        using var host = new HeadlessHost(dataFolder: dataDir, echoLog: true);
        var warned = false;
        host.Log.Written += entry => warned |= entry.Level >= LogLevel.Warning;
        var db = Build();
        host.World.RegisterAsset(db);
        if (warned)
            return 3;

        var counter = db.Get<IntData>("int0")!.Value;
        Console.WriteLine("started " + counter);
        while (true)
        {
            counter++;
            foreach (var entry in db.Entries)
            {
                switch (entry)
                {
                    case IntData i:
                        i.Set(counter);
                        i.InitialValue = counter;
                        break;
                    case FloatData f:
                        f.Set(counter / 2f);
                        break;
                    case StringData s:
                        s.Value = TextFor(counter);
                        break;
                    case BoolData b:
                        b.Value = counter % 2 == 0;
                        break;
                }
            }
            Console.WriteLine("saving " + counter);
            db.Save();
            Console.WriteLine("saved " + counter);
        }
    }
}
