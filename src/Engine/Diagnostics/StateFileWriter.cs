/*
 * Records a running world as JSON lines in a file that is emptied when the writer is created. Run
 * checks the time on each call and hands over to Write when a line is due. Write ignores that
 * schedule, so it can add a line at any moment until Dispose closes the file.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pavo.Engine;

/// <summary>
/// Appends one JSON line per second of unscaled time, and one at exit, to a file: the active
/// scene, the frame number and the published <see cref="GameState"/> values, so a test outside
/// the process can see what a player's input did.
/// </summary>
public sealed class StateFileWriter : IFrameSystem, IDisposable
{
    private readonly StreamWriter _writer;
    private double _next;

    public StateFileWriter(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // AutoFlush pushes each line out as it is written, so a reader need not wait for Dispose.
        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Run(World world)
    {
        if (world.Time.UnscaledTimeAsDouble < _next)
            return;
        // Counted from this write, not from the missed due time: a line at 3.4 makes the next due
        // at 4.4, and a long stall yields one line, not several.
        _next = world.Time.UnscaledTimeAsDouble + 1.0;
        Write(world);
    }

    public void Write(World world)
    {
        using var buffer = new MemoryStream();
        // The inner block must end before the buffer is read, since disposing the JSON writer
        // flushes it.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("scene", world.ActiveScene.Name);
            json.WriteNumber("frame", world.Time.FrameCount);
            json.WriteNumber("time", Math.Round(world.Time.UnscaledTimeAsDouble, 3));
            json.WriteStartObject("values");
            foreach (var (key, value) in GameStateOf(world).Snapshot())
            {
                switch (value)
                {
                    case bool b: json.WriteBoolean(key, b); break;
                    case int i: json.WriteNumber(key, i); break;
                    case long l: json.WriteNumber(key, l); break;
                    // JSON has no NaN or infinity and WriteNumber throws on them, so they fall to
                    // the default case as text.
                    case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
                    default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        _writer.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
    }

    private static GameState GameStateOf(World world) => world.GetOrAddService(_ => new GameState());

    public void Dispose() => _writer.Dispose();
}
