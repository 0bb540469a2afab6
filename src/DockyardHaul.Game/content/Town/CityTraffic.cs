using DockyardHaul.Cargo;
using Keel.Audio;
using Keel.Physics;
using Keel.UI;

namespace DockyardHaul.Content.Town;

/// <summary>The city traffic: cars driving loops round the central blocks in the right-hand lane. The levels switch the root on or off.</summary>
public static class CityTraffic
{
    private const float Lane = 3f;
    private static readonly Rgba[] Paint = [Rgba.Hex(0xE74C3C), Rgba.Hex(0xECF0F1), Rgba.Hex(0x3498DB), Rgba.Hex(0xF1C40F), Rgba.Hex(0x95A5A6), Rgba.Hex(0x2ECC71)];

    private static AudioClip? _knock;
    private static AudioClip Knock => _knock ??= SoundSynth.Thud();

    public static SceneObject Build(Runtime runtime)
    {
        var root = new SceneObject(runtime, "CityTraffic");
        var a = TownMap.Avenues;
        var z = TownMap.Streets;
        // Clockwise loops (seen from above) keep their right-hand lane on the inside.
        Loop(runtime, root.Transform, "WestLoop", a[0], a[1], z[0], z[2], cars: 3, first: 0);
        Loop(runtime, root.Transform, "EastLoop", a[2], a[3], z[1], z[3], cars: 3, first: 3);
        return root;
    }

    private static void Loop(Runtime runtime, Transform parent, string name, float x0, float x1, float z0, float z1, int cars, int first)
    {
        Vector3[] points =
        [
            new(x0 + Lane, 0f, z0 + Lane), new(x0 + Lane, 0f, z1 - Lane),
            new(x1 - Lane, 0f, z1 - Lane), new(x1 - Lane, 0f, z0 + Lane),
        ];
        float perimeter = 2 * (x1 - x0 + z1 - z0 - 4 * Lane);
        for (int i = 0; i < cars; i++)
        {
            var car = TrafficCar(runtime, parent, name + "Car" + i, Paint[(first + i) % Paint.Length]);
            var loop = car.GetComponent<WaypointLoop>()!;
            loop.Points = points;
            loop.Speed = 7f + i;
            loop.Travelled = perimeter * i / cars;
            loop.Measure();
        }
    }

    private static SceneObject TrafficCar(Runtime runtime, Transform parent, string name, Rgba paint)
    {
        var car = new SceneObject(runtime, name, parent);
        Props.Box(runtime, car.Transform, "Body", new Vector3(0, 0.75f, 0), new Vector3(1.9f, 0.8f, 4.4f), paint);
        Props.Box(runtime, car.Transform, "Cabin", new Vector3(0, 1.45f, -0.3f), new Vector3(1.7f, 0.7f, 2.3f), Rgba.Hex(0x34495E));
        for (int w = 0; w < 4; w++)
        {
            var wheel = Props.Cylinder(runtime, car.Transform, "Wheel" + w, new Vector3(w % 2 == 0 ? -0.95f : 0.95f, 0.35f, w < 2 ? 1.4f : -1.4f), new Vector3(0.7f, 0.3f, 0.7f), Rgba.Hex(0x111111));
            wheel.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        }
        // Kinematic: the loop moves the car and the physics pushes trucks out of its way, not the other way round.
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var body = car.AddComponent<BoxCollider>();
        body.Center = new Vector3(0, 0.9f, 0);
        body.Size = new Vector3(1.9f, 1.4f, 4.4f);
        car.AddComponent<WaypointLoop>();
        // A knock when a truck's body runs into the car.
        var bumper = new SceneObject(runtime, "Bumper", car.Transform);
        StaticColliders.Trigger(bumper, new Vector3(2.3f, 1.6f, 4.9f)).Center = new Vector3(0, 0.9f, 0);
        var hit = bumper.AddComponent<HitSoundPlay>();
        hit.hitSound = bumper.AddComponent<AudioSource>();
        hit.hitSound.Clip = Knock;
        return car;
    }
}
