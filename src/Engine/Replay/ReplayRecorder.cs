namespace Pavo.Engine;

/// <summary>
/// Records a run as it is played: wraps the world's input source (the window's, the
/// autoplayer's) and keeps each frame's input, time step and end-of-frame state digest.
/// </summary>
public sealed class ReplayRecorder : IInputSource, IFrameSystem
{
    private readonly IInputSource? _inner;
    private RecordedFrame? _pending;

    public ReplayRecorder(World world, ReplayFile file)
    {
        File = file;
        _inner = world.InputSource;
        world.InputSource = this;
        world.AddSystem(FramePhase.EndOfFrame, this);
    }

    public ReplayFile File { get; }

    public void Poll(InputFrame frame)
    {
        _inner?.Poll(frame);
        _pending = RecordedFrame.From(File.Frames.Count, 0f, frame);
    }

    public void Run(World world)
    {
        if (_pending is null)
            return;
        _pending.Delta = world.Time.UnscaledDeltaTime;
        _pending.Digest = StateDigest.Of(world);
        File.Frames.Add(_pending);
        _pending = null;
    }
}

/// <summary>
/// Plays a recording back: gives the world each recorded frame's input and time step, and
/// compares the state digest at the end of every frame with the recorded one.
/// </summary>
public sealed class ReplayPlayer : IInputSource, IFrameSystem
{
    private int _index;

    public ReplayPlayer(World world, ReplayFile file)
    {
        File = file;
        world.InputSource = this;
        world.AddSystem(FramePhase.EndOfFrame, this);
    }

    public ReplayFile File { get; }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _index;

    public bool Done => _index >= File.Frames.Count || FirstMismatch is not null;

    /// <summary>The time step of the next frame to play.</summary>
    public float NextDelta => File.Frames[Math.Min(_index, File.Frames.Count - 1)].Delta;

    /// <summary>The first frame whose digest differed from the recording's, or null.</summary>
    public int? FirstMismatch { get; private set; }

    public ulong LastDigest { get; private set; }

    public ulong RecordedDigestAtMismatch { get; private set; }

    public void Poll(InputFrame frame)
    {
        if (_index < File.Frames.Count)
            File.Frames[_index].Fill(frame);
    }

    public void Run(World world)
    {
        if (_index >= File.Frames.Count)
            return;
        LastDigest = StateDigest.Of(world);
        var recorded = File.Frames[_index].Digest;
        if (LastDigest != recorded && FirstMismatch is null)
        {
            FirstMismatch = _index;
            RecordedDigestAtMismatch = recorded;
        }
        _index++;
    }
}
