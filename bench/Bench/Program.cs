using System.Reflection;

namespace Pavo.Bench;

/// <summary>
/// Runs one benchmark by name: <c>dotnet run -c Release --project bench/Bench -- NAME [options]</c>.
/// Each benchmark is a class implementing <see cref="IBenchmark"/>; they are found by reflection,
/// so adding one means adding a file.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        var chosen = args.Length > 0 ? all.FirstOrDefault(b => b.Name == args[0]) : null;
        if (chosen is null)
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Bench -- <benchmark> [options]");
            foreach (var b in all)
                Console.WriteLine($"  {b.Name,-22} {b.Description}");
            return args.Length == 0 ? 0 : 2;
        }
        return chosen.Run(args.Skip(1).ToArray());
    }
}

/// <summary>One benchmark: prints its figures and returns a process exit code.</summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    int Run(string[] args);
}
