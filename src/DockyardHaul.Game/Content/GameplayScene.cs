using DockyardHaul.Camera;
using DockyardHaul.Content.Hud;
using DockyardHaul.Content.Levels;
using DockyardHaul.Content.Sounds;
using DockyardHaul.Content.Town;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Game;
using Keel.Audio;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content;

/// <summary>
/// Builds the gameplay scene: the harbour town with its traffic, every level (inactive until chosen), the four
/// vehicles, the driving and minimap cameras, the guidance pointer, the interface, the photo view and town map, and the controller that
/// starts the chosen level on the first frame.
/// </summary>
public static class GameplayScene
{
    public const float WinDelay = 2f, LooseDelay = 2f;
    public const int Vehicles = 4;
    public const float MiniMapHeight = 150f, MiniMapHalfSize = 70f;

    /// <summary>The town's roads, read off its plan once; they never change.</summary>
    public static readonly TownRoads Roads = TownRoads.Harbour();

    public static void Build(Runtime runtime)
    {
        Props.Daylight(runtime);
        HarbourTown.Build(runtime);
        var traffic = CityTraffic.Build(runtime);
        Crane.ScenicCranes.Build(runtime, null);

        var controllerObject = new SceneObject(runtime, "GamePlayController") { Tag = GameMannager.GameControllerTag };
        var c = controllerObject.AddComponent<GamePlayController>();
        c.PreviousScene = SceneCatalog.VehicleSelection;
        c.NextScene = SceneCatalog.Gameplay;
        c.MainMenuScene = SceneCatalog.MainMenu;
        c.GameWinDelay = WinDelay;
        c.GameLooseDelay = LooseDelay;
        c.reasonBased = true;
        c.States =
        [
            new GameOver { Icon = Ui.Sprites.TimeUp, ReasonBased = "Time ran out" },
            new GameOver { Icon = Ui.Sprites.LoadLost, ReasonBased = "Load lost" },
        ];
        c.TrafficObj = traffic;
        c.clickSound = ClickSound.Create(runtime, controllerObject.Transform);

        // The chase camera comes before the vehicles, so the vehicle enabled at level start takes it over.
        BuildDrivingCamera(runtime, c);
        var levels = new SceneObject(runtime, "Levels");
        c.Levels = GameplayLevels.Build(runtime, levels.Transform, traffic);
        PlaceVehicles(runtime, c);

        var miniMapTexture = new RenderTexture(GameplayHud.MiniMapPixels, GameplayHud.MiniMapPixels);
        c.SmallMiniMap = BuildMiniMap(runtime, c, miniMapTexture);
        c.PointingArrow = BuildPointer(runtime, c);
        GameplayHud.Build(runtime, c, c.clickSound.GetComponent<AudioSource>()!, miniMapTexture);
        CargoSetup.Build(runtime, c, levels.Transform, c.clickSound.GetComponent<AudioSource>()!);
        CameraViews.Build(runtime, c, c.clickSound.GetComponent<AudioSource>()!);
    }

    /// <summary>The chase camera with its driving controls.</summary>
    private static void BuildDrivingCamera(Runtime runtime, GamePlayController c)
    {
        var camera = ChaseCameraFactory.Build(runtime);
        var view = camera.GetComponent<SceneCamera>()!;
        view.CullingMask = ~(1 << MiniMapIcon.Layer);
        view.Far = 900f;
        camera.GetComponent<BikeCamera>()!.Roads = Roads;
        var rig = camera.GetComponent<DrivingControls>()!;
        c.MainCamera = camera;
        c.TruckControls = rig.TruckControls;
        c.Buttons = rig.Buttons;
        c.SteerWheelOBJ = rig.SteerWheelOBJ;
        c.AcceloOBJ = rig.AcceloOBJ;
        c.steerWheel = rig.steerWheel;
    }

    /// <summary>
    /// The four vehicles in vehicle order, parked in a row in the depot until a level places one. Each brings its own
    /// display group (name plate, fork gauge); the pedals and buttons stay outside those groups, which let the pointer through.
    /// </summary>
    private static void PlaceVehicles(Runtime runtime, GamePlayController c)
    {
        var spawn = c.Levels[0].MainPlayer.SpawnPosition!;
        for (int number = 1; number <= Vehicles; number++)
        {
            var parked = spawn.Position + new Vector3(0, 0, 9f * number);
            var vehicle = SceneVehicles.GameplayVehicle(runtime, number, parked, spawn.Rotation);
            var controls = vehicle.GetComponent<VehicleControls>()?.Group;
            c.Player.Add(new Players_Obj_Controls { PlayerOBJ = vehicle, PlayerControls = controls });
        }
    }

    private static MiniMap BuildMiniMap(Runtime runtime, GamePlayController c, RenderTexture texture)
    {
        var obj = new SceneObject(runtime, "MiniMapCamera");
        obj.Transform.Position = new Vector3(0, MiniMapHeight, 0);
        obj.Transform.Rotation = Rotation.Euler(90, 0, 0);
        var camera = obj.AddComponent<SceneCamera>();
        camera.Orthographic = true;
        camera.OrthographicSize = MiniMapHalfSize;
        camera.TargetTexture = texture;
        camera.Near = 1f;
        camera.Far = MiniMapHeight + 20f;
        camera.Depth = -1f;
        camera.Background = Rgba.Hex(0x2D6E8E);
        var map = obj.AddComponent<MiniMap>();
        map.Players = c.Player.Select(p => p.PlayerOBJ).ToArray();
        return map;
    }

    /// <summary>The guidance pointer: an arrow hovering over the driven vehicle, turned toward where to go next.</summary>
    private static SceneObject BuildPointer(Runtime runtime, GamePlayController c)
    {
        var mount = new SceneObject(runtime, "PointerMount");
        mount.AddComponent<FollowAbove>().Controller = c;
        var pointer = new SceneObject(runtime, "PointingArrow", mount.Transform);
        var arrow = pointer.AddComponent<PlayerArrowPointer>();
        arrow.GMPCRef = c;
        var renderer = pointer.AddComponent<MeshRenderer>();
        renderer.Mesh = ArrowMesh();
        renderer.Color = Rgba.Hex(0x39E07A);
        var route = new SceneObject(runtime, "RouteGuide").AddComponent<RouteGuide>();
        route.Pointer = arrow;
        route.Roads = Roads;
        return pointer;
    }

    /// <summary>A flat arrow pointing along +z: a shaft and a triangular head, 0.3 m thick.</summary>
    private static Mesh ArrowMesh()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0, -0.7f), new Vector3(0.6f, 0.3f, 1.6f));
        Vector3 l = new(-0.9f, 0, 0.1f), r = new(0.9f, 0, 0.1f), tip = new(0, 0, 1.5f);
        Vector3 up = new(0, 0.15f, 0);
        b.Triangle(l + up, tip + up, r + up);
        b.Triangle(l - up, r - up, tip - up);
        b.Quad(l - up, l + up, r + up, r - up);
        b.Quad(l - up, tip - up, tip + up, l + up);
        b.Quad(r - up, r + up, tip + up, tip - up);
        return b.Build();
    }
}
