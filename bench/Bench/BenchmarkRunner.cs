namespace EndlessDrive.Bench;

/// <summary>Runs the named benchmarks (all when none is named) and prints their figures.</summary>
public static class BenchmarkRunner
{
    private static readonly Dictionary<string, Action> All = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Each benchmark file registers itself here.</summary>
    public static void Add(string name, Action run) => All[name] = run;

    public static void Run(string[] args)
    {
        Registrations.AddAll();
        var names = args.Length == 0 ? All.Keys.ToArray() : args;
        foreach (var n in names)
        {
            if (!All.TryGetValue(n, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{n}'; known: {string.Join(", ", All.Keys)}");
                Environment.Exit(2);
            }
            Console.WriteLine($"== {n}");
            run();
        }
    }
}
