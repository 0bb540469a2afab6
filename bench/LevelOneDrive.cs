using System.Numerics;
using DockyardHaul.Game;
using DockyardHaul.Vehicle;
using Keel.Diagnostics;
using Keel.Input;
using Keel.Maths;
using Keel.Platform;
using Keel.Physics;
using Keel.Scenes;
using Keel.Storage;

namespace DockyardHaul.Bench;

/// <summary>
/// The real game at level 1 with truck 1, started as `--level 1 --vehicle 1` starts it (store in a fresh
/// folder, tilt steering), and a driver that holds the throttle up to 10 m/s and keeps the truck on the
/// heading it starts with: down the first street for 150 m, then brakes and backs up to where it started, and
/// again, so it keeps driving however long the run. Touches the game only through its input.
/// </summary>
internal sealed class LevelOneDrive : IDisposable
{
    private const float CruiseSpeed = 10f, Street = 150f, BackTo = 20f;
    private bool _reversing;
    private readonly string _folder;
    private readonly PreferenceStore _store;
    private Rigidbody? _truck;
    private float _heading;

    public LevelOneDrive(Log log)
    {
        _folder = Path.Combine(Path.GetTempPath(), "dockyardhaul-bench-" + Guid.NewGuid().ToString("N"));
        _store = PreferenceStore.Open(_folder, log);
        _store.SetInt(UserData.ControlTypeKey, Inputs.TiltControl);
        _store.Save();
        Runtime = new Runtime(log, _store, new DesktopPlatform(log, headless: true), seed: 1)
        {
            DataDirectory = _folder,
            Headless = true,
        };
        GameSetup.Install(Runtime);
        if (!DirectStart.Apply(Runtime, 1, 1)) throw new InvalidOperationException("level 1 with truck 1 did not start");
    }

    public Runtime Runtime { get; }

    /// <summary>Speed of the truck in m/s (0 before it is placed).</summary>
    public float Speed => _truck?.Velocity.Length() ?? 0f;

    /// <summary>Distance the truck has come from where it was placed, in metres.</summary>
    public float Travelled { get; private set; }

    private Vector3 _start;

    /// <summary>Sets the driver's input for the next frame, then runs it.</summary>
    public void Frame(double seconds)
    {
        Drive();
        Runtime.Frame(seconds);
    }

    private void Drive()
    {
        var input = Runtime.Input;
        if (_truck == null || !_truck.IsAlive())
        {
            var controller = Runtime.FindWithTag(GameMannager.GameControllerTag)?.GetComponent<GamePlayController>();
            _truck = controller?.PlayerMain?.GetComponent<Rigidbody>();
            if (_truck == null) return;
            _heading = _truck.Transform.EulerAngles.Y;
            _start = _truck.Transform.Position;
        }
        var t = _truck.Transform;
        Travelled = Vector3.Distance(_start, t.Position);
        if (!_reversing && Travelled > Street) _reversing = true;
        else if (_reversing && Travelled < BackTo) _reversing = false;
        float forward = Vector3.Dot(_truck.Velocity, t.Forward);
        // Forward: throttle up to cruise. Back: brake to a stop, then reverse (the same pedal).
        input.SetKey(Key.W, !_reversing && Speed < CruiseSpeed);
        input.SetKey(Key.S, _reversing && forward > -CruiseSpeed / 2f);
        float error = Mathx.DeltaAngle(t.EulerAngles.Y, _heading);
        float steer = Math.Clamp(error / 15f, -1f, 1f);
        // Backing up, the steering acts the other way round.
        input.Acceleration = new Vector3(forward < 0f ? -steer : steer, -1f, 0f);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _store.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
