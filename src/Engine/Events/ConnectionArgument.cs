namespace Pavo.Engine;

public enum ArgumentKind
{
    /// <summary>No fixed argument: the event's own argument is passed when the method takes one.</summary>
    None = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
    Text = 4,
    Object = 5,
}

/// <summary>A fixed argument that a designer gave a connection.</summary>
public readonly record struct ConnectionArgument(ArgumentKind Kind, object? Value)
{
    public static ConnectionArgument None => default;

    public static ConnectionArgument Of(bool value) => new(ArgumentKind.Bool, value);

    public static ConnectionArgument Of(int value) => new(ArgumentKind.Int, value);

    public static ConnectionArgument Of(float value) => new(ArgumentKind.Float, value);

    public static ConnectionArgument Of(string value) => new(ArgumentKind.Text, value);

    public static ConnectionArgument Of(EngineObject? value) => new(ArgumentKind.Object, value);
}
