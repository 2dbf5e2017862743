/*
 * Finds the concrete IBenchmark types in the assembly by reflection, creates one of each through
 * its parameterless constructor and runs the one whose Name equals the first argument, passing it
 * the remaining arguments.
 */
using System.Reflection;
using Roadsmith.Bench;

// Runs one benchmark by name: dotnet run -c Release --project bench -- NAME
var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "--list" or "--help")
{
    Console.WriteLine("benchmarks: " + string.Join(", ", benchmarks.Select(b => b.Name)));
    // Asking for the list succeeds with 0, while giving no name prints it too but exits with 2.
    return args.Length == 0 ? 2 : 0;
}
var chosen = benchmarks.FirstOrDefault(b => b.Name == args[0]);
if (chosen is null)
{
    Console.Error.WriteLine($"no benchmark named '{args[0]}'; known: {string.Join(", ", benchmarks.Select(b => b.Name))}");
    return 2;
}
chosen.Run(args.Skip(1).ToArray());
return 0;
