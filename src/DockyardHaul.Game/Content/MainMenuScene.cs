/*
 * Assembles the main menu scene in code. Build creates the controller and its click sound first,
 * then the backdrop, the button canvas and the settings, replay and exit overlays, and finally the
 * key handling that needs references to them all. Buttons call controller methods or show an
 * overlay directly. The replay and exit panels are built once, start hidden and are toggled rather
 * than recreated.
 */
using DockyardHaul.Content.Sounds;
using DockyardHaul.Content.Town;
using DockyardHaul.Content.Ui;
using DockyardHaul.Frontend;
using Keel.Audio;
using Keel.Rendering;
using Keel.UI;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content;

/// <summary>Builds the main menu: a quayside backdrop with a spinning truck tyre, the menu buttons and the exit dialog.</summary>
public static class MainMenuScene
{
    public static void Build(Runtime runtime)
    {
        // The controller comes first because the click sound is parented to it and the buttons
        // below bind to its methods.
        var controller = new SceneObject(runtime, "MainMenuController").AddComponent<MainMenuController>();
        controller.NextScene = SceneCatalog.VehicleSelection;
        controller.ClickSound = ClickSound.Create(runtime, controller.Transform);
        // One audio source is shared by the buttons here and in the overlays, so the object from
        // ClickSound.Create must carry an AudioSource.
        var click = controller.ClickSound.GetComponent<AudioSource>()!;

        BuildBackdrop(runtime);

        var canvas = Canvas(runtime, "MainMenuCanvas");
        var root = BannerStrip.SafeArea(runtime, canvas.Transform).Transform;
        Panel(root, "TitleBand", TopLeft, new Vector2(40, -20), new Vector2(620, 150), Theme.PanelDark, 18f);
        Label(root, "Title", "DOCKYARD HAUL", TopLeft, new Vector2(60, -32), new Vector2(600, 90), 72f, Theme.Text, TextAlign.Left);
        Label(root, "Tagline", "Couple up, load up, deliver.", TopLeft, new Vector2(64, -118), new Vector2(560, 40), 26f, Theme.Action, TextAlign.Left);

        // From SETTINGS down, the 66 high buttons step by 80, leaving gaps of 14. A further button
        // needs another step and a taller group than 520.
        var menu = Group(root, "MenuButtons", Right, new Vector2(-60, -20), new Vector2(360, 520));
        var play = Button(menu.Transform, "PlayButton", "PLAY", Top, Vector2.Zero, new Vector2(360, 96), Theme.Action, controller.PlayButton, click);
        var tilt = play.Object.AddComponent<ButtonAnimation>();
        // Pointer down and up drive only the tilt; the scene action stays with the button's own
        // click handler, controller.PlayButton.
        var press = play.Object.AddComponent<PointerEvents>();
        press.Down += _ => tilt.OnButtonPress(12);
        press.Up += _ => tilt.OnButtonRelease(0);
        // Built before its button, which binds settings.Open.
        var settings = Settings.SettingsScreen.Build(runtime, click);
        controller.SettingsPanel = settings.Object;
        var settingsButton = Button(menu.Transform, "SettingsButton", "SETTINGS", Top, new Vector2(0, -120), new Vector2(360, 66), Theme.Secondary, settings.Open, click);
        var rate = Button(menu.Transform, "RateUsButton", "RATE US", Top, new Vector2(0, -200), new Vector2(360, 66), Theme.Secondary, controller.RateUs, click);
        var more = Button(menu.Transform, "MoreAppsButton", "MORE GAMES", Top, new Vector2(0, -280), new Vector2(360, 66), Theme.Secondary, controller.MoreApps, click);
        var privacy = Button(menu.Transform, "PrivacyButton", "PRIVACY POLICY", Top, new Vector2(0, -360), new Vector2(360, 66), Theme.Secondary, controller.PrivacyPolicy, click);
        var exit = Button(menu.Transform, "ExitMenuButton", "EXIT", Top, new Vector2(0, -440), new Vector2(360, 66), Theme.Danger, controller.Exit, click);

        // Both panels must exist before the key handler below, which reads them back from the
        // controller for its Blockers array.
        controller.ExitPannel = BuildExitPanel(runtime, controller, click);
        controller.ReplaysPanel = BuildReplaysPanel(runtime, click);
        // The click handler captures this local, so it keeps opening this panel even if the
        // controller's property is later reassigned.
        var replays = controller.ReplaysPanel;
        var replaysButton = Button(root, "ReplaysButton", "REPLAYS", TopLeft, new Vector2(40, -190), new Vector2(260, 66), Theme.Secondary, () => replays.SetActive(true), click);
        var keys = controller.Object.AddComponent<MenuKeys>();
        keys.Buttons = [play, settingsButton, rate, more, privacy, exit, replaysButton];
        keys.Blockers = [controller.ExitPannel, controller.ReplaysPanel, settings.Object];
    }

    /// <summary>
    /// Returns the full-screen panel, not its canvas: the REPLAYS button activates that object and
    /// BACK deactivates it. Sort order 12 puts it above the exit canvas at 10.
    /// </summary>
    private static SceneObject BuildReplaysPanel(Runtime runtime, AudioSource click)
    {
        var canvas = Canvas(runtime, "ReplaysCanvas", sortOrder: 12);
        var panel = Fill(canvas.Transform, "ReplaysPanel");
        Dimmer(panel.Transform, "Dim", Theme.Dim);
        var box = Panel(panel.Transform, "ReplaysDialog", Center, Vector2.Zero, new Vector2(640, 640), Theme.Panel, 20f).Transform;
        Label(box, "ReplaysTitle", "REPLAYS", Top, new Vector2(0, -24), new Vector2(600, 60), 44f);
        var list = panel.AddComponent<ReplayList>();
        list.Entries = new Keel.UI.Button[ReplayShelfSlots];
        // Creates a fixed set of rows with empty captions. Rows are 48 high and 56 apart, so row 0
        // sits at -100 and row 2 at -212.
        for (int i = 0; i < ReplayShelfSlots; i++)
        {
            // Each handler needs its own copy. A for loop has one shared i, so without it every
            // row would call Play with ReplayShelfSlots, one past the last row.
            int index = i;
            list.Entries[i] = Button(box, "Replay" + i, "", Top, new Vector2(0, -100 - i * 56), new Vector2(560, 48), Theme.PanelDark, () => list.Play(index), click);
        }
        list.Empty = Label(box, "NoReplays", "No replays yet: save one from a level's end.", Center, Vector2.Zero, new Vector2(560, 40), 24f, Theme.TextSoft);
        Button(box, "ReplaysBack", "BACK", Bottom, new Vector2(0, 24), new Vector2(220, 60), Theme.Secondary, () => panel.SetActive(false), click);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Follows the shelf's own count so that rows and listed replays stay equal. Raising that count
    /// adds 56 per row to a dialog fixed at 640 high.
    /// </summary>
    private const int ReplayShelfSlots = Game.ReplayShelf.Listed;

    /// <summary>
    /// Returns the hidden panel for the controller to hold. YES and NO both go through controller
    /// methods, so this method closes nothing itself.
    /// </summary>
    private static SceneObject BuildExitPanel(Runtime runtime, MainMenuController controller, AudioSource click)
    {
        var canvas = Canvas(runtime, "ExitCanvas", sortOrder: 10);
        var exit = Fill(canvas.Transform, "ExitPannel");
        Dimmer(exit.Transform, "Dim", Theme.Dim);
        var box = Panel(exit.Transform, "ExitDialog", Center, Vector2.Zero, new Vector2(560, 300), Theme.Panel, 20f).Transform;
        Label(box, "ExitTitle", "LEAVING THE DOCKS?", Top, new Vector2(0, -30), new Vector2(520, 60), 40f);
        Label(box, "ExitText", "Do you really want to quit the game?", Center, new Vector2(0, 10), new Vector2(520, 40), 26f, Theme.TextSoft);
        var yes = Button(box, "YesButton", "YES, QUIT", Bottom, new Vector2(-130, 30), new Vector2(220, 70), Theme.Danger, controller.ExitButton, click);
        var no = Button(box, "NoButton", "NO", Bottom, new Vector2(130, 30), new Vector2(220, 70), Theme.Success, controller.InitilizeUI, click);
        // The dialog has its own key handler, with NO listed first and set as the back button, so
        // backing out declines instead of quitting.
        var keys = exit.AddComponent<MenuKeys>();
        keys.Buttons = [no, yes];
        keys.BackButton = no;
        exit.SetActive(false);
        return exit;
    }

    /// <summary>Containers on a quay under a low sun, and a big tyre on a stand turning slowly.</summary>
    private static void BuildBackdrop(Runtime runtime)
    {
        var camera = new SceneObject(runtime, "MenuCamera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 3.2f, -11f);
        // LookAt works from the current position, so the position is set first. The target is the
        // tyre's centre.
        camera.Transform.LookAt(new Vector3(-2.5f, 2.2f, 0));
        var cam = camera.AddComponent<SceneCamera>();
        cam.FieldOfView = 50f;
        cam.Background = Rgba.Hex(0x86B7DA);
        Props.Daylight(runtime, 300f);

        // Boxes are placed by their centre: the quay's top lies at y = 0 and the water's at -0.7,
        // and the two meet at z = 30.
        Props.Box(runtime, null, "Quay", new Vector3(0, -0.5f, 10), new Vector3(80, 1, 40), Rgba.Hex(0x8C8C88));
        Props.Box(runtime, null, "Water", new Vector3(0, -1.2f, 60), new Vector3(300, 1, 60), Rgba.Hex(0x2D6E8E));
        Rgba[] colors = [Rgba.Hex(0xC0392B), Rgba.Hex(0x2E86C1), Rgba.Hex(0x27AE60), Rgba.Hex(0xF39C12), Rgba.Hex(0x8E44AD)];
        for (int i = 0; i < 10; i++)
        {
            // Five columns in two layers: i = 7 gives column 2, layer 1, at x = -1.2 and y = 3.9.
            // Its colour index is 21 % 5 = 1, the same as container 2 below it, since adding 5 to
            // i shifts the index by 15.
            int column = i % 5, layer = i / 5;
            Props.Box(runtime, null, "Container" + i, new Vector3(-14 + column * 6.4f, 1.3f + layer * 2.6f, 9 + layer * 0.4f),
                new Vector3(6.1f, 2.5f, 2.45f), colors[(i * 3) % colors.Length]);
        }

        // The stand's top is at 0.6, exactly where a tyre of radius 1.6 centred at 2.2 touches
        // down.
        var stand = Props.Box(runtime, null, "TyreStand", new Vector3(-2.5f, 0.3f, 0), new Vector3(3.4f, 0.6f, 1.6f), Rgba.Hex(0x37474F));
        var tyre = new SceneObject(runtime, "MenuTyre");
        tyre.Transform.Position = new Vector3(-2.5f, 2.2f, 0);
        tyre.Transform.Rotation = Rotation.Euler(0, 0, 0);
        // Rubber, rim and bolts hang under this child so that they turn as one, while the parent
        // only holds the position.
        var spinning = new SceneObject(runtime, "TyreModel", tyre.Transform);
        Props.Shape(runtime, spinning.Transform, "Rubber", Meshes.UnitCylinder, Vector3.Zero, new Vector3(3.2f, 1.1f, 3.2f), Rgba.Hex(0x1C1C1C)).Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        // Both cylinders are tipped 90 degrees to lay their axis along Z. The rim is 0.1 deeper
        // and shifted by -0.05, so it stands 0.1 proud on the camera side and flush at the back.
        Props.Shape(runtime, spinning.Transform, "Rim", Meshes.UnitCylinder, new Vector3(0, 0, -0.05f), new Vector3(1.9f, 1.2f, 1.9f), Rgba.Hex(0xB0BEC5)).Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        for (int i = 0; i < 6; i++)
        {
            var bolt = Props.Box(runtime, spinning.Transform, "Bolt" + i, Vector3.Zero, new Vector3(0.18f, 0.18f, 1.3f), Rgba.Hex(0x546E7A));
            // Six bolts at 60 degree steps on a circle of radius 0.55; bolt 1 lands near (0.275,
            // 0.476).
            float a = i * 60f * Mathx.Deg2Rad;
            bolt.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.55f, MathF.Sin(a) * 0.55f, -0.05f);
        }
        // The component sits on the stand but turns its Target, so the stand itself stays still.
        var rotator = stand.AddComponent<MainMenuTireRotator>();
        rotator.speed = 1.2f;
        rotator.Target = spinning;
    }
}
