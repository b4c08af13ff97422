/*
 * Passes the arguments to the command line built around GameRunner.Run and returns the
 * invocation's result as the exit code.
 */
namespace Pavo.Game;

public static class Program
{
    public static int Main(string[] args) => GameCommandLine.Build(GameRunner.Run).Parse(args).Invoke();
}
