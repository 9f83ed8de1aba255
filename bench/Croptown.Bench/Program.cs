using System.Diagnostics;
using Croptown.Bench;

// Runs every benchmark whose name contains one of the filters (all of them without a filter) and
// prints one line per figure: "<name>: <value> <unit>". Each benchmark runs in a process of its own, so
// its figures do not depend on what ran before it (code compiled for another, a heap grown by another);
// --in-process runs them one after the other in this one.
var filters = args.Where(a => !a.StartsWith('-')).ToArray();
bool inProcess = args.Contains("--in-process");
string? only = args.FirstOrDefault(a => a.StartsWith("--only="))?["--only=".Length..];
var chosen = Benchmarks.All.Where(b => only is not null ? b.Name == only
    : filters.Length == 0 || filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase))).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine("No benchmark matches. Known: " + string.Join(", ", Benchmarks.All.Select(b => b.Name)));
    return 1;
}
Croptown.Engine.Log.ToStandardError = false;
if (chosen.Count == 1 || inProcess || Environment.ProcessPath is not { } self)
{
    foreach (var bench in chosen)
        foreach (var figure in bench.Run())
            Console.WriteLine($"{figure.Name}: {figure.Value:0.####} {figure.Unit}");
    return 0;
}
int failed = 0;
foreach (var bench in chosen)
{
    var start = new ProcessStartInfo(self) { UseShellExecute = false };
    // Started as "dotnet Croptown.Bench.dll": the child needs the assembly too.
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Benchmarks).Assembly.Location);
    // The exact name, matched as a filter, would also pick the benchmarks whose names contain it.
    start.ArgumentList.Add("--in-process");
    start.ArgumentList.Add("--only=" + bench.Name);
    foreach (var option in args.Where(a => a.StartsWith("--") && a.Contains('='))) start.ArgumentList.Add(option);
    using var child = Process.Start(start)!;
    child.WaitForExit();
    if (child.ExitCode != 0) failed++;
}
return failed == 0 ? 0 : 1;
