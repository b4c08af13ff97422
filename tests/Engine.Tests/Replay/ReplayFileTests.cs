/*
 * Covers recording input to a ReplayFile, saving and loading it, and playing it back. A
 * ReplayRecorder attached to a world fills Frames with input and a state digest while frames run;
 * a ReplayPlayer feeds such frames to a second world and reports in FirstMismatch where the
 * digests first differ. That needs both worlds to start alike, so the tests repeat the host seed
 * and scene objects before playing. The other tests check which files and stored names are
 * refused.
 */
using System.IO.Compression;
using System.Numerics;

namespace Pavo.Engine.Tests.Replay;

public class ReplayFileTests
{
    private static string TempFile() => Path.Combine(Path.GetTempPath(), "pavo-replayfile-" + Guid.NewGuid().ToString("N") + ".pavoreplay");

    [Fact]
    public void A_recording_reads_back_frame_for_frame_with_only_changes_stored()
    {
        using var host = new HeadlessHost();
        var script = host.Input;
        host.World.InputSource = script;
        var file = new ReplayFile { Seed = 42, FixedStep = 1f / 60f, ContentVersion = "abc", Scene = "Count" };
        file.StartFiles["PAVO/main.json"] = [1, 2, 3];
        // The recorder works through the world it is given, so the reference is dropped; it is
        // attached before the first RunFrame so that Frames holds the whole run.
        _ = new ReplayRecorder(host.World, file);
        for (int i = 0; i < 30; i++)
        {
            if (i == 5) script.Hold(KeyCode.D);
            if (i == 9) { script.MousePosition = new Vector2(100.5f, 200.25f); script.MouseDown(); }
            if (i == 12) script.TouchDown(3, new Vector2(10f, 20f));
            if (i == 14) script.TouchUp(3);
            if (i == 20) script.ReleaseAll();
            host.RunFrame();
        }
        var path = TempFile();
        try
        {
            file.Save(path);
            var back = ReplayFile.Load(path);
            Assert.Equal((42, 1f / 60f, "abc", "Count"), (back.Seed, back.FixedStep, back.ContentVersion, back.Scene));
            Assert.Equal([1, 2, 3], back.StartFiles["PAVO/main.json"]);
            Assert.Equal(file.Frames.Count, back.Frames.Count);
            for (int i = 0; i < file.Frames.Count; i++)
            {
                var (a, b) = (file.Frames[i], back.Frames[i]);
                Assert.Equal((a.Index, a.Delta, a.Digest, a.MouseButtons, a.MousePosition), (b.Index, b.Delta, b.Digest, b.MouseButtons, b.MousePosition));
                Assert.Equal(a.Keys, b.Keys);
                Assert.Equal(a.Touches, b.Touches);
            }
            // Makes sure the touch comparison above had something to compare: the finger goes down
            // at frame 12 and up at 14.
            Assert.Contains(back.Frames, f => f.Touches.Length > 0);
            Assert.Equal(file.FinalDigest, back.FinalDigest);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_replay_of_the_same_input_ends_in_the_same_state_and_an_other_one_is_caught_where_it_parts()
    {
        // Both recordings use the same seed and object, so they differ through the input callback
        // alone. It runs before RunFrame, so input set at step i counts in frame i.
        ReplayFile Record(Action<HeadlessHost, int> input)
        {
            using var host = new HeadlessHost(seed: 3);
            var mover = new GameObject("Mover").AddComponent<KeyMover>();
            var file = new ReplayFile { FixedStep = host.FixedDeltaTime };
            host.World.InputSource = host.Input;
            _ = new ReplayRecorder(host.World, file);
            for (int i = 0; i < 40; i++)
            {
                input(host, i);
                host.RunFrame();
            }
            return file;
        }
        var recorded = Record((h, i) => { if (i == 10) h.Input.Hold(KeyCode.D); });
        var other = Record((h, i) => { if (i == 25) h.Input.Hold(KeyCode.D); });

        using var replayHost = new HeadlessHost(seed: 3);
        new GameObject("Mover").AddComponent<KeyMover>();
        var player = new ReplayPlayer(replayHost.World, other);
        while (!player.Done)
            replayHost.World.RunFrame(player.NextDelta);
        Assert.Null(player.FirstMismatch);

        // The other run's input against the first run's digests: they part at frame 10.
        using var mixedHost = new HeadlessHost(seed: 3);
        new GameObject("Mover").AddComponent<KeyMover>();
        // Swaps the keys but leaves the digests. D is down from frame 10 in the digests' run and
        // from 25 in these keys, so the mover lags from frame 10.
        for (int i = 0; i < recorded.Frames.Count; i++)
            recorded.Frames[i].Keys = other.Frames[i].Keys;
        var mixed = new ReplayPlayer(mixedHost.World, recorded);
        while (!mixed.Done)
            mixedHost.World.RunFrame(mixed.NextDelta);
        Assert.Equal(10, mixed.FirstMismatch);
    }

    /// <summary>
    /// PAVO/../../x goes one folder in and two out, ending above the data folder, so checking the
    /// start of a name is not enough.
    /// </summary>
    [Theory]
    [InlineData("PAVO/main.json", true)]
    [InlineData("preferences.json", true)]
    [InlineData("../outside.json", false)]
    [InlineData("PAVO/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a//b", false)]
    [InlineData("a\\b", false)]
    [InlineData("", false)]
    public void Stored_file_names_of_a_recording_stay_inside_the_data_folder(string name, bool safe) =>
        Assert.Equal(safe, ReplayFile.IsSafeRelativePath(name));

    [Theory]
    [InlineData("not gzip at all")]
    [InlineData("")]
    public void A_file_that_is_no_recording_is_refused_with_its_name(string text)
    {
        var path = TempFile();
        try
        {
            File.WriteAllText(path, text);
            // Bytes that are no gzip and a file with no bytes must both surface as this one
            // exception type.
            var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Load(path));
            Assert.Contains(path, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_recording_whose_stored_file_leaves_the_data_folder_is_refused()
    {
        var path = TempFile();
        try
        {
            // The inner block disposes the writer, which finishes the gzip stream and closes the
            // file before Load opens it.
            using (var writer = new StreamWriter(new GZipStream(File.Create(path), CompressionLevel.Fastest)))
                writer.Write("{\"replay\":\"pavo-runner\",\"format\":1,\"seed\":1,\"step\":0.016666668,\"content\":\"x\",\"files\":{\"../evil\":\"AA==\"}}\n{\"end\":0}\n");
            var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Load(path));
            Assert.Contains("leaves the data folder", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Moves one unit per update while D is held, so a single frame of different input already
    /// changes the position, and with it the digest.
    /// </summary>
    private sealed class KeyMover : Behaviour
    {
        protected override void Update()
        {
            if (Input.GetKey(KeyCode.D))
                Transform.Position += new Vector3(1f, 0f, 0f);
        }
    }
}
