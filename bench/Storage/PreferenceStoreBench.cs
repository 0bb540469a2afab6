/*
 * Run measures two store sizes in turn inside one temporary folder, which is deleted at the end
 * even when a save throws. Each pass seeds the keys, times a reopening, then times saves in pairs
 * through Time, and Describe condenses the samples into one printed line.
 */
using System.Diagnostics;
using Keel.Diagnostics;
using Keel.Storage;

namespace DockyardHaul.Bench.Storage;

/// <summary>
/// Times of the preference store on this machine's disk: opening, a save that writes (every save is a durable
/// commit with fsync), and a save with nothing changed. The game saves on purchases, level ends and scene starts.
/// </summary>
public static class PreferenceStoreBench
{
    private const int Saves = 300;

    public static void Run(TextWriter output)
    {
        string folder = Path.Combine(Path.GetTempPath(), "keel-bench-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var log = new Log { WriteToConsole = false };
            foreach (int keyCount in new[] { 6, 100 })
            {
                // Disposed before the timed open below, so that open starts from saved data. The
                // 100-key pass finds key0 to key5 left at 300 by the first pass and sets them back
                // to 0.
                using (var seed = PreferenceStore.Open(folder, log))
                {
                    for (int k = 0; k < keyCount; k++) seed.SetInt($"key{k}", 0);
                    seed.Save();
                }

                var open = Stopwatch.StartNew();
                using var store = PreferenceStore.Open(folder, log);
                double openMs = open.Elapsed.TotalMilliseconds;

                var writing = new double[Saves];
                var unchanged = new double[Saves];
                for (int i = 0; i < Saves; i++)
                {
                    // Values run from 1 to 300 over seeded zeros, so each round changes every key
                    // before the first save; the second save follows with nothing set in between.
                    for (int k = 0; k < keyCount; k++) store.SetInt($"key{k}", i + 1);
                    writing[i] = Time(store);
                    unchanged[i] = Time(store);
                }
                output.WriteLine($"prefs {keyCount,3} keys: open {openMs:F2} ms; save {Describe(writing)}; unchanged save {Describe(unchanged)}; errors {log.Errors}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Time(PreferenceStore store)
    {
        long start = Stopwatch.GetTimestamp();
        // A failed save ends the benchmark instead of entering the figures as a time.
        if (!store.Save()) throw new InvalidOperationException("save failed; see the log");
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static string Describe(double[] ms)
    {
        // Sorts a copy; with 300 samples the median is index 150 and p95 index 285. An empty array
        // would throw.
        var sorted = ms.Order().ToArray();
        return $"median {sorted[sorted.Length / 2]:F3} ms, p95 {sorted[sorted.Length * 95 / 100]:F3} ms, max {sorted[^1]:F3} ms";
    }
}
