using Croptown.Bench;

// Runs every benchmark whose name contains one of the filters (all of them without a filter) and
// prints one line per figure: "<name>: <value> <unit>".
var filters = args.Where(a => !a.StartsWith('-')).ToArray();
var chosen = Benchmarks.All.Where(b => filters.Length == 0 || filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase))).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine("No benchmark matches. Known: " + string.Join(", ", Benchmarks.All.Select(b => b.Name)));
    return 1;
}
Croptown.Engine.Log.ToStandardError = false;
foreach (var bench in chosen)
    foreach (var figure in bench.Run())
        Console.WriteLine($"{figure.Name}: {figure.Value:0.####} {figure.Unit}");
return 0;
