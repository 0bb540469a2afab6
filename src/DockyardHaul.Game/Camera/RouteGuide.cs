using DockyardHaul.Game;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Camera;

/// <summary>
/// The way to the current goal along the roads, on top of the straight bearing the guidance pointer computes: the
/// route is drawn on the minimap's layer and, after the pointer has faced the goal this frame, the pointer is turned
/// to the next point of the route instead. While the pointer faces a target the cargo code gave it, or the player has
/// switched the route off, the pointer is left as it is and nothing is drawn. The route is planned again twice a
/// second, so it follows a truck that takes another way.
/// </summary>
public sealed class RouteGuide : Behaviour
{
    /// <summary>Preference key of the pause menu's route switch: 1 on (the default), 0 off.</summary>
    public const string PreferenceKey = "ShowRoute";

    public const float ReplanSeconds = 0.5f;

    /// <summary>A route point nearer than this is passed: the pointer looks on to the one after.</summary>
    public const float PassedDistance = 14f;

    /// <summary>Height of the drawn route: under the map's icons, over every roof.</summary>
    public const float LineHeight = 36f;

    public const float LineWidth = 5f;
    public const int MaxSegments = 32;

    private readonly List<Vector3> _route = new(MaxSegments + 1);
    private readonly SceneObject?[] _segments = new SceneObject?[MaxSegments];
    private float _replanIn;
    private SceneObject? _plannedFor;

    public PlayerArrowPointer? Pointer;
    public IRoadMap? Roads;
    public Rgba Color = Rgba.Hex(0x39E07A);

    /// <summary>The route as last planned (ground points, from the vehicle to the goal).</summary>
    public IReadOnlyList<Vector3> Route => _route;

    /// <summary>Segments of the route drawn on the minimap now.</summary>
    public int DrawnSegments { get; private set; }

    /// <summary>The route point the pointer was last turned to, when it was.</summary>
    public Vector3? NextPoint { get; private set; }

    /// <summary>Whether the route is shown; stored for the next levels.</summary>
    public static bool IsOn(Runtime runtime) => runtime.Prefs.GetInt(PreferenceKey, 1) != 0;

    public static void Switch(Runtime runtime, bool on)
    {
        runtime.Prefs.SetInt(PreferenceKey, on ? 1 : 0);
        runtime.Prefs.Save();
    }

    protected override void Awake()
    {
        for (int i = 0; i < MaxSegments; i++)
        {
            var segment = new SceneObject(Runtime, "RouteSegment", Transform) { Layer = MiniMapIcon.Layer };
            var renderer = segment.AddComponent<MeshRenderer>();
            renderer.Mesh = Meshes.UnitBox;
            renderer.Color = Color;
            renderer.Unlit = true;
            segment.SetActive(false);
            _segments[i] = segment;
        }
    }

    protected override void LateUpdate()
    {
        NextPoint = null;
        var pointer = Pointer;
        var goal = pointer == null || pointer.stopLooking ? null : pointer.CurrentFinishPoint();
        var vehicle = pointer?.GMPCRef?.PlayerMain;
        if (goal == null || Roads == null || !vehicle.IsAlive() || !IsOn(Runtime))
        {
            Hide();
            return;
        }

        _replanIn -= Runtime.Time.DeltaTime;
        if (_replanIn <= 0f || goal != _plannedFor)
        {
            _replanIn = ReplanSeconds;
            _plannedFor = goal;
            Roads.Plan(vehicle.Transform.Position, vehicle.Transform.Forward, goal.Transform.Position, _route);
            Draw();
        }

        var at = vehicle.Transform.Position with { Y = 0f };
        for (int i = 1; i < _route.Count; i++)
        {
            if (i < _route.Count - 1 && Vector3.Distance(_route[i], at) < PassedDistance) continue;
            var next = _route[i];
            NextPoint = next;
            var p = pointer!.Transform.Position;
            if (Vector2.Distance(new Vector2(next.X, next.Z), new Vector2(p.X, p.Z)) > 0.5f) pointer.Transform.LookAt(next with { Y = p.Y });
            break;
        }
    }

    private void Draw()
    {
        int used = 0;
        for (int i = 0; i + 1 < _route.Count && used < MaxSegments; i++)
        {
            var a = _route[i];
            var b = _route[i + 1];
            var d = b - a;
            float length = d.Length();
            if (length < 0.1f) continue;
            var segment = _segments[used++]!;
            var t = segment.Transform;
            t.Position = (a + b) / 2f + new Vector3(0, LineHeight, 0);
            t.Rotation = Rotation.Euler(0f, MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg, 0f);
            // Overlapping a line's width at the corners closes the joints.
            t.LocalScale = new Vector3(LineWidth, 0.2f, length + LineWidth);
            segment.SetActive(true);
        }
        for (int i = used; i < MaxSegments; i++) _segments[i]!.SetActive(false);
        DrawnSegments = used;
    }

    private void Hide()
    {
        _plannedFor = null;
        _replanIn = 0f;
        _route.Clear();
        for (int i = 0; i < MaxSegments; i++) _segments[i]?.SetActive(false);
        DrawnSegments = 0;
    }
}
