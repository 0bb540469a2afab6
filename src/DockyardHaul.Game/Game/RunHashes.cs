using Keel.Physics;

namespace DockyardHaul.Game;

/// <summary>
/// Hashes of the running game's state, one per part, so that a replay that drifts can say what drifted: the driven
/// vehicle, the trailers, the crane (the bodies the game moves itself: crane members, forks), the loads, the
/// clock, the objectives, and the whole physics world. Each is bit for bit over the numbers it covers.
/// </summary>
public sealed class RunHashes
{
    public static readonly string[] Names = ["vehicle", "trailer", "crane", "loads", "clock", "objectives", "world"];

    private readonly List<SceneObject> _tagged = new();
    private readonly List<Rigidbody> _bodies = new();

    /// <summary>Fills <paramref name="into"/> (one value per <see cref="Names"/> entry) with the runtime's state now.</summary>
    public void Compute(Runtime runtime, ulong[] into)
    {
        var controller = runtime.FindWithTag(GameMannager.GameControllerTag)?.GetComponent<GamePlayController>();
        var session = GameMannager.instance;

        var h = new StateHash();
        if (controller?.PlayerMain is { } vehicle && vehicle.IsAlive())
        {
            h.Add(vehicle.Transform);
            if (vehicle.GetComponent<Rigidbody>() is { } rb) h.Add(rb.Velocity).Add(rb.AngularVelocity);
        }
        into[0] = h.Value;

        into[1] = Tagged(runtime, "Trailer");

        h = new StateHash();
        runtime.Lifecycle.FindObjectsOfType(_bodies);
        foreach (var rb in _bodies)
            if (rb.IsKinematic) h.Add(rb.Transform);
        into[2] = h.Value;

        into[3] = Tagged(runtime, "Load") ^ Tagged(runtime, "CraineLoad") * 31;

        h = new StateHash();
        h.Add(runtime.Time.GameTime).Add(runtime.Time.FixedStepCount).Add(runtime.Time.TimeScale);
        if (controller != null) h.Add(controller.LevelTime).Add(controller.Minutes).Add(controller.Seconds).Add(controller.TimerPaused ? 1 : 0);
        into[4] = h.Value;

        h = new StateHash();
        h.Add(runtime.Scenes.ActiveIndex);
        if (session != null) h.Add(session.CurrentLevel).Add(session.CurrentPlayer).Add(session.Objectives).Add(session.GameStatus);
        if (controller != null) h.Add(controller.finishCount).Add((int)controller.Outcome).Add(controller.CoinsPaid);
        into[5] = h.Value;

        into[6] = runtime.Simulation is PhysicsWorld world ? world.StateHash() : 0;
    }

    private ulong Tagged(Runtime runtime, string tag)
    {
        var h = new StateHash();
        runtime.FindAllWithTag(tag, _tagged);
        foreach (var obj in _tagged) h.Add(obj.Transform);
        return h.Value;
    }

    /// <summary>FNV-1a over the exact bits of what is added.</summary>
    private sealed class StateHash
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        private StateHash Mix(ulong bits)
        {
            for (int i = 0; i < 8; i++, bits >>= 8) Value = (Value ^ (bits & 0xff)) * 1099511628211UL;
            return this;
        }

        public StateHash Add(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        public StateHash Add(double d) => Mix(BitConverter.DoubleToUInt64Bits(d));
        public StateHash Add(long v) => Mix((ulong)v);
        public StateHash Add(int v) => Mix((uint)v);
        public StateHash Add(Vector3 v) => Add(v.X).Add(v.Y).Add(v.Z);

        public StateHash Add(string s)
        {
            foreach (char c in s) Mix(c);
            return Mix(0xffff);
        }

        public StateHash Add(Transform t)
        {
            var q = t.Rotation;
            return Add(t.Position).Add(q.X).Add(q.Y).Add(q.Z).Add(q.W);
        }
    }
}
