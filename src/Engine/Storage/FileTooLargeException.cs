namespace Pavo.Engine;

/// <summary>A data file over <see cref="FileStore.MaxDataFileBytes"/>: it is refused before it is read.</summary>
public sealed class FileTooLargeException(string path, long length)
    : IOException($"'{LogText.Quote(path)}' is {length.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)} bytes, more than the {FileStore.MaxDataFileBytes / (1024 * 1024)} MB a data file may have; it is not read.")
{
    public string FilePath { get; } = path;

    public long Length { get; } = length;
}
