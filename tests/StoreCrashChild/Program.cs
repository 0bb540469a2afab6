using Keel.Diagnostics;
using Keel.Storage;

// Usage: StoreCrashChild <data folder> <key count>
// Continues from the stored generation: each generation sets every key to the same number and saves, then prints
// that number on its own line, so the parent knows which generations were reported durable before it kills us.
if (args.Length != 2 || !int.TryParse(args[1], out int keyCount) || keyCount < 1)
{
    Console.Error.WriteLine("usage: StoreCrashChild <data folder> <key count>");
    return 2;
}

using var log = new Log();
using var store = PreferenceStore.Open(args[0], log);
var keys = new string[keyCount];
for (int i = 0; i < keyCount; i++) keys[i] = $"key{i:D2}";

for (int generation = store.GetInt(keys[0]) + 1; ; generation++)
{
    foreach (string key in keys) store.SetInt(key, generation);
    if (!store.Save()) return 1;
    Console.Out.WriteLine(generation);
}
