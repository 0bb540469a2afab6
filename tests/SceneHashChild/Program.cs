using System.Globalization;
using Keel.TestScenes;
using Keel.Platform;

// Usage: SceneHashChild <steps> [extra steer in degrees at the middle step] [hash seed]
// Prints the reference scene's state hash after the steps, as 16 hex digits.
if (args.Length is < 1 or > 3 || !int.TryParse(args[0], CultureInfo.InvariantCulture, out int steps) || steps < 1
    || (args.Length >= 2 && !float.TryParse(args[1], CultureInfo.InvariantCulture, out _))
    || (args.Length == 3 && !uint.TryParse(args[2], CultureInfo.InvariantCulture, out _)))
{
    Console.Error.WriteLine("usage: SceneHashChild <steps> [extra steer] [hash seed]");
    return 2;
}
uint seed = args.Length == 3 ? uint.Parse(args[2], CultureInfo.InvariantCulture) : HashSeed.Value;
if (!HashSeed.Pin(seed, out string? problem))
{
    Console.Error.WriteLine("SceneHashChild: " + problem);
    return 1;
}
float extraSteer = args.Length >= 2 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 0f;
Console.Out.WriteLine(HaulScene.RunAndHash(steps, extraSteer).ToString("x16", CultureInfo.InvariantCulture));
return 0;
