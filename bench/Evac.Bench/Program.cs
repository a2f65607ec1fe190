using System.Reflection;
using Evac.Bench;

// Each suite is a class implementing IBenchSuite; `-- NAME` runs one, no argument runs all but the soak.
var suites = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && !t.IsAbstract)
    .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
{
    Console.WriteLine("usage: Evac.Bench [" + string.Join('|', suites.Select(s => s.Name)) + "]...");
    return 0;
}
var unknown = args.Where(a => suites.All(s => s.Name != a)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine("unknown suite: " + string.Join(", ", unknown) + " (known: " + string.Join(", ", suites.Select(s => s.Name)) + ")");
    return 2;
}
Evac.Engine.Log.ConsoleEnabled = false;
// The soak runs for many minutes and the render suite needs a display: only when named.
foreach (var suite in suites.Where(s => args.Contains(s.Name) || (args.Length == 0 && s is not SoakBench and not RenderBench)))
    suite.Run(new Figures());
return 0;
