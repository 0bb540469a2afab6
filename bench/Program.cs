using DockyardHaul.Bench.Storage;

namespace DockyardHaul.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args.Contains("storage")) PreferenceStoreBench.Run(Console.Out);
        if (args.Length == 0 || args.Contains("render")) RenderBench.Run(Console.Out);
        return 0;
    }
}
