/*
 * Measures reads and then saves on one preferences store in a temporary folder with a unique name,
 * removed again even if a step throws. Both parts warm up untimed first, then divide elapsed time
 * and this thread's allocated bytes by the number of operations.
 */
using System.Diagnostics;
using Pavo.Engine;

namespace Pavo.Bench.Storage;

/// <summary>
/// Preferences: bytes allocated per read once warmed up (the target is none), and the time and
/// bytes of a save of a store of typical size (it includes a flush to the disk; the bytes should
/// be only the handle of the file it opens).
/// </summary>
public sealed class PreferencesBench : IBenchmark
{
    public string Name => "prefs";

    public string Description => "preferences: bytes allocated per read, time and bytes per save";

    public int Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = PreferencesStore.OpenIn(folder);
            for (var i = 0; i < 50; i++)
            {
                store.SetInt("int" + i, i);
                store.SetFloat("float" + i, i * 0.25f);
                store.SetString("text" + i, "value " + i);
            }

            const int reads = 1_000_000;
            // The warm-up sum is carried into the checksum, so it covers 1,001,000 rounds. Each
            // adds 7 + 2 + 7 = 16, which makes 16,016,000 when the stored values are read back
            // correctly.
            var sum = ReadMany(store, 1000);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            sum += ReadMany(store, reads);
            clock.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"prefs read: {reads * 3:N0} reads, {allocated / (double)(reads * 3):F3} bytes allocated per read, {clock.Elapsed.TotalNanoseconds / (reads * 3):F1} ns per read (checksum {sum})");

            const int saves = 200;
            store.Save();
            before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (var i = 0; i < saves; i++)
            {
                // From the second round on this gives the save a changed value; the first round
                // sets the 0 that int0 already holds. Its cost is part of the per-save figures.
                store.SetInt("int0", i);
                store.Save();
            }
            clock.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var size = new FileInfo(store.FilePath).Length;
            Console.WriteLine($"prefs save: {saves} saves of {size:N0} bytes, {clock.Elapsed.TotalMilliseconds / saves:F3} ms per save, {allocated / (double)saves:F0} bytes allocated per save");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// One round makes three reads, one of each type, which is why the caller divides by reads * 3.
    /// Returning the sum keeps the results in use.
    /// </summary>
    private static long ReadMany(PreferencesStore store, int count)
    {
        long sum = 0;
        for (var i = 0; i < count; i++)
        {
            sum += store.GetInt("int7");
            // The cast drops the fraction on each read: float9 holds 9 * 0.25 = 2.25 and adds 2.
            sum += (long)store.GetFloat("float9");
            sum += store.GetString("text3").Length;
        }
        return sum;
    }
}
