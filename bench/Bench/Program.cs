using System.Reflection;
using Bench;

// Benchmarks are found by type: every IBenchmark in this assembly. "dotnet run -c Release --project
// bench/Bench -- NAME..." runs the named ones (all when none is named); "--list" names them.
var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

var quick = args.Contains("--quick");
var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet(StringComparer.OrdinalIgnoreCase);
if (args.Contains("--list"))
{
    foreach (var b in benches)
    {
        Console.WriteLine($"{b.Name,-24} {b.Description}");
    }

    return 0;
}

var unknown = names.Where(n => benches.All(b => !string.Equals(b.Name, n, StringComparison.OrdinalIgnoreCase))).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"Unknown benchmark: {string.Join(", ", unknown)} (--list names them)");
    return 2;
}

var baseline = args.FirstOrDefault(a => a.StartsWith("--baseline=", StringComparison.Ordinal))?["--baseline=".Length..];
var options = new BenchOptions { Quick = quick, Baseline = baseline };
foreach (var b in benches.Where(b => names.Count == 0 || names.Contains(b.Name)))
{
    Console.WriteLine($"== {b.Name}: {b.Description}");
    b.Run(options);
}

return 0;
