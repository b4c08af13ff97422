namespace Pavo.Engine;

/// <summary>The outcome of a content load: the value, or the first fault found.</summary>
public readonly struct ContentResult<T>
{
    private readonly T? _value;

    private ContentResult(T? value, ContentError? error)
    {
        _value = value;
        Error = error;
    }

    public static ContentResult<T> Success(T value) => new(value, null);

    public static ContentResult<T> Failure(ContentError error) => new(default, error);

    public bool Ok => Error is null;

    public ContentError? Error { get; }

    /// <summary>The fault as one line, or the empty text on success.</summary>
    public string Message => Error?.Message ?? "";

    /// <summary>The loaded value; throws when the load failed (check <see cref="Ok"/> first).</summary>
    public T Value => Ok ? _value! : throw new InvalidOperationException("The content did not load: " + Message);

    public T? ValueOrDefault => _value;

    public override string ToString() => Ok ? $"ok: {_value}" : Message;
}
