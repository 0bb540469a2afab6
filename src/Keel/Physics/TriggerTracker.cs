using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Keel.Scenes;

namespace Keel.Physics;

/// <summary>
/// Finds the trigger overlaps of a step and reports them: enter in the step an overlap begins, stay in every
/// later step, leave in the step it ends. A pair needs a trigger on at least one side and a rigid body on at
/// least one side; each collider of a compound body makes its own pairs. A collider that leaves the simulation
/// (disabled, deactivated, destroyed) has its pairs dropped without a leave; when it comes back inside a
/// trigger, the next step reports enter again. Pairs are kept sorted by collider serial so that the callbacks
/// run in the same order on every run.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _world;
    private List<Pair> _previous = new();
    private List<Pair> _current = new();
    private readonly List<Contact> _events = new();
    private readonly List<Collider> _candidates = new();

    public TriggerTracker(PhysicsWorld world) => _world = world;

    private struct Pair
    {
        public ulong Key;
        public Collider A, B;
    }

    private readonly record struct Contact(Collider A, Collider B, TriggerPhase Phase);

    /// <summary>Collects the candidate colliders that the broad phase finds around a trigger.</summary>
    private struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        public List<Collider> Into;

        public readonly void Add(in IDynamicTreeProxy item)
        {
            if (item is ColliderShape shape) Into.Add(shape.Owner);
        }
    }

    /// <summary>Runs after the bodies moved: detection among the world's triggers, then the callbacks of this step.</summary>
    public void Step(List<Collider> triggers)
    {
        Detect(triggers);
        Compare();
        Dispatch();
    }

    private void Detect(List<Collider> triggers)
    {
        _current.Clear();

        var tree = _world.Jitter.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            ref readonly var box = ref trigger.WorldBox;
            Vector3 half = box.AabbHalfExtents;
            var aabb = new JBoundingBox((box.Center - half).ToJitter(), (box.Center + half).ToJitter());
            _candidates.Clear();
            var sink = new CandidateSink { Into = _candidates };
            tree.Query(ref sink, in aabb);
            foreach (var other in _candidates)
                if (Eligible(trigger, other) && Overlaps(trigger, other)) Add(trigger, other);

            for (int j = i + 1; j < triggers.Count; j++)
            {
                var other = triggers[j];
                if (Eligible(trigger, other) && AabbOverlap(box, other.WorldBox) && Overlaps(trigger, other))
                    Add(trigger, other);
            }
        }
        SortByKey(CollectionsMarshal.AsSpan(_current));
    }

    /// <summary>Insertion sort: the pairs come out of the broad phase in nearly the same order every step, and the span sort of the runtime allocates a comparison delegate.</summary>
    private static void SortByKey(Span<Pair> pairs)
    {
        for (int i = 1; i < pairs.Length; i++)
        {
            var item = pairs[i];
            int j = i - 1;
            while (j >= 0 && pairs[j].Key > item.Key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = item;
        }
    }

    /// <summary>Two boxes that neither moved nor changed this step (static, or on sleeping bodies) overlap as they did last step.</summary>
    private bool Overlaps(Collider a, Collider b)
    {
        long step = _world.StepCount;
        if (a.BoxStep < step && b.BoxStep < step) return WasPair(a, b);
        return OrientedBox.Overlap(a.WorldBox, b.WorldBox);
    }

    private bool WasPair(Collider a, Collider b)
    {
        ulong key = KeyOf(a, b);
        int lo = 0, hi = _previous.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            ulong k = _previous[mid].Key;
            if (k == key) return true;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return false;
    }

    private static ulong KeyOf(Collider a, Collider b)
    {
        if (a.SerialId > b.SerialId) (a, b) = (b, a);
        return ((ulong)(uint)a.SerialId << 32) | (uint)b.SerialId;
    }

    private static bool Eligible(Collider a, Collider b)
    {
        if (a == b || a.World == null || b.World == null) return false;
        if (a.Body == null && b.Body == null) return false;
        return a.Body != b.Body;
    }

    private static bool AabbOverlap(in OrientedBox a, in OrientedBox b)
    {
        Vector3 d = Vector3.Abs(a.Center - b.Center);
        Vector3 reach = a.AabbHalfExtents + b.AabbHalfExtents;
        return d.X <= reach.X && d.Y <= reach.Y && d.Z <= reach.Z;
    }

    private void Add(Collider a, Collider b)
    {
        if (a.SerialId > b.SerialId) (a, b) = (b, a);
        _current.Add(new Pair { Key = KeyOf(a, b), A = a, B = b });
    }

    /// <summary>Merges last step's sorted pairs with this step's into enter, stay and leave events.</summary>
    private void Compare()
    {
        _events.Clear();
        int i = 0, j = 0;
        while (i < _previous.Count || j < _current.Count)
        {
            if (j >= _current.Count || (i < _previous.Count && _previous[i].Key < _current[j].Key))
            {
                var ended = _previous[i++];
                if (ended.A.World == _world && ended.B.World == _world) _events.Add(new Contact(ended.A, ended.B, TriggerPhase.Exit));
            }
            else if (i >= _previous.Count || _current[j].Key < _previous[i].Key)
            {
                var begun = _current[j++];
                _events.Add(new Contact(begun.A, begun.B, TriggerPhase.Enter));
            }
            else
            {
                var going = _current[j];
                _events.Add(new Contact(going.A, going.B, TriggerPhase.Stay));
                i++;
                j++;
            }
        }
        (_previous, _current) = (_current, _previous);
    }

    private void Dispatch()
    {
        foreach (var e in _events)
        {
            // A callback earlier in this pass may have taken one of them out of the simulation.
            if (e.A.World != _world || e.B.World != _world) continue;
            Tell(e.A, e.B, e.Phase);
        }
        _events.Clear();
    }

    private static void Tell(Collider a, Collider b, TriggerPhase phase)
    {
        SceneObject objA = a.Object, objB = b.Object;
        objA.SendTrigger(phase, b);
        objB.SendTrigger(phase, a);
        var bodyA = a.Body?.Object;
        var bodyB = b.Body?.Object;
        if (bodyA != null && bodyA != objA) bodyA.SendTrigger(phase, b);
        if (bodyB != null && bodyB != objB) bodyB.SendTrigger(phase, a);
    }

    /// <summary>Drops a collider's pairs without a leave (it was disabled, deactivated or destroyed).</summary>
    public void Forget(Collider c)
    {
        int write = 0;
        for (int read = 0; read < _previous.Count; read++)
        {
            var p = _previous[read];
            if (p.A == c || p.B == c) continue;
            _previous[write++] = p;
        }
        _previous.RemoveRange(write, _previous.Count - write);
    }

    public void DropDeadPairs()
    {
        int write = 0;
        for (int read = 0; read < _previous.Count; read++)
        {
            var p = _previous[read];
            if (p.A.World != _world || p.B.World != _world) continue;
            _previous[write++] = p;
        }
        _previous.RemoveRange(write, _previous.Count - write);
    }
}
