/*
 * Checks the headless host that the other tests stand on: where its data lives, whether
 * preferences survive a restart, and how a bounded wait reports failure.
 */
namespace Pavo.Engine.Tests.Core;

public class HostTests
{
    [Fact]
    public void Preferences_written_in_one_run_are_read_back_from_disk_by_the_next()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pavo-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed before the second opens on the same folder, so the 4 has
            // to come from disk.
            using (new HeadlessHost(dataFolder: folder))
                Preferences.SetInt("Level", 4);
            Assert.True(File.Exists(Path.Combine(folder, PreferencesStore.FileName)));
            using (new HeadlessHost(dataFolder: folder))
                Assert.Equal(4, Preferences.GetInt("Level"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Run_until_names_what_was_not_reached()
    {
        using var host = new HeadlessHost();
        Assert.Equal(3, host.RunUntil(() => host.FrameCount == 3, 10));
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 5, "the crowd has 20 members"));
        Assert.Contains("the crowd has 20 members", e.Message);
        // The successful wait ended at frame 3 and the failed one used up its 5 frames: 3 + 5 = 8.
        Assert.Equal(8, host.FrameCount);
    }

    [Fact]
    public void A_test_host_keeps_its_data_out_of_the_players_folder()
    {
        string folder;
        using (var host = new HeadlessHost())
        {
            folder = host.DataFolderPath;
            Assert.Equal(Path.GetFullPath(folder), DataFolder.Current);
            Preferences.SetInt("x", 1);
        }
        // The path was noted while the host lived; disposing it must delete the folder.
        Assert.False(Directory.Exists(folder));
    }
}
