using System.Numerics;
using Keel.Physics;
using Keel.Scenes;
using Keel.Timing;

namespace Keel.Tests.Physics;

/// <summary>Builds small physics scenes for tests: a runtime, its world, and helpers to add boxes and step.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Runtime = new Runtime();
        World = PhysicsWorld.Of(Runtime);
    }

    public Runtime Runtime { get; }
    public PhysicsWorld World { get; }

    /// <summary>A static box (no rigid body); by default a 200 m × 1 m slab whose top is at y = 0.</summary>
    public BoxCollider Ground(Vector3? size = null, Vector3? position = null, Quaternion? rotation = null, string name = "Ground")
    {
        var obj = new SceneObject(Runtime, name);
        Vector3 s = size ?? new Vector3(200f, 1f, 200f);
        obj.Transform.Position = position ?? new Vector3(0f, -s.Y / 2f, 0f);
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = s;
        return box;
    }

    /// <summary>A dynamic (or kinematic) box of the given mass.</summary>
    public Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box", bool kinematic = false)
    {
        var obj = new SceneObject(Runtime, name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>A static trigger volume.</summary>
    public BoxCollider TriggerVolume(Vector3 position, Vector3 size, string name = "Trigger")
    {
        var obj = new SceneObject(Runtime, name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Runtime.Frame(Clock.FixedStep);
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Clock.FixedStep));

    public void Dispose()
    {
        World.Dispose();
        Runtime.Dispose();
    }
}

/// <summary>Counts and records the trigger callbacks an object receives.</summary>
internal sealed class TriggerLog : Behaviour
{
    public readonly List<(TriggerPhase Phase, Collider Other)> Events = new();

    public int Count(TriggerPhase phase) => Events.Count(e => e.Phase == phase);

    protected override void OnTriggerEnter(Collider other) => Events.Add((TriggerPhase.Enter, other));
    protected override void OnTriggerStay(Collider other) => Events.Add((TriggerPhase.Stay, other));
    protected override void OnTriggerExit(Collider other) => Events.Add((TriggerPhase.Exit, other));
}
