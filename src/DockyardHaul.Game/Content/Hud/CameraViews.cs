using DockyardHaul.Camera;
using DockyardHaul.Content.Town;
using DockyardHaul.Content.Ui;
using DockyardHaul.Game;
using Keel.Audio;
using Keel.Rendering;
using Keel.UI;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content.Hud;

/// <summary>
/// Builds the gameplay scene's two full-screen views: the photo view (an orbit on the main camera with the vehicle
/// picker, and its strip of hints, buttons and the saved-photo note) and the town map (a camera high over the town
/// with its pan and zoom handler, the marks and the legend).
/// </summary>
public static class CameraViews
{
    public const int PhotoSortOrder = 45, MapSortOrder = 44;

    /// <summary>How far the photo orbit may come in and go out around a vehicle, and the point it circles above the vehicle's base.</summary>
    public const float PhotoNearest = 5f, PhotoFarthest = 40f, PhotoLookHeight = 1.6f;

    /// <summary>The orbit's and the map's keys in help texts, filled with the current bindings.</summary>
    public const string TurnKeys = "[ViewLeft] [ViewRight] [ViewUp] [ViewDown]", ZoomKeys = "[ZoomIn] [ZoomOut]";

    public const float MapHeight = 400f;
    public const int MapMarks = 16;

    public static void Build(Runtime runtime, GamePlayController c, AudioSource click)
    {
        BuildPhotoView(runtime, c, click);
        BuildTownMap(runtime, c, click);
    }

    private static void BuildPhotoView(Runtime runtime, GamePlayController c, AudioSource click)
    {
        if (!c.MainCamera.IsAlive()) return;
        var orbit = c.MainCamera.AddComponent<CameraDefault>();
        orbit.DistanceMin = PhotoNearest;
        orbit.DistanceMax = PhotoFarthest;
        orbit.Distance = 14f;
        orbit.IgnoreTimeScale = true;
        orbit.TargetOffset = new Vector3(0f, PhotoLookHeight, 0f);
        orbit.Enabled = false;

        var obj = new SceneObject(runtime, "PhotoView");
        var picker = obj.AddComponent<VehicleChanger>();
        picker.Enabled = false;
        var view = obj.AddComponent<PhotoView>();
        view.Controller = c;
        view.MainCamera = c.MainCamera;
        view.Picker = picker;

        var canvas = Canvas(runtime, "PhotoCanvas", PhotoSortOrder);
        view.Screen = canvas.GetComponent<Canvas>();
        var root = canvas.Transform;
        Button(root, "PhotoBackButton", "< BACK", TopLeft, new Vector2(20, -20), new Vector2(150, 60), Theme.Secondary, view.Close, click);
        KeyHelp.On(Button(root, "TakePhotoButton", "SAVE PHOTO", TopRight, new Vector2(-20, -20), new Vector2(280, 60), Theme.Action, view.TakePhoto, click),
            "SAVE PHOTO ([SavePhoto:1])");
        var hints = Panel(root, "PhotoHints", Bottom, new Vector2(0, 16), new Vector2(900, 40), Theme.PanelDark, 12f);
        KeyHelp.On(Label(hints.Transform, "PhotoHintsText", "", Center, Vector2.Zero, new Vector2(880, 36), 18f, Theme.TextSoft),
            "Drag or " + TurnKeys + ": turn   Wheel or " + ZoomKeys + ": zoom   Right-click: another vehicle   Esc: back");
        var note = Panel(root, "PhotoNote", Bottom, new Vector2(0, 70), new Vector2(1000, 40), Theme.PanelDark, 12f);
        view.Note = Label(note.Transform, "PhotoNoteText", "", Center, Vector2.Zero, new Vector2(980, 36), 18f, Theme.Text);
        view.Note.Wrap = false;
        note.Object.SetActive(false);
        canvas.SetActive(false);
    }

    private static void BuildTownMap(Runtime runtime, GamePlayController c, AudioSource click)
    {
        var obj = new SceneObject(runtime, "TownMap");
        var map = obj.AddComponent<TownMapView>();
        map.Controller = c;
        map.Pointer = c.PointingArrow?.GetComponent<PlayerArrowPointer>();

        var camObj = new SceneObject(runtime, "TownMapCamera");
        camObj.Transform.Position = new Vector3(0f, MapHeight, 0f);
        camObj.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
        var camera = camObj.AddComponent<SceneCamera>();
        camera.Orthographic = true;
        camera.Near = 1f;
        camera.Far = MapHeight + 20f;
        // Over the chase and crane cameras while open.
        camera.Depth = 10f;
        camera.Background = Rgba.Hex(0x2D6E8E);
        map.MapCamera = camera;
        // The town from its southern edge to the ship moored at the quay, between the title and the hints; the centre
        // may wander two thirds of the way out.
        map.OpeningNorth = TownMap.QuayEdge + 50f;
        map.OpeningSouth = -TownMap.HalfSize - 6f;
        map.OpeningCentre = new Vector2(0f, (map.OpeningNorth + map.OpeningSouth) / 2f);
        map.OpeningSize = (map.OpeningNorth - map.OpeningSouth) / 2f + 10f;
        map.PanLimit = TownMap.HalfSize * 2f / 3f;
        camObj.SetActive(false);

        var handler = obj.AddComponent<CameraHandler>();
        handler.camera_GameObject = camObj;
        handler.MinSize = 40f;
        handler.MaxSize = TownMap.HalfSize + 120f;
        handler.Enabled = false;
        map.Handler = handler;

        var canvas = Canvas(runtime, "TownMapCanvas", MapSortOrder);
        map.Screen = canvas.GetComponent<Canvas>();
        var root = canvas.Transform;
        var marks = new UiRect[MapMarks];
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i] = Image(root, "MapMark", Sprites.Circle, BottomLeft, Vector2.Zero, new Vector2(18, 18), Theme.Coin).Rect;
            marks[i].Object.SetActive(false);
        }
        map.Marks = marks;
        map.GoalMark = Mark(root, "GoalMark", "GOAL", Levels.LevelPieces.FinishGlow);
        map.PlayerMark = Mark(root, "PlayerMark", "YOU", Theme.Action);

        var title = Panel(root, "TownMapTitle", Top, new Vector2(0, -16), new Vector2(320, 56), Theme.PanelDark, 14f);
        map.Title = title.Rect;
        Label(title.Transform, "TownMapTitleText", "TOWN MAP", Center, Vector2.Zero, new Vector2(300, 50), 34f, Theme.Text);
        KeyHelp.On(Button(root, "TownMapClose", "CLOSE", TopRight, new Vector2(-20, -20), new Vector2(200, 60), Theme.Secondary, map.Close, click),
            "CLOSE ([TownMap:1])");
        var hints = Panel(root, "TownMapHints", Bottom, new Vector2(0, 16), new Vector2(860, 40), Theme.PanelDark, 12f);
        map.Hints = hints.Rect;
        KeyHelp.On(Label(hints.Transform, "TownMapHintsText", "", Center, Vector2.Zero, new Vector2(840, 36), 18f, Theme.TextSoft),
            "Drag or " + TurnKeys + ": move   Wheel or " + ZoomKeys + ": zoom   [TownMap:1] or Esc: back to the road");
        canvas.SetActive(false);
    }

    // A round mark with its caption above it.
    private static UiRect Mark(Transform root, string name, string caption, Rgba color)
    {
        var mark = Image(root, name, Sprites.Circle, BottomLeft, Vector2.Zero, new Vector2(30, 30), color);
        var tag = Panel(mark.Transform, name + "Tag", Top, new Vector2(0, 30), new Vector2(70, 26), Theme.PanelDark, 8f);
        Label(tag.Transform, name + "Caption", caption, Center, Vector2.Zero, new Vector2(66, 24), 16f, color).Bold = true;
        mark.Object.SetActive(false);
        return mark.Rect;
    }
}
