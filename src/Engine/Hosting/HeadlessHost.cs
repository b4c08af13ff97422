namespace Pavo.Engine;

/// <summary>
/// Runs the real frame with no window: a fixed time step and scripted input. Tests and the
/// headless game use it; nothing here reads the wall clock.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedFolder;

    /// <param name="dataFolder">
    /// The persistent data folder. When none is given the host makes a fresh temporary one and
    /// removes it when disposed, so a test never touches the player's real saves.
    /// </param>
    public HeadlessHost(float fixedDeltaTime = 1f / 60f, int seed = 0, bool echoLog = false, string? dataFolder = null)
    {
        FixedDeltaTime = fixedDeltaTime;
        if (dataFolder is null)
        {
            _ownedFolder = Path.Combine(Path.GetTempPath(), "pavo-host-" + Guid.NewGuid().ToString("N"));
            dataFolder = _ownedFolder;
            Directory.CreateDirectory(dataFolder);
        }
        World = new World(new Logger { EchoToConsole = echoLog }, seed, dataFolder);
        Input = new ScriptedInput();
        World.InputSource = Input;
        World.MakeCurrent();
    }

    public World World { get; }

    public ScriptedInput Input { get; }

    public Logger Log => World.Log;

    /// <summary>Seconds of real time each frame stands for.</summary>
    public float FixedDeltaTime { get; set; }

    public int FrameCount => World.Time.FrameCount;

    public void RunFrame() => World.RunFrame(FixedDeltaTime);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            World.RunFrame(FixedDeltaTime);
    }

    /// <summary>Runs whole frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FixedDeltaTime - 1e-4f));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame) and
    /// returns how many ran; fails when it does not hold within <paramref name="maxFrames"/>.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string? what = null)
    {
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition())
                return i;
            if (i < maxFrames)
                World.RunFrame(FixedDeltaTime);
        }
        throw new TimeoutException($"Not reached within {maxFrames} frames: {what ?? "the condition"}.");
    }

    public string DataFolderPath => World.DataFolderPath!;

    public void Dispose()
    {
        World.Shutdown();
        if (_ownedFolder is not null && Directory.Exists(_ownedFolder))
        {
            try { Directory.Delete(_ownedFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
