using Pavo.Engine;

namespace Pavo.CrashHost;

/// <summary>
/// Sets and saves preferences in a loop. Every save writes one counter N as an integer, as a
/// float (N / 2), and into <see cref="TextKeys"/> texts, so a torn or mixed file is easy to
/// see. It continues from the counter already on disk, and stops with exit code 3 if the file
/// it starts from gave a warning.
/// </summary>
public static class PrefsMode
{
    public const int TextKeys = 200;
    public const string CounterKey = "counter";
    public const string HalfKey = "half";

    public static string TextKey(int index) => "text" + index.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

    public static string TextFor(int counter) => "value-" + counter.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Sets every value one save of <paramref name="counter"/> holds.</summary>
    public static void Fill(PreferencesStore store, int counter)
    {
        store.SetInt(CounterKey, counter);
        store.SetFloat(HalfKey, counter / 2f);
        var text = TextFor(counter);
        for (var i = 0; i < TextKeys; i++)
            store.SetString(TextKey(i), text);
    }

    public static int Run(string dataDir)
    {
        var warned = false;
        Log.Current.Written += entry => warned |= entry.Level >= LogLevel.Warning;
        var store = PreferencesStore.OpenIn(dataDir);
        if (warned)
            return 3;

        var counter = store.GetInt(CounterKey, 0);
        Console.WriteLine("started " + counter);
        while (true)
        {
            counter++;
            Fill(store, counter);
            Console.WriteLine("saving " + counter);
            store.Save();
            Console.WriteLine("saved " + counter);
        }
    }
}
