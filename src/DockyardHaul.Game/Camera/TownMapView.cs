using DockyardHaul.Game;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Camera;

/// <summary>
/// The full-screen town map on M (or the pad's d-pad up; see <see cref="CameraKeys"/>): an orthographic camera high over the town, panned and
/// zoomed by its <see cref="CameraHandler"/> (drag, wheel, keys), with marks over the player, the current goal and
/// the level's map markers. Game time stops while it is open; M, Escape or its CLOSE button give the game back.
/// Runs after all per-frame updates, so the marks sit where the camera looks this frame.
/// </summary>
public sealed class TownMapView : Behaviour
{
    public GamePlayController? Controller;
    public PlayerArrowPointer? Pointer;

    /// <summary>The map's camera (its object stays inactive while the map is closed) and the handler that moves it.</summary>
    public SceneCamera? MapCamera;
    public CameraHandler? Handler;

    /// <summary>The map's canvas and its marks (bottom-left anchored, placed in reference pixels).</summary>
    public Canvas? Screen;
    public UiRect? PlayerMark;
    public UiRect? GoalMark;
    public UiRect[] Marks = [];

    /// <summary>Half the side of the square the map's centre stays over (metres from the town's middle).</summary>
    public float PanLimit = 320f;

    /// <summary>Where the map's centre is and the view's half height when it opens: the whole town in view.</summary>
    public Vector2 OpeningCentre;
    public float OpeningSize = 330f;

    /// <summary>
    /// The north and south edges (world z) of what must show when the map opens. With them the opening view is framed
    /// so that the band between lies below <see cref="Title"/> and above <see cref="Hints"/>, at any window size.
    /// </summary>
    public float OpeningNorth, OpeningSouth;
    public UiRect? Title, Hints;

    /// <summary>Room kept between a bar and the framed band, in interface units.</summary>
    public const float FrameGap = 8f;

    private readonly SceneHold _hold = new();
    private readonly List<MiniMapIcon> _icons = new();

    public bool IsOpen { get; private set; }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (IsOpen || MapCamera == null) return;
        // Another full-screen view (the photo view) or an ad owns the screen.
        if (Runtime.Suspended || (Runtime.Ui.Cover.IsAlive() && Runtime.Ui.Cover.IsActiveAndEnabled)) return;
        IsOpen = true;
        _hold.Take(Runtime, Screen, muteVehicles: true);
        var t = MapCamera.Transform;
        var (centreZ, size) = OpeningView(MapCamera.PixelSize);
        t.Position = new Vector3(OpeningCentre.X, t.Position.Y, centreZ);
        MapCamera.OrthographicSize = size;
        MapCamera.Object.SetActive(true);
        if (Handler != null) Handler.Enabled = true;
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (Handler != null) Handler.Enabled = false;
        MapCamera?.Object.SetActive(false);
        _hold.Release(Runtime, Screen);
    }

    protected override void OnDisable()
    {
        if (IsOpen) Close();
    }

    /// <summary>The opening view's centre (world z) and half height on a screen of <paramref name="screen"/> pixels.</summary>
    public (float CentreZ, float Size) OpeningView(Vector2 screen)
    {
        if (OpeningNorth <= OpeningSouth || screen.Y <= 0f) return (OpeningCentre.Y, OpeningSize);
        float gap = FrameGap * UiScale.For(screen);
        // Pixels down from the top to the title's lower edge, and up from the bottom to the hints' upper edge.
        float top = (Title is { Object.ActiveSelf: true } ? screen.Y - Title.Resolve(screen).Y : 0f) + gap;
        float bottom = (Hints is { Object.ActiveSelf: true } ? Hints.Resolve(screen).YMax : 0f) + gap;
        float band = MathF.Max(screen.Y - top - bottom, screen.Y / 2f);
        float metresPerPixel = (OpeningNorth - OpeningSouth) / band;
        float size = screen.Y / 2f * metresPerPixel;
        return (OpeningNorth + top * metresPerPixel - size, size);
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (IsOpen && BackKey.Pressed(Runtime))
        {
            BackKey.Swallow(Runtime);
            Close();
            return;
        }
        if (!CameraKeys.Of(Runtime).Pressed(input, CameraAction.TownMap)) return;
        // Not over an outcome panel: the level is decided and the panel's buttons wait.
        if (!IsOpen && Controller != null && Controller.Outcome != LevelOutcome.Running) return;
        Toggle();
    }

    protected override void LateUpdate()
    {
        if (!IsOpen || MapCamera == null) return;
        var t = MapCamera.Transform;
        var p = t.Position;
        t.Position = new Vector3(Math.Clamp(p.X, -PanLimit, PanLimit), p.Y, Math.Clamp(p.Z, -PanLimit, PanLimit));
        var screen = MapCamera.PixelSize;
        float scale = UiScale.For(screen);
        Place(PlayerMark, Player()?.Position, screen, scale);
        Place(GoalMark, Pointer?.CurrentFinishPoint()?.Transform.Position, screen, scale);

        _icons.Clear();
        Runtime.Lifecycle.FindObjectsOfType(_icons);
        int used = 0;
        foreach (var icon in _icons)
        {
            if (used >= Marks.Length) break;
            if (icon.Marker is not { ActiveInHierarchy: true } marker || !icon.IsActiveAndEnabled) continue;
            if (Place(Marks[used], marker.Transform.Position, screen, scale))
            {
                if (Marks[used].Object.GetComponent<Image>() is { } image) image.Color = icon.Color;
                used++;
            }
        }
        for (int i = used; i < Marks.Length; i++) Marks[i].Object.SetActive(false);
    }

    // Puts a mark over a world point, hidden when there is none or it lies off the map's view.
    private bool Place(UiRect? mark, Vector3? world, Vector2 screen, float scale)
    {
        if (mark == null) return false;
        bool shown = false;
        if (world is { } w)
        {
            var at = MapCamera!.WorldToScreenPoint(w, screen);
            shown = at.X >= 0f && at.X <= screen.X && at.Y >= 0f && at.Y <= screen.Y;
            if (shown) mark.Position = new Vector2(at.X, at.Y) / scale;
        }
        if (mark.Object.ActiveSelf != shown) mark.Object.SetActive(shown);
        return shown;
    }

    private Transform? Player() => Runtime.FindWithTag(VehicleChanger.VehicleTag)?.Transform;
}
