using DockyardHaul.Camera;
using DockyardHaul.Content.Sounds;
using DockyardHaul.Content.Town;
using DockyardHaul.Content.Ui;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Frontend;
using Keel.Audio;
using Keel.Rendering;
using Keel.UI;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content;

/// <summary>Builds the vehicle selection: a turntable in a depot hall with the shown truck, its bars, price and the buy/select buttons.</summary>
public static class VehicleSelectionScene
{
    public const float BarSpeed = 3f;
    private const float HeaderHeight = 90f;
    private const float PreviousLeft = 430f, NextRightMargin = 40f, ArrowWidth = 80f;

    /// <summary>Middle of the free band between the browse buttons, right of the screen's centre.</summary>
    private const float ModelOffset = (PreviousLeft + ArrowWidth + (1280f - NextRightMargin - ArrowWidth)) / 2f - 640f;
    private const float ModelScreenX = (640f + ModelOffset) / 1280f;

    private static readonly Vector3 TurntableCentre = new(-2.4f, 0f, 0f);

    /// <summary>The orbit's lowest pitch: a little below the pivot, never under the hall's floor.</summary>
    public const float LowestPitch = -5f;

    public static void Build(Runtime runtime)
    {
        var selection = new SceneObject(runtime, "PlayerSelection").AddComponent<PlayerSelection>();
        selection.NextScene = SceneCatalog.LevelSelection;
        selection.previousScene = SceneCatalog.MainMenu;
        selection.lerpSpeed = BarSpeed;
        selection.clickSound = ClickSound.Create(runtime, selection.Transform);
        var click = selection.clickSound.GetComponent<AudioSource>()!;

        var area = BuildShowroom(runtime);
        selection.Players = SceneVehicles.Catalogue(runtime, area.Transform.Find("Turntable")!);
        var ui = selection.SelectionUI;
        ui.ShowPlayerArea = area;

        var canvas = Canvas(runtime, "SelectionCanvas");
        // The title bar reaches up under a banner at the top; everything else keeps out of the banner's strip.
        TopStrip(canvas.Transform, BannerStrip.AtBottom(runtime) ? HeaderHeight : HeaderHeight + BannerStrip.Height);
        var root = BannerStrip.SafeArea(runtime, canvas.Transform).Transform;
        var back = Button(root, "BackButton", "< BACK", TopLeft, new Vector2(20, -15), new Vector2(150, 60), Theme.Secondary, selection.BackButton, click);
        Label(root, "Title", "CHOOSE YOUR TRUCK", Top, new Vector2(0, -15), new Vector2(700, 60), 42f);
        ui.CoinsText = CoinCounter(root, TopRight, new Vector2(-20, -18));

        var info = Panel(root, "InfoPanel", Left, new Vector2(30, -10), new Vector2(380, 400), Theme.Panel, 18f).Transform;
        ui.Name = Label(info, "Name", "", Top, new Vector2(0, -20), new Vector2(340, 54), 36f, Theme.Action);
        (string Caption, string Name)[] bars = [("SPEED", "SpeedBar"), ("HANDLING", "HandlingBar"), ("BRAKING", "SteerBar"), ("POWER", "PowerBar")];
        var fills = new Image[bars.Length];
        for (int i = 0; i < bars.Length; i++)
        {
            float y = -100 - i * 72;
            Label(info, bars[i].Name + "Caption", bars[i].Caption, TopLeft, new Vector2(24, y), new Vector2(200, 30), 22f, Theme.TextSoft, TextAlign.Left);
            fills[i] = Bar(info, bars[i].Name, TopLeft, new Vector2(24, y - 32), new Vector2(332, 20), Theme.BarFill);
        }
        ui.speedBar = fills[0];
        ui.handlingBar = fills[1];
        ui.SteerBar = fills[2];
        ui.PowerBar = fills[3];

        // The browse buttons flank the showroom's free part of the screen, right of the stats panel; the camera
        // keeps the turning truck between them.
        var previous = Button(root, "PreviousButton", "<", Left, new Vector2(PreviousLeft, 0), new Vector2(ArrowWidth, 110), Theme.Secondary, selection.Previous, click);
        var next = Button(root, "NextButton", ">", Right, new Vector2(-NextRightMargin, 0), new Vector2(ArrowWidth, 110), Theme.Secondary, selection.Next, click);
        ui.PreviousButton = previous.Object;
        ui.NextButton = next.Object;

        var lockSign = Group(root, "LockImage", Center, new Vector2(ModelOffset, 150), new Vector2(120, 120));
        lockSign.AddComponent<Panel>().Color = Theme.PanelDark;
        lockSign.GetComponent<Panel>()!.CornerRadius = 60f;
        Image(lockSign.Transform, "LockIcon", Sprites.Lock, Center, Vector2.Zero, new Vector2(70, 70), Theme.Coin);
        ui.LockImage = lockSign;

        KeyHelp.On(Label(root, "OrbitHint", "", Bottom, new Vector2(ModelOffset, 4), new Vector2(600, 24), 16f, Theme.TextSoft),
            "Drag or " + Hud.CameraViews.TurnKeys + " to look around, wheel or " + Hud.CameraViews.ZoomKeys + " to zoom");
        var bottom = Panel(root, "PriceBox", Bottom, new Vector2(ModelOffset, 30), new Vector2(600, 110), Theme.PanelDark, 18f).Transform;
        var price = Group(bottom, "Price", Left, Vector2.Zero, new Vector2(240, 110));
        Image(price.Transform, "PriceCoin", Sprites.Coin, Left, new Vector2(24, 0), new Vector2(46, 46), Theme.Coin);
        ui.PriceText = Label(price.Transform, "PriceText", "0", Left, new Vector2(80, 0), new Vector2(160, 60), 36f, Theme.Coin, TextAlign.Left);
        var status = Label(bottom, "OwnedText", PriceTag.Owned, Left, new Vector2(24, 0), new Vector2(200, 60), 34f, Theme.Success, TextAlign.Left);
        status.Bold = true;
        var tag = bottom.Object.AddComponent<PriceTag>();
        tag.Selection = selection;
        tag.Price = price;
        tag.Status = status;
        ui.PurchaseButton = Button(bottom, "PurchaseButton", "BUY", Right, new Vector2(-200, 0), new Vector2(160, 76), Theme.Success, selection.PurchasePlayer, click).Object;
        ui.PlayButton = Button(bottom, "PlayButton", "SELECT", Right, new Vector2(-20, 0), new Vector2(170, 76), Theme.Action, selection.PlayLevel, click);

        ui.NotEnoughCoinsPannel = MessageDialog.Build(runtime, "NotEnoughCoinsPannel", Sprites.Coin, "NOT ENOUGH COINS",
            "Win levels to earn coins, then come back for this truck.", click, () => ui.ShowPlayerArea?.SetActive(true));
        (ui.LoadingScreen, ui.fillbar) = LoadingOverlay.Build(runtime, "Loading the level list...");
        var keys = selection.Object.AddComponent<MenuKeys>();
        keys.Buttons = [ui.PlayButton!, next, previous, ui.PurchaseButton!.GetComponent<Button>()!, back];
        keys.Blockers = [ui.NotEnoughCoinsPannel, ui.LoadingScreen];
    }

    /// <summary>A depot hall: floor, back wall, a slowly turning platform the trucks stand on, and the orbit camera around it.</summary>
    private static SceneObject BuildShowroom(Runtime runtime)
    {
        Props.Daylight(runtime, 200f);
        var camera = new SceneObject(runtime, "ShowroomCamera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<SceneCamera>();
        cam.FieldOfView = 45f;
        cam.Background = Rgba.Hex(0x1B2A38);
        // Drag, the wheel, the keys or the right stick turn and zoom the orbit around the turning truck; it stays
        // above the floor and within the hall.
        var pivot = new SceneObject(runtime, "ShowroomPivot");
        pivot.Transform.Position = TurntableCentre + new Vector3(0, 1.4f, 0);
        var framing = camera.AddComponent<ShowroomCamera>();
        framing.ScreenX = ModelScreenX;
        // The longest truck's diagonal, with a little room, is what the turntable sweeps.
        framing.ModelSpan = VehicleCatalog.Trucks.Max(t => VehicleCatalog.TuningOf(t.Number).Footprint.Length()) + 0.5f;
        var orbit = camera.AddComponent<CameraDefault>();
        orbit.TargetLookAt = pivot.Transform;
        orbit.Y_MinLimit = LowestPitch;

        Props.Box(runtime, null, "HallFloor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), Rgba.Hex(0x5D6D7E));
        Props.Box(runtime, null, "HallWall", new Vector3(0, 14, 12), new Vector3(60, 30, 1), Rgba.Hex(0x34495E));
        // The orbit can look all round: the hall is closed on every side and higher than the camera climbs, so no view
        // finds the sky over a wall.
        Props.Box(runtime, null, "HallWallWest", new Vector3(-30.5f, 14, -9), new Vector3(1, 30, 43), Rgba.Hex(0x2E4155));
        Props.Box(runtime, null, "HallWallEast", new Vector3(30.5f, 14, -9), new Vector3(1, 30, 43), Rgba.Hex(0x2E4155));
        Props.Box(runtime, null, "HallWallFront", new Vector3(0, 14, -30.5f), new Vector3(62, 30, 1), Rgba.Hex(0x2E4155));
        for (int i = -3; i <= 3; i++)
            Props.Box(runtime, null, "WallStripe" + i, new Vector3(i * 7, 3, 11.4f), new Vector3(0.6f, 7, 0.2f), Rgba.Hex(0xF29E4C));

        var area = new SceneObject(runtime, "ShowPlayerArea");
        area.Transform.Position = TurntableCentre;
        Props.Cylinder(runtime, area.Transform, "Platform", new Vector3(0, 0.1f, 0), new Vector3(10, 0.2f, 10), Rgba.Hex(0x2C3E50));
        var turntable = new SceneObject(runtime, "Turntable", area.Transform);
        turntable.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        turntable.AddComponent<ObjectRotator>().RotarSpeed = 18f;
        return area;
    }
}
