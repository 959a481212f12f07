using System.Reflection;

namespace Stuntway.Bench;

/// <summary>A group of whole-scene figures, printed one per line as "name: value unit".</summary>
public interface IBenchSuite
{
    /// <summary>Short name used to pick suites on the command line.</summary>
    string Name { get; }
    void Run(Action<string, double, string> report);
}

public static class Program
{
    /// <summary>Runs every suite, or those named on the command line.</summary>
    public static int Main(string[] args)
    {
        var suites = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
            .Where(s => args.Length == 0 || args.Contains(s.Name))
            .OrderBy(s => s.Name)
            .ToList();
        Stuntway.Engine.Core.Log.ToConsole = false;
        Stuntway.Game.GameSetup.RegisterAll();
        foreach (IBenchSuite suite in suites)
        {
            try
            {
                suite.Run((name, value, unit) => Console.WriteLine($"{name}: {value:0.###} {unit}"));
            }
            catch (Exception e)
            {
                Console.WriteLine($"{suite.Name}: failed ({e.GetType().Name}: {e.Message})");
            }
        }
        return 0;
    }
}
