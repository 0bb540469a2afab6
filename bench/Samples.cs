namespace DockyardHaul.Bench;

/// <summary>Figures from a set of timed samples.</summary>
internal static class Samples
{
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
