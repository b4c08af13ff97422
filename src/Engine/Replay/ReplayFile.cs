/*
 * Records a run to a compressed text file and reads it back for replay. A recorder turns each
 * frame's input into a RecordedFrame with From, adds it to Frames and calls Save; a player calls
 * Load, then Fill for each frame, and can compare digests. Frame lines hold differences, so Write
 * and Read both take the frame before, and lines only make sense in order from the first. The
 * stored files travel in the header: ReadStartFiles gathers them and WriteStartFiles lays them out
 * again in a folder. Load refuses a file whose header, frame order or end line does not fit.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Pavo.Engine;

/// <summary>
/// A recorded run: what it needs to repeat itself (seed, fixed step, content version, the
/// stored files it started from, the scene), the input of every frame and the state digest at
/// the end of every frame. Stored as gzip-compressed JSON lines: the header, then one line per
/// frame holding only what changed since the frame before, then the end line.
/// </summary>
public sealed partial class ReplayFile
{
    /// <summary>
    /// Load accepts this number only, so a change to what a line holds or how it is read needs a
    /// new one.
    /// </summary>
    public const int FormatVersion = 1;
    /// <summary>Stored files the recording carries at most, in bytes (a save folder is far smaller).</summary>
    public const long MaxStartFilesBytes = 8L << 20;

    public int Seed;
    public float FixedStep;
    /// <summary>
    /// Load takes this text over without comparing it to the content at hand; a caller that cares
    /// compares it with ContentVersionOf.
    /// </summary>
    public string ContentVersion = "";
    public string GameVersion = "";
    public string? Scene;
    public string? Autoplay;
    /// <summary>Files of the data folder at the start, by path relative to it.</summary>
    public SortedDictionary<string, byte[]> StartFiles = new(StringComparer.Ordinal);
    /// <summary>
    /// The frame at position i must have Index i: Save writes the list as it stands, and Load
    /// refuses a file where the two differ.
    /// </summary>
    public List<RecordedFrame> Frames = new();

    /// <summary>
    /// Zero for a recording without frames, otherwise the digest of the last one.
    /// </summary>
    public ulong FinalDigest => Frames.Count == 0 ? 0 : Frames[^1].Digest;

    /// <summary>
    /// Writes to a temporary file beside the target and moves it into place at the end, so a save
    /// that fails halfway leaves an earlier recording at this path as it was.
    /// </summary>
    public void Save(string path)
    {
        var temp = path + ".tmp";
        using (var file = File.Create(temp))
        using (var zip = new GZipStream(file, CompressionLevel.Optimal))
        using (var json = new Utf8JsonWriter(zip))
        {
            WriteHeader(json, zip);
            RecordedFrame? before = null;
            foreach (var frame in Frames)
            {
                frame.Write(json, before);
                Line(json, zip);
                before = frame;
            }
            // The end line lets Load tell a whole recording from one cut off between two lines.
            json.WriteStartObject();
            json.WriteNumber("end", Frames.Count);
            // Digests are stored as text of 16 hex digits, since many JSON readers hold numbers as
            // doubles and lose digits above 2^53. 255 becomes "00000000000000ff".
            json.WriteString("digest", FinalDigest.ToString("x16"));
            json.WriteEndObject();
            Line(json, zip);
        }
        // Must stay outside the using block: closing the gzip stream writes its last bytes, and
        // the file has to be closed before it is moved.
        File.Move(temp, path, overwrite: true);
    }

    private void WriteHeader(Utf8JsonWriter json, Stream zip)
    {
        json.WriteStartObject();
        json.WriteString("replay", "pavo-runner");
        json.WriteNumber("format", FormatVersion);
        json.WriteString("game", GameVersion);
        json.WriteNumber("seed", Seed);
        json.WriteNumber("step", FixedStep);
        json.WriteString("content", ContentVersion);
        // Scene and Autoplay are left out when null, and ReadHeader turns a missing property back
        // into null.
        if (Scene is not null)
            json.WriteString("scene", Scene);
        if (Autoplay is not null)
            json.WriteString("autoplay", Autoplay);
        json.WriteStartObject("files");
        foreach (var (name, bytes) in StartFiles)
            json.WriteBase64String(name, bytes);
        json.WriteEndObject();
        json.WriteEndObject();
        Line(json, zip);
    }

    private static void Line(Utf8JsonWriter json, Stream zip)
    {
        // The flush pushes the buffered JSON into the stream ahead of the newline; the reset lets
        // the writer begin another top-level object, which it would otherwise reject as a second
        // root value.
        json.Flush();
        zip.WriteByte((byte)'\n');
        json.Reset(zip);
    }

    /// <summary>Reads a recording; an <see cref="InvalidDataException"/> says what is wrong with the file.</summary>
    public static ReplayFile Load(string path)
    {
        var replay = new ReplayFile();
        try
        {
            using var file = File.OpenRead(path);
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            using var reader = new StreamReader(zip, Encoding.UTF8);
            string? line = reader.ReadLine() ?? throw new InvalidDataException("the file is empty");
            replay.ReadHeader(line);
            RecordedFrame? before = null;
            int lineNumber = 1;
            bool ended = false;
            while ((line = reader.ReadLine()) is not null)
            {
                lineNumber++;
                if (line.Length == 0)
                    continue;
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                if (root.TryGetProperty("end", out var end))
                {
                    if (end.GetInt32() != replay.Frames.Count)
                        throw new InvalidDataException($"the end line counts {end.GetInt32()} frames, the file holds {replay.Frames.Count}");
                    ended = true;
                    // Whatever follows the end line is not read.
                    break;
                }
                var frame = RecordedFrame.Read(root, before, lineNumber);
                // Each frame builds on the one before, so a lost or repeated line would give wrong
                // input to the frames after it. The first frame must be 0.
                if (frame.Index != replay.Frames.Count)
                    throw new InvalidDataException($"line {lineNumber} is frame {frame.Index}, expected frame {replay.Frames.Count}");
                replay.Frames.Add(frame);
                before = frame;
            }
            // Without this, a file cut exactly between two lines would pass for a shorter
            // recording.
            if (!ended)
                throw new InvalidDataException("the file ends before its end line (the recording was cut short)");
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or InvalidDataException or IndexOutOfRangeException
            || e is IOException and not FileNotFoundException and not DirectoryNotFoundException)
        {
            // Parsing errors, wrong value types, missing properties, short arrays and damaged gzip
            // data all end up here as one exception type. A missing file or folder is let through
            // unchanged, so callers can tell "not there" from "not readable".
            throw new InvalidDataException($"'{path}' is not a recording this game reads: {e.Message}", e);
        }
        return replay;
    }

    private void ReadHeader(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var h = doc.RootElement;
        if (!h.TryGetProperty("replay", out var kind) || kind.GetString() != "pavo-runner")
            throw new InvalidDataException("the first line is not a recording's header");
        // The format is checked before the other properties are read, so a recording of another
        // format gets this message and not one about a missing property.
        int format = h.GetProperty("format").GetInt32();
        if (format != FormatVersion)
            throw new InvalidDataException($"the recording has format {format}; this game reads format {FormatVersion}");
        GameVersion = h.TryGetProperty("game", out var g) ? g.GetString() ?? "" : "";
        Seed = h.GetProperty("seed").GetInt32();
        FixedStep = h.GetProperty("step").GetSingle();
        ContentVersion = h.GetProperty("content").GetString() ?? "";
        Scene = h.TryGetProperty("scene", out var s) ? s.GetString() : null;
        Autoplay = h.TryGetProperty("autoplay", out var a) ? a.GetString() : null;
        long total = 0;
        foreach (var f in h.GetProperty("files").EnumerateObject())
        {
            // WriteStartFiles later joins these names to a folder as they are, so a name that
            // could point outside it is refused here.
            if (!IsSafeRelativePath(f.Name))
                throw new InvalidDataException($"the stored file name '{f.Name}' leaves the data folder");
            var bytes = f.Value.GetBytesFromBase64();
            // Counts decoded bytes, not base64 text. The limit of 8 << 20 is 8,388,608 bytes; a
            // total of exactly that passes, one byte more does not.
            total += bytes.Length;
            if (total > MaxStartFilesBytes)
                throw new InvalidDataException($"the recording carries more than {MaxStartFilesBytes >> 20} MB of stored files");
            StartFiles[f.Name] = bytes;
        }
    }
}

public sealed partial class ReplayFile
{
    /// <summary>A path made of plain names below a folder: not rooted, no "..", no empty parts, no NUL or backslash.</summary>
    public static bool IsSafeRelativePath(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && path.IndexOfAny(['\\', '\0', ':']) < 0
        && path.Split('/').All(part => part.Length > 0 && part != "." && part != "..");

    /// <summary>The files of a data folder to carry in a recording: everything but screenshots, recordings and temporary files.</summary>
    public static SortedDictionary<string, byte[]> ReadStartFiles(string folder)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        // A folder that does not exist yet counts as an empty one.
        if (!Directory.Exists(folder))
            return files;
        long total = 0;
        foreach (var full in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            // Names use '/' on every platform. The "screenshots/" test below relies on it, and
            // IsSafeRelativePath turns down backslashes, so files in Windows subfolders would be
            // skipped without this.
            var name = Path.GetRelativePath(folder, full).Replace(Path.DirectorySeparatorChar, '/');
            if (name.StartsWith("screenshots/", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal)
                || name.EndsWith(".pavoreplay", StringComparison.Ordinal) || name.EndsWith(".lock", StringComparison.Ordinal) || !IsSafeRelativePath(name))
                continue;
            // Read only after the skip above, so screenshots and other left-out files do not count
            // towards the limit.
            var bytes = File.ReadAllBytes(full);
            total += bytes.Length;
            if (total > MaxStartFilesBytes)
                throw new IOException($"the data folder {folder} holds more than {MaxStartFilesBytes >> 20} MB of stored files; a recording cannot carry them");
            files[name] = bytes;
        }
        return files;
    }

    /// <summary>Writes the recording's start files into <paramref name="folder"/> (a fresh one, the player's data is never touched).</summary>
    public void WriteStartFiles(string folder)
    {
        // Overwrites files of the same name and leaves other files in the folder alone. Names are
        // not checked here; those from Load and ReadStartFiles have passed IsSafeRelativePath.
        foreach (var (name, bytes) in StartFiles)
        {
            var path = Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>A fingerprint of a content folder: every file's path and bytes, in path order.</summary>
    public static string ContentVersionOf(string folder)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        // Separators are unified before the ordinal sort, so neither the platform, the culture nor
        // the order the disk lists files in changes the result.
        var names = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);
        foreach (var name in names)
        {
            // The path is hashed as well as the bytes, so renaming a file changes the version.
            hash.AppendData(Encoding.UTF8.GetBytes(name + "\n"));
            hash.AppendData(File.ReadAllBytes(Path.Combine(folder, name)));
        }
        // Keeps the first 16 hex digits, which are 8 of the hash's 32 bytes.
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}

/// <summary>The input of one frame and the state digest at its end.</summary>
public sealed class RecordedFrame
{
    public int Index;
    /// <summary>
    /// Seconds; Read takes only values above 0 and below 10.
    /// </summary>
    public float Delta;
    public ulong Digest;
    /// <summary>
    /// Indices into InputFrame.KeysHeld of the keys held down. Frames that Load made can share one
    /// array, so replace it rather than change its elements.
    /// </summary>
    public int[] Keys = [];
    /// <summary>
    /// Bit b stands for button b: buttons 0 and 2 held give 1 + 4 = 5. A byte has room for buttons
    /// 0 to 7.
    /// </summary>
    public byte MouseButtons;
    public Vector2 MousePosition;
    public Vector2 MouseScroll;
    public bool MousePresent = true;
    public bool TouchSupported;
    public int ScreenWidth = 960;
    public int ScreenHeight = 540;
    public Touch[] Touches = [];

    /// <summary>Copies what an input source put into <paramref name="frame"/>.</summary>
    public static RecordedFrame From(int index, float delta, InputFrame frame)
    {
        // Digest stays 0 here, as the state at the frame's end is not passed in; the caller sets
        // it.
        var keys = new List<int>();
        for (int i = 0; i < frame.KeysHeld.Length; i++)
        {
            if (frame.KeysHeld[i])
                keys.Add(i);
        }
        byte buttons = 0;
        for (int b = 0; b < frame.MouseHeld.Length; b++)
        {
            if (frame.MouseHeld[b])
                buttons |= (byte)(1 << b);
        }
        return new RecordedFrame
        {
            Index = index, Delta = delta, Keys = keys.ToArray(), MouseButtons = buttons,
            MousePosition = frame.MousePosition, MouseScroll = frame.MouseScroll,
            MousePresent = frame.MousePresent, TouchSupported = frame.TouchSupported,
            ScreenWidth = frame.ScreenWidth, ScreenHeight = frame.ScreenHeight,
            Touches = frame.Touches.ToArray(),
        };
    }

    /// <summary>Puts this frame's input into <paramref name="frame"/>, as the window or a script would.</summary>
    public void Fill(InputFrame frame)
    {
        // Keys lists only what is held, so keys left over from the previous frame have to be
        // cleared first.
        Array.Clear(frame.KeysHeld);
        foreach (int k in Keys)
        {
            // Index 0 and indices beyond the array are passed over, so a key number too large for
            // it does not throw.
            if (k > 0 && k < frame.KeysHeld.Length)
                frame.KeysHeld[k] = true;
        }
        for (int b = 0; b < frame.MouseHeld.Length; b++)
            frame.MouseHeld[b] = (MouseButtons & (1 << b)) != 0;
        frame.MousePosition = MousePosition;
        frame.MouseScroll = MouseScroll;
        frame.MousePresent = MousePresent;
        frame.TouchSupported = TouchSupported;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        frame.Touches.Clear();
        frame.Touches.AddRange(Touches);
    }

    /// <summary>
    /// Writes index and digest each time and the rest only where needed. A frame with the same step
    /// and input as the last, no scroll and no touches, is just "f" and "d". The first frame has
    /// nothing to lean on, so it also writes "dt", "k", "m" and "s".
    /// </summary>
    internal void Write(Utf8JsonWriter json, RecordedFrame? before)
    {
        json.WriteStartObject();
        json.WriteNumber("f", Index);
        json.WriteString("d", Digest.ToString("x16"));
        if (before is null || before.Delta != Delta)
            json.WriteNumber("dt", Delta);
        // When the last key is released this writes an empty array. It is needed, because a
        // missing "k" means the same keys as before.
        if (before is null || !before.Keys.AsSpan().SequenceEqual(Keys))
        {
            json.WriteStartArray("k");
            foreach (int k in Keys)
                json.WriteNumberValue(k);
            json.WriteEndArray();
        }
        if (before is null || before.MouseButtons != MouseButtons || before.MousePosition != MousePosition)
        {
            json.WriteStartArray("m");
            json.WriteNumberValue(MousePosition.X);
            json.WriteNumberValue(MousePosition.Y);
            json.WriteNumberValue(MouseButtons);
            json.WriteEndArray();
        }
        // Scroll and touches belong to a single frame: Read does not carry them over, so a missing
        // "w" or "t" means none, not unchanged.
        if (MouseScroll != Vector2.Zero)
        {
            json.WriteStartArray("w");
            json.WriteNumberValue(MouseScroll.X);
            json.WriteNumberValue(MouseScroll.Y);
            json.WriteEndArray();
        }
        if (before is null || before.ScreenWidth != ScreenWidth || before.ScreenHeight != ScreenHeight
            || before.MousePresent != MousePresent || before.TouchSupported != TouchSupported)
        {
            json.WriteStartArray("s");
            json.WriteNumberValue(ScreenWidth);
            json.WriteNumberValue(ScreenHeight);
            json.WriteBooleanValue(MousePresent);
            json.WriteBooleanValue(TouchSupported);
            json.WriteEndArray();
        }
        if (Touches.Length > 0)
        {
            json.WriteStartArray("t");
            foreach (var t in Touches)
            {
                json.WriteStartArray();
                json.WriteNumberValue(t.FingerId);
                json.WriteNumberValue(t.Position.X);
                json.WriteNumberValue(t.Position.Y);
                json.WriteNumberValue(t.DeltaPosition.X);
                json.WriteNumberValue(t.DeltaPosition.Y);
                // The phase is stored as its number, which makes the numeric values of TouchPhase
                // part of the file format.
                json.WriteNumberValue((int)t.Phase);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    internal static RecordedFrame Read(JsonElement e, RecordedFrame? before, int line)
    {
        var f = new RecordedFrame
        {
            Index = e.GetProperty("f").GetInt32(),
            Digest = ulong.Parse(e.GetProperty("d").GetString() ?? "", System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture),
        };
        // Starts from the previous frame's lasting input, which the properties present then
        // override. Whatever Write leaves out when unchanged must be copied here.
        if (before is not null)
        {
            f.Delta = before.Delta;
            f.Keys = before.Keys;
            f.MouseButtons = before.MouseButtons;
            f.MousePosition = before.MousePosition;
            f.MousePresent = before.MousePresent;
            f.TouchSupported = before.TouchSupported;
            f.ScreenWidth = before.ScreenWidth;
            f.ScreenHeight = before.ScreenHeight;
        }
        if (e.TryGetProperty("dt", out var dt))
            f.Delta = dt.GetSingle();
        // Written as a negated range so that NaN fails too. A first frame without "dt" still has
        // Delta 0 and is refused here.
        if (!(f.Delta > 0f && f.Delta < 10f))
            throw new InvalidDataException($"line {line}: frame {f.Index} has no sane time step");
        if (e.TryGetProperty("k", out var k))
            f.Keys = k.EnumerateArray().Select(x => x.GetInt32()).ToArray();
        if (e.TryGetProperty("m", out var m))
        {
            // Elements are read by position, in the order Write puts them: x, y, buttons. A short
            // array throws, which Load reports as an unreadable recording.
            f.MousePosition = new Vector2(m[0].GetSingle(), m[1].GetSingle());
            f.MouseButtons = m[2].GetByte();
        }
        if (e.TryGetProperty("w", out var w))
            f.MouseScroll = new Vector2(w[0].GetSingle(), w[1].GetSingle());
        if (e.TryGetProperty("s", out var s))
        {
            f.ScreenWidth = s[0].GetInt32();
            f.ScreenHeight = s[1].GetInt32();
            f.MousePresent = s[2].GetBoolean();
            f.TouchSupported = s[3].GetBoolean();
        }
        if (e.TryGetProperty("t", out var t))
        {
            f.Touches = t.EnumerateArray().Select(x => new Touch(x[0].GetInt32(), new Vector2(x[1].GetSingle(), x[2].GetSingle()),
                new Vector2(x[3].GetSingle(), x[4].GetSingle()), (TouchPhase)x[5].GetInt32())).ToArray();
        }
        return f;
    }
}
