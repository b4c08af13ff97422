using System.Buffers;
using System.Text.Json;

namespace Pavo.Engine;

/// <summary>
/// A JSON writer and the buffer it fills, both kept from one use to the next: text written
/// again and again (a save while the game runs) allocates nothing once the buffer has grown to
/// the size of the text. One writer at a time; not for use from several threads at once.
/// </summary>
public sealed class JsonBuffer
{
    private readonly ArrayBufferWriter<byte> _buffer;
    private readonly Utf8JsonWriter _writer;

    public JsonBuffer(JsonWriterOptions options, int initialCapacity = 1024)
    {
        _buffer = new ArrayBufferWriter<byte>(initialCapacity);
        _writer = new Utf8JsonWriter(_buffer, options);
    }

    /// <summary>Empties the buffer and returns the writer, ready for a new text.</summary>
    public Utf8JsonWriter Begin()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        return _writer;
    }

    /// <summary>
    /// Room the writer may ask for beyond the text itself: before each value it makes sure of
    /// space for that value's longest escaped form, so a buffer only just as long as the text
    /// can still grow near its end.
    /// </summary>
    public const int Headroom = 4096;

    /// <summary>
    /// Makes room for a text of <paramref name="bytes"/> bytes plus <see cref="Headroom"/> now
    /// (at a level's start, say), so writing one that long later allocates nothing. Empties the buffer.
    /// </summary>
    public void Reserve(int bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        _writer.Reset(_buffer);
        _buffer.ResetWrittenCount();
        _buffer.GetSpan(bytes + Headroom);
    }

    /// <summary>The bytes the buffer holds without growing.</summary>
    public int Capacity => _buffer.Capacity;

    /// <summary>Adds raw bytes after what the writer wrote (a closing line feed).</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        _writer.Flush();
        _buffer.Write(bytes);
    }

    /// <summary>The text written since <see cref="Begin"/>, valid until the next Begin.</summary>
    public ReadOnlySpan<byte> Written
    {
        get
        {
            _writer.Flush();
            return _buffer.WrittenSpan;
        }
    }
}
