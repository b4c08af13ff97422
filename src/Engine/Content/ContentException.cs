namespace Pavo.Engine;

/// <summary>Carries a <see cref="ContentError"/> out of the loader's inner steps; never leaves the loader.</summary>
internal sealed class ContentException(ContentError error) : Exception(error.Message)
{
    public ContentError Error { get; } = error;
}
