using Pavo.Engine;

namespace Pavo.Game;

/// <summary>The recording or the replay of one run of the game, from the input source it takes over to the verdict at the end.</summary>
internal sealed class ReplayRun(ReplayFile? recording, ReplayFile? replay)
{
    private ReplayRecorder? _recorder;
    private ReplayPlayer? _player;

    public bool Active => recording is not null || replay is not null;

    public bool Replaying => replay is not null;

    /// <summary>A replay is over once every frame is played or one differed.</summary>
    public bool Over => _player?.Done ?? false;

    /// <summary>A replay plays the recording's frames; other runs keep their own limit.</summary>
    public int? FrameLimit(int? frames) => replay is not null ? replay.Frames.Count : frames;

    /// <summary>Takes over the world's input, after the window and the autoplayer have set theirs.</summary>
    public void Attach(World world)
    {
        if (recording is not null)
            _recorder = new ReplayRecorder(world, recording);
        else if (replay is not null)
            _player = new ReplayPlayer(world, replay);
    }

    /// <summary>Saves the recording or judges the replay; returns the run's exit code.</summary>
    public int Finish(GameOptions options, int code)
    {
        if (_recorder is { } recorder)
        {
            try
            {
                recorder.File.Save(options.Record!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"pavo-runner: the recording could not be saved to {options.Record}: {e.Message}");
                return 1;
            }
            Console.WriteLine($"pavo-runner: recorded {recorder.File.Frames.Count} frames to {options.Record} (final state {GameReplay.Describe(recorder.File.FinalDigest)}).");
            return code;
        }
        if (_player is not { } player)
            return code;
        if (player.FirstMismatch is int frame)
        {
            Console.Error.WriteLine($"pavo-runner: the replay differs from the recording at frame {frame} (recorded state {GameReplay.Describe(player.RecordedDigestAtMismatch)}, "
                + $"replayed {GameReplay.Describe(player.LastDigest)}).");
            return 1;
        }
        if (player.FramesPlayed < player.File.Frames.Count)
        {
            Console.Error.WriteLine($"pavo-runner: the replay stopped at frame {player.FramesPlayed} of {player.File.Frames.Count}.");
            return 1;
        }
        Console.WriteLine($"pavo-runner: the replay matches the recording: {player.FramesPlayed} frames, final state {GameReplay.Describe(player.LastDigest)}.");
        return code;
    }
}
