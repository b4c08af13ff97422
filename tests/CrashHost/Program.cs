namespace Pavo.CrashHost;

/// <summary>
/// A process for tests to kill at random moments while it writes files, so they can check
/// what a crash leaves on disk. The first argument picks the mode; each mode writes forever
/// and prints "saving N" before and "saved N" after each write, so the test knows which values
/// may be on disk when it kills the process.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
            return Usage();
        switch (args[0])
        {
            case "prefs" when args.Length == 2:
                return PrefsMode.Run(args[1]);
            case "database" when args.Length == 2:
                return DatabaseMode.Run(args[1]);
            default:
                return Usage();
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Pavo.CrashHost prefs|database <dataDir>");
        return 2;
    }
}
