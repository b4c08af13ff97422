namespace Pavo.Game.Report;

/// <summary>
/// A one-line progress bar on the terminal ("[#####.....] 12/48 Count level 3, best line"),
/// redrawn in place; where the output is not a terminal (a pipe, a log) each step is a line.
/// </summary>
internal sealed class ProgressBar(int total, TextWriter output)
{
    private const int Width = 30;
    private const string ClearToEndOfLine = "\u001b[K";
    private readonly bool _inPlace = !Console.IsErrorRedirected && ReferenceEquals(output, Console.Error);
    private int _done;

    public void Step(string what)
    {
        _done++;
        int filled = total == 0 ? Width : _done * Width / total;
        var line = $"[{new string('#', filled)}{new string('.', Width - filled)}] {_done}/{total} {what}";
        if (_inPlace)
            output.Write("\r" + line + ClearToEndOfLine);
        else
            output.WriteLine(line);
        if (_inPlace && _done == total)
            output.WriteLine();
    }
}
