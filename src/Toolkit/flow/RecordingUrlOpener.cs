namespace Pavo.Toolkit.Flow;

/// <summary>An opener that writes down the addresses it is asked to open (for tests and tools).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = new();

    public IReadOnlyList<Uri> Opened => _opened;

    public void Open(Uri address) => _opened.Add(address);
}
