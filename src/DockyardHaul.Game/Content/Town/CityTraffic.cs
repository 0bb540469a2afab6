using DockyardHaul.Cargo;
using DockyardHaul.Content.Vehicles;
using Keel.Audio;

namespace DockyardHaul.Content.Town;

/// <summary>
/// The city traffic: cars, vans and lorries driving closed loops round blocks in the right-hand lane, each with a
/// knock volume that sounds when a truck runs into it. The levels switch the root on or off.
/// </summary>
public static class CityTraffic
{
    // Lane centre from the road's centre line: a lorry (2.4 m wide) keeps 0.8 m from the kerb and 2.8 m from the middle, where
    // the autopilot drives (it swings out another 1.5 m on a corner).
    private const float Lane = 4f;
    private static AudioClip? _knock;
    private static AudioClip Knock => _knock ??= SoundSynth.Thud();

    private static readonly TrafficKind[] Kinds = [TrafficKind.Car, TrafficKind.Van, TrafficKind.Car, TrafficKind.Lorry];

    public static SceneObject Build(Runtime runtime)
    {
        var root = new SceneObject(runtime, "CityTraffic");
        var a = TownMap.Avenues;
        var z = TownMap.Streets;
        Loop(runtime, root.Transform, a[0], a[1], z[0], z[2], cars: 3, first: 0);
        Loop(runtime, root.Transform, a[2], a[3], z[2], z[3], cars: 3, first: 1);
        return root;
    }

    /// <summary>
    /// A clockwise loop (seen from above) round the block between the two avenues and streets, whose right-hand lane
    /// is on the inside; the cars start spread along it.
    /// </summary>
    private static void Loop(Runtime runtime, Transform parent, float x0, float x1, float z0, float z1, int cars, int first)
    {
        float l = x0 + Lane, r = x1 - Lane, b = z0 + Lane, t = z1 - Lane;
        Vector3[] ring =
        [
            new(l, 0, b), new(l, 0, (b + t) / 2f), new(l, 0, t), new((l + r) / 2f, 0, t),
            new(r, 0, t), new(r, 0, (b + t) / 2f), new(r, 0, b), new((l + r) / 2f, 0, b),
        ];
        for (int i = 0; i < cars; i++)
        {
            int start = i * ring.Length / cars;
            var path = new List<Vector3>(ring.Length);
            for (int k = 0; k < ring.Length; k++) path.Add(ring[(start + k) % ring.Length]);
            var car = TrafficFactory.Build(runtime, Kinds[(first + i) % Kinds.Length], path, speed: 7f + i, parent: parent);
            AddKnock(runtime, car);
        }
    }

    private static void AddKnock(Runtime runtime, SceneObject car)
    {
        var bumper = new SceneObject(runtime, "Bumper", car.Transform);
        StaticColliders.Trigger(bumper, new Vector3(2.8f, 2f, 6f)).Center = new Vector3(0, 1f, 0);
        var hit = bumper.AddComponent<HitSoundPlay>();
        hit.hitSound = bumper.AddComponent<AudioSource>();
        hit.hitSound.Clip = Knock;
    }
}
