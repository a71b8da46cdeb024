/*
 * Runs the benchmark suites named on the command line, in the order given, with one shared report
 * on standard output. The exit code is 2 for no arguments or an unknown name, and 0 for help or a
 * finished run.
 */
using System.Reflection;
using Fletchline.Bench;

// Suites are discovered by type so each lives in its own file under Suites/.
var suites = typeof(IBenchSuite).Assembly.GetTypes()
    .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: bench SUITE [SUITE...]   suites: " + string.Join(", ", suites.Select(s => s.Name)));
    return args.Length == 0 ? 2 : 0;
}

var report = new BenchReport(Console.Out);
foreach (var name in args)
{
    // Looked up just before it runs, so suites named ahead of an unknown one have already printed
    // their figures.
    var suite = suites.FirstOrDefault(s => s.Name == name);
    if (suite is null)
    {
        Console.Error.WriteLine($"unknown suite '{name}'; known: {string.Join(", ", suites.Select(s => s.Name))}");
        return 2;
    }

    suite.Run(report);
}

return 0;
