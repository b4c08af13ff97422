namespace Pavo.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Pavo.Engine.Log.Info("pavo-runner: the game program is being assembled.");
        return 0;
    }
}
