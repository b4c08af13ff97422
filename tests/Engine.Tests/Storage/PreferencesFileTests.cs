namespace Pavo.Engine.Tests.Storage;

/// <summary>The preferences file's exact bytes, and a warm save that makes no garbage.</summary>
public class PreferencesFileTests
{
    /// <summary>A SafeFileHandle on 64-bit Linux: each save opens a new temporary file, and its handle is an object.</summary>
    private const int HandleBytes = 64;

    [Fact]
    public void The_file_is_indented_with_keys_in_ordinal_order_and_floats_json_cannot_hold_as_texts()
    {
        using var folder = new TempFolder();
        var store = PreferencesStore.OpenIn(folder.Path);
        store.Save();
        Assert.Equal("{\n  \"version\": 1,\n  \"ints\": {},\n  \"floats\": {},\n  \"strings\": {}\n}\n", File.ReadAllText(store.FilePath));

        store.SetInt("b", 2);
        store.SetInt("B", int.MinValue);
        store.SetInt("a", int.MaxValue);
        store.SetFloat("volume", 0.1f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.PositiveInfinity);
        store.SetFloat("-inf", float.NegativeInfinity);
        store.SetString("name", "Zoë \"quoted\"\n\\ <&> 日本 😀");
        store.SetString("É", "");
        store.Save();

        Assert.Equal(
            """
            {
              "version": 1,
              "ints": {
                "B": -2147483648,
                "a": 2147483647,
                "b": 2
              },
              "floats": {
                "-inf": "-Infinity",
                "inf": "Infinity",
                "nan": "NaN",
                "volume": 0.1
              },
              "strings": {
                "name": "Zoë \"quoted\"\n\\ <&> 日本 \uD83D\uDE00",
                "É": ""
              }
            }

            """,
            File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void A_warm_save_allocates_no_more_than_the_handle_of_its_file()
    {
        using var folder = new TempFolder();
        var store = PreferencesStore.OpenIn(folder.Path);
        for (int i = 0; i < 40; i++)
        {
            store.SetInt("int" + i, i);
            store.SetFloat("float" + i, i / 3f);
            store.SetString("text" + i, "é \"" + i);
        }
        store.Save();

        // The least of a few saves: the runtime may now and then allocate on this thread for its
        // own reasons (a method compiled again while the machine is busy), never at every save.
        long spent = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            store.SetInt("int7", 1_000_000_000 + round);
            store.SetString("text3", "a longer text than the one before" + new string('!', round));
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.Save();
            spent = System.Math.Min(spent, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(spent <= HandleBytes, $"the save allocated {spent} bytes");
        Assert.Equal(1_000_000_002, PreferencesStore.OpenIn(folder.Path).GetInt("int7"));
    }
}
