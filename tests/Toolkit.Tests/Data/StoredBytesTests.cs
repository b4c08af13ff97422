using System.Text;
using Pavo.Engine;
using Pavo.Toolkit.Data;
using static Pavo.Toolkit.Data.PAVO_Database;

namespace Pavo.Toolkit.Tests.Data;

/// <summary>
/// What a save puts on the disk: byte for byte what the serializer writes for the records that
/// loading reads (so files written before and after load alike), and, once warm, no garbage
/// beyond the handles of the files it opens.
/// </summary>
public class StoredBytesTests
{
    /// <summary>
    /// A SafeFileHandle on 64-bit Linux, the one object an opened file needs: the write goes
    /// through it, and it cannot be kept, since each save opens a new temporary file.
    /// </summary>
    private const int HandleBytes = 64;

    private const string Texts = "quote \" back\\slash /slash line\nfeed\r\ttab \u0001\u001f <tag>&'amp' é ü ß 日本語 😀 \u2028\u2029 \u007f";

    public static TheoryData<string> Databases() => new(DatabaseCases.Keys);

    private static readonly Dictionary<string, Func<MData?[]>> DatabaseCases = new()
    {
        ["empty"] = () => [],
        ["only empty slots"] = () => [null, null],
        ["ints"] = () =>
        [
            new IntData { id = 0, DataName = "Coins", value = 250, HighestValue = 900, InitialValue = 10, EnableMin = true, MinValue = -5 },
            new IntData { id = 7, DataName = "Low", value = int.MinValue, HighestValue = -1, MinValue = int.MinValue, EnableMax = true, MaxValue = int.MaxValue },
            new IntData { id = int.MaxValue, DataName = "High", value = int.MaxValue, HighestValue = int.MaxValue },
        ],
        ["floats"] = () =>
        [
            new FloatData { id = 0, DataName = "Tenth", value = 0.1f, HighestValue = 1f / 3f, InitialValue = -0f, MinValue = float.Epsilon, MaxValue = float.MaxValue },
            new FloatData { id = 1, DataName = "Big", value = 123456.79f, HighestValue = 3.4e38f, InitialValue = 1e-7f, EnableMin = true, MinValue = -float.MaxValue },
            new FloatData { id = 2, DataName = "Named", value = float.NaN, HighestValue = float.PositiveInfinity, InitialValue = float.NegativeInfinity, MaxValue = float.NaN },
        ],
        ["strings with escapes and non-ASCII"] = () =>
        [
            new StringData { id = 0, DataName = Texts, value = Texts, InitialValue = Texts },
            new StringData { id = 1, DataName = "Absent", value = null!, InitialValue = null! },
            new StringData { id = 2, DataName = "", value = "", InitialValue = "" },
            // Halves of surrogate pairs standing alone.
            new StringData { id = 3, DataName = "Torn \ud800", value = "half a pair \udc00 \ud83d", InitialValue = "\ud800" },
        ],
        ["bools"] = () =>
        [
            new BoolData { id = 0, DataName = "Music", value = true, InitialValue = false },
            new BoolData { id = 1, DataName = "Sound", value = false, InitialValue = true },
        ],
        ["kinds mixed with empty slots"] = () =>
        [
            null,
            new BoolData { id = 4, DataName = "Seen", value = true },
            new IntData { id = 2, DataName = "Level", value = 3, HighestValue = 3 },
            null,
            new StringData { id = 9, DataName = "Skin", value = "Rot" },
            new FloatData { id = 1, DataName = "Volume", value = 0.75f, HighestValue = 1f },
            new IntData { id = 3, DataName = "Gems", value = -12, HighestValue = 40 },
        ],
        ["many entries"] = () => Many(1000),
    };

    [Theory]
    [MemberData(nameof(Databases))]
    public void A_save_writes_the_bytes_the_serializer_writes_for_the_records(string name)
    {
        using var fixture = new DataStoreFixture();
        var db = DataStoreFixture.Database("Bytes", DatabaseCases[name]());

        db.Save();
        db.Save(); // a second save, through the buffer the first one left, writes the same

        var values = Encoding.UTF8.GetBytes(PlainJson.Serialize(Records(db)));
        var schema = Encoding.UTF8.GetBytes(PlainJson.Serialize(db.BuildSchemaFromDb()));
        Assert.Equal(values, File.ReadAllBytes(db.SavePath));
        Assert.Equal(values, File.ReadAllBytes(db.BackupPath));
        if (db.Entries.Any(e => e is not null))
            Assert.Equal(schema, File.ReadAllBytes(db.SchemaPath));
        else
            Assert.False(File.Exists(db.SchemaPath)); // nothing to describe and nothing stored to replace
        Assert.Empty(Directory.GetFiles(db.BaseDir, "*.tmp"));
        Assert.Empty(fixture.Warnings);

        db.UseInternalStorage = true;
        db.Save();
        Assert.Equal(Encoding.UTF8.GetString(values), Preferences.GetString(db.ValuesPrefsKey));
    }

    [Fact]
    public void A_warm_save_allocates_no_more_than_the_handles_of_the_files_it_opens()
    {
        using var fixture = new DataStoreFixture();
        var db = fixture.Loaded("Warm", Many(200));
        var coins = db.Get<IntData>("int0")!;
        var text = db.Get<StringData>("text7")!;
        text.Value = Texts;
        db.Save();

        // Longer numbers and texts than the level started with: the buffer has room for them.
        // The least of a few saves each: the runtime may now and then allocate on this thread for
        // its own reasons (a method compiled again while the machine is busy), never at every save.
        long values = long.MaxValue, both = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            coins.Set(1_000_000_000 + round);
            text.Value = Texts + new string('!', round + 1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            db.SaveToJson(); // the values and their backup
            values = Math.Min(values, GC.GetAllocatedBytesForCurrentThread() - before);
            before = GC.GetAllocatedBytesForCurrentThread();
            db.Save(); // and the schema
            both = Math.Min(both, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(values <= 2 * HandleBytes, $"the values save allocated {values} bytes");
        Assert.True(both <= 3 * HandleBytes, $"the save of values and schema allocated {both} bytes");
        Assert.Contains("\"v\":1000000002", File.ReadAllText(db.SavePath));
        Assert.Empty(fixture.Warnings);
    }

    [Fact]
    public void A_save_follows_a_changed_key_or_data_folder_and_remakes_a_removed_folder()
    {
        using var fixture = new DataStoreFixture();
        var db = fixture.Loaded("First", new IntData { id = 0, DataName = "Coins", value = 5 });
        var first = db.SavePath;

        db.databaseKey = "Second";
        db.SaveToJson();
        Assert.Equal(Path.Combine(fixture.Folder, "PAVO", "Second.json"), db.SavePath);
        Assert.True(File.Exists(db.SavePath) && File.Exists(first));

        Directory.Delete(db.BaseDir, recursive: true);
        db.Save();
        Assert.True(File.Exists(db.SavePath) && File.Exists(db.SchemaPath));

        var other = Path.Combine(fixture.Folder, "other");
        using (DataFolder.UseOnThisThread(other))
        {
            db.SaveToJson();
            Assert.Equal(Path.Combine(other, "PAVO", "Second.json"), db.SavePath);
            Assert.True(File.Exists(db.SavePath));
        }
        Assert.Equal(Path.Combine(fixture.Folder, "PAVO", "Second.json"), db.SavePath);
        Assert.Empty(fixture.Warnings);
    }

    /// <summary>The records the values store holds for the entries, as loading reads them.</summary>
    private static SaveFile Records(PAVO_Database db)
    {
        var file = new SaveFile();
        foreach (var e in db.Entries)
        {
            switch (e)
            {
                case IntData i:
                    file.ints.Add(new I { id = i.id, v = i.value, h = i.HighestValue });
                    break;
                case FloatData f:
                    file.floats.Add(new F { id = f.id, v = f.value, h = f.HighestValue });
                    break;
                case StringData s:
                    file.strings.Add(new S { id = s.id, v = s.value ?? "" });
                    break;
                case BoolData b:
                    file.bools.Add(new B { id = b.id, v = b.value });
                    break;
            }
        }
        return file;
    }

    /// <summary>In every ten entries four integers, three floats, two texts and a flag, their values all different.</summary>
    private static MData?[] Many(int count)
    {
        var entries = new MData?[count];
        for (int n = 0; n < count; n++)
        {
            entries[n] = (n % 10) switch
            {
                < 4 => new IntData { id = n, DataName = "int" + n, value = n * 7919, HighestValue = n * 7919 + 3, MaxValue = n },
                < 7 => new FloatData { id = n, DataName = "float" + n, value = n * 0.37f, HighestValue = n * 1.5f, InitialValue = n / 7f },
                < 9 => new StringData { id = n, DataName = "text" + n, value = "player text " + n + " é", InitialValue = "\"" + n },
                _ => new BoolData { id = n, DataName = "flag" + n, value = n % 3 == 0 },
            };
        }
        return entries;
    }
}
