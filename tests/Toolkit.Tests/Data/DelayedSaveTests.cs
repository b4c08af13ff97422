/*
 * Checks when changed databases reach the disk: one second of unscaled time after the last change,
 * and at once on pause or loss of focus. Start loads a database, creates the saver and clears the
 * file that loading left. Frame and RunTo then advance the host, and See notes the time of each
 * save in _saves. A test that triggers a save outside a frame must call See itself before moving
 * on, or the save is credited to the next frame.
 */
using Pavo.Engine;
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Tests.Data;

/// <summary>
/// The save schedule, driven frame by frame on the headless host (0.1 s a frame). A save is
/// seen as the values file appearing; the test removes it each time to see the next one.
/// </summary>
public class DelayedSaveTests
{
    /// <summary>
    /// The test framework creates a new instance for each test, so the list starts empty.
    /// </summary>
    private readonly List<float> _saves = new();

    [Fact]
    public void A_change_every_half_second_saves_once_one_second_after_the_last()
    {
        using var fixture = new DataStoreFixture();
        var (db, coins) = Start(fixture);
        float lastChange = 0f;

        // Changes fall on frames 5, 10 and so on to 50, the last at about 5 s. The save is due at
        // about 6 s, and running on to 8 s would reveal a second one.
        for (int frame = 1; frame <= 80; frame++)
        {
            Frame(fixture, db);
            if (frame % 5 == 0 && frame <= 50)
            {
                coins.Add(1);
                lastChange = fixture.Now;
            }
        }

        Assert.Equal(10, coins.value);
        var saved = Assert.Single(_saves);
        // The saver acts only on frames, so the save may come up to one frame late; the extra one
        // percent absorbs float rounding.
        Assert.InRange(saved, lastChange + 1f, lastChange + 1f + fixture.Host.FixedDeltaTime * 1.01f);
    }

    [Fact]
    public void A_pause_saves_at_once_and_the_pending_save_still_happens_when_due()
    {
        using var fixture = new DataStoreFixture();
        var (db, coins) = Start(fixture);
        RunTo(fixture, db, 10.0f);
        coins.Add(5);
        float changedAt = fixture.Now;
        RunTo(fixture, db, 10.4f);

        fixture.Host.World.NotifyPause(true);
        // The pause saves without a frame running, so the file is recorded here, at 10.4 s.
        See(fixture, db);
        RunTo(fixture, db, 12f);

        Assert.Equal(2, _saves.Count);
        Assert.InRange(_saves[0], 10.35f, 10.45f);
        // Saving on pause does not cancel the schedule: the change at 10.0 s is still saved at
        // about 11.0 s.
        Assert.InRange(_saves[1], changedAt + 1f, changedAt + 1.11f);
    }

    [Theory]
    [InlineData("pause", true, true)]
    [InlineData("pause", false, false)]
    [InlineData("focus", false, true)]
    [InlineData("focus", true, false)]
    public void Pausing_and_losing_focus_save_every_database_resuming_and_gaining_focus_do_not(string what, bool argument, bool saves)
    {
        using var fixture = new DataStoreFixture();
        var (db, _) = Start(fixture);
        var other = fixture.Loaded("Other", DataStoreFixture.Int(0, "Gems"));
        // Loading wrote this file, and Start has already removed the other one, so a file found
        // below comes from the notification.
        File.Delete(other.SavePath);

        if (what == "pause")
            fixture.Host.World.NotifyPause(argument);
        else
            fixture.Host.World.NotifyFocus(argument);

        Assert.Equal((saves, saves), (File.Exists(db.SavePath), File.Exists(other.SavePath)));
    }

    [Fact]
    public void A_time_scale_of_zero_does_not_delay_saving()
    {
        using var fixture = new DataStoreFixture();
        var (db, coins) = Start(fixture);
        Time.TimeScale = 0f;
        coins.Add(1);

        RunTo(fixture, db, fixture.Now + 1.15f);

        Assert.Single(_saves);
        // Game time never moved, which shows that the scale was in force while the save ran on
        // unscaled time.
        Assert.Equal(0f, fixture.Host.World.Time.Time);
    }

    [Fact]
    public void A_change_made_before_the_saver_exists_is_saved_once_it_does()
    {
        using var fixture = new DataStoreFixture();
        var coins = DataStoreFixture.Int(0, "Coins");
        var db = fixture.Loaded("Progress", coins);
        File.Delete(db.SavePath);
        coins.Add(1);
        // The save falls due after one second, but with no saver nothing is written and the
        // schedule stays on the database.
        RunTo(fixture, db, 3f);
        Assert.Empty(_saves);

        DatabaseSaver.AutoCreate();
        Frame(fixture, db);

        Assert.Single(_saves);
        Assert.False(db.SaveScheduled);
    }

    [Fact]
    public void Two_savers_never_coexist()
    {
        using var fixture = new DataStoreFixture();
        DatabaseSaver.AutoCreate();
        var first = DatabaseSaver.Instance;
        DatabaseSaver.AutoCreate();
        fixture.Host.RunFrames(2);

        var saver = Assert.Single(GameObject.FindObjectsOfType<DatabaseSaver>());
        Assert.Same(first, saver);
        Assert.Equal(DatabaseSaver.ObjectName, saver.GameObject.Name);
        Assert.Same(fixture.Host.World.PersistentScene, saver.GameObject.Scene);

        EngineObject.Destroy(saver.GameObject);
        // Destroy takes effect with the frame, after which Instance is empty and AutoCreate may
        // build a new saver.
        fixture.Host.RunFrame();
        Assert.Null(DatabaseSaver.Instance);
        DatabaseSaver.AutoCreate();
        Assert.NotNull(DatabaseSaver.Instance);
        Assert.Single(GameObject.FindObjectsOfType<DatabaseSaver>());
    }

    [Fact]
    public void A_destroyed_database_is_passed_over_and_the_others_are_still_saved()
    {
        using var fixture = new DataStoreFixture();
        var (db, coins) = Start(fixture);
        var gone = fixture.Loaded("Gone", DataStoreFixture.Int(0, "Gems"));
        gone.Get<IntData>("Gems")!.Add(1);
        coins.Add(1);
        EngineObject.DestroyImmediate(gone);
        // Deleted after the database is destroyed, so a file found at the end could only come from
        // the saver.
        File.Delete(gone.SavePath);

        RunTo(fixture, db, fixture.Now + 1.2f);
        // Covers the immediate path as well as the scheduled one. See is not called afterwards, so
        // this write of the live database does not add to _saves.
        DatabaseSaver.Instance!.FlushAll();

        Assert.Single(_saves);
        Assert.False(File.Exists(gone.SavePath));
        Assert.Empty(fixture.Warnings);
    }

    private static (PAVO_Database, IntData) Start(DataStoreFixture fixture)
    {
        var coins = DataStoreFixture.Int(0, "Coins", max: 1000);
        var db = fixture.Loaded("Progress", coins);
        DatabaseSaver.AutoCreate();
        File.Delete(db.SavePath);
        return (db, coins);
    }

    private void RunTo(DataStoreFixture fixture, PAVO_Database db, float time)
    {
        // The small tolerance keeps accumulated 0.1 s steps that end just short of the target from
        // causing an extra frame.
        while (fixture.Now < time - 1e-4f)
            Frame(fixture, db);
    }

    private void Frame(DataStoreFixture fixture, PAVO_Database db)
    {
        fixture.Host.RunFrame();
        See(fixture, db);
    }

    /// <summary>
    /// Several saves between two calls count as one, since only the presence of the file is seen.
    /// </summary>
    private void See(DataStoreFixture fixture, PAVO_Database db)
    {
        if (!File.Exists(db.SavePath))
            return;
        _saves.Add(fixture.Now);
        File.Delete(db.SavePath);
    }
}
