using System.Reflection;

namespace DockyardHaul.Bench;

/// <summary>
/// Runs one benchmark by name: `dotnet run -c Release --project bench -- NAME`. A benchmark is a static class
/// named NAME + "Bench" (any namespace of this program) with a static Run() or Run(TextWriter) that prints
/// `name: value` lines. With no name, lists them.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // As the game does: the physics library's tables follow the hash seed, and so does every run of a scene.
        if (!Keel.Platform.HashSeed.Pin(out string? problem)) Console.Error.WriteLine("bench: runs may differ from one another: " + problem);
        if (args is [StartupBench.BareWindowArgument]) return StartupBench.BareWindow();
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => t.IsClass && t.IsAbstract && t.IsSealed && t.Name.EndsWith("Bench", StringComparison.Ordinal) && FindRun(t) != null)
            .ToDictionary(t => Key(t.Name), StringComparer.OrdinalIgnoreCase);
        if (args.Length == 0)
        {
            Console.WriteLine("benchmarks: " + string.Join(", ", benches.Keys.Order()));
            return 0;
        }
        foreach (string name in args)
        {
            if (!benches.TryGetValue(name, out var type))
            {
                Console.Error.WriteLine($"bench: unknown benchmark '{name}'; known: {string.Join(", ", benches.Keys.Order())}");
                return 2;
            }
            var run = FindRun(type)!;
            run.Invoke(null, run.GetParameters().Length == 0 ? null : [Console.Out]);
        }
        return 0;
    }

    // PreferenceStoreBench answers to "storage"; other names drop the "Bench" suffix and go lower case.
    private static string Key(string typeName) => typeName switch
    {
        "PreferenceStoreBench" => "storage",
        _ => typeName[..^"Bench".Length].ToLowerInvariant(),
    };

    private static MethodInfo? FindRun(Type t) =>
        t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(TextWriter)])
        ?? t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
}
