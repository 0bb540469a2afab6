using Keel.UI;

namespace DockyardHaul.Camera;

/// <summary>
/// The minimap's pointer to a goal beyond its edge: while the guidance pointer's goal (the current finish point, or
/// the target the cargo code gave it) lies outside the area the map shows, an arrow on the map's rim points toward it
/// with the distance beside it; once the goal's own icon is on the map the arrow goes. Runs after the per-frame
/// updates, from the followed vehicle's pose, like the map itself.
/// </summary>
public sealed class MiniMapEdgeMarker : Behaviour
{
    public MiniMap? Map;
    public PlayerArrowPointer? Pointer;

    /// <summary>The arrow image (its sprite points up), a child of the map's view.</summary>
    public Image? Arrow;

    /// <summary>The box with the distance text, moved beside the arrow; optional.</summary>
    public UiRect? DistanceTag;

    /// <summary>The distance text inside <see cref="DistanceTag"/>.</summary>
    public Label? Distance;

    /// <summary>Half the side of the square the map shows, in metres.</summary>
    public float HalfSizeMetres = 70f;

    /// <summary>Half the side of the map's view, in reference pixels.</summary>
    public float HalfSizePixels = 110f;

    /// <summary>How far inside the view's rim the arrow sits, in reference pixels.</summary>
    public float Inset = 16f;

    // Distance texts in steps of ten of the unit, made once each per unit.
    private readonly string?[] _distanceTexts = new string?[200];
    private Game.UnitSystem? _textUnits;

    protected override void LateUpdate()
    {
        if (Arrow == null) return;
        var vehicle = Map?.Target;
        var goal = Goal();
        if (vehicle == null || vehicle.Object.IsDestroyed || goal == null)
        {
            Show(false);
            return;
        }
        var d = goal.Position - vehicle.Position;
        float yaw = vehicle.EulerAngles.Y * Mathx.Deg2Rad;
        // The map turns with the vehicle: up is its heading, right its right-hand side.
        float ahead = d.X * MathF.Sin(yaw) + d.Z * MathF.Cos(yaw);
        float right = d.X * MathF.Cos(yaw) - d.Z * MathF.Sin(yaw);
        float reach = MathF.Max(MathF.Abs(ahead), MathF.Abs(right));
        if (reach <= HalfSizeMetres)
        {
            Show(false);
            return;
        }
        Show(true);
        float scale = (HalfSizePixels - Inset) / reach;
        var at = new Vector2(right * scale, ahead * scale);
        Arrow.Rect.Position = at;
        Arrow.Angle = MathF.Atan2(-right, ahead) * Mathx.Rad2Deg;
        if (DistanceTag != null)
        {
            // Beside the arrow, pulled toward the map's centre so it stays on the map.
            float inward = 38f / MathF.Max(at.Length(), 1f);
            DistanceTag.Position = at * MathF.Max(0f, 1f - inward);
        }
        if (Distance != null) Distance.Text = DistanceText(MathF.Sqrt(d.X * d.X + d.Z * d.Z));
    }

    /// <summary>The transform the guidance pointer faces now, if it is a shown object.</summary>
    private Transform? Goal()
    {
        if (Pointer == null || Pointer.IsDestroyed) return null;
        if (Pointer.stopLooking) return Pointer.Target is { Object.IsDestroyed: false } t ? t : null;
        var finish = Pointer.CurrentFinishPoint();
        return finish != null && !finish.IsDestroyed && finish.ActiveInHierarchy ? finish.Transform : null;
    }

    private string DistanceText(float metres)
    {
        var units = Game.GameSettings.Of(Runtime).Units;
        if (units != _textUnits)
        {
            // Every step's text at once, so that driving on to a new distance makes no string mid-game.
            for (int i = 0; i < _distanceTexts.Length; i++) _distanceTexts[i] = Game.Units.DistanceText(i, units);
            _textUnits = units;
        }
        int step = Math.Clamp((int)MathF.Round(Game.Units.Distance(metres, units) / 10f), 0, _distanceTexts.Length - 1);
        return _distanceTexts[step]!;
    }

    private void Show(bool shown)
    {
        if (Arrow != null && Arrow.Object.ActiveSelf != shown) Arrow.Object.SetActive(shown);
        if (DistanceTag != null && DistanceTag.Object.ActiveSelf != shown) DistanceTag.Object.SetActive(shown);
    }
}
