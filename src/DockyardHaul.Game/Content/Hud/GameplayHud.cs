using DockyardHaul.Content.Ui;
using DockyardHaul.Frontend;
using DockyardHaul.Game;
using Keel.Audio;
using Keel.Rendering;
using Keel.UI;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content.Hud;

/// <summary>
/// Builds the gameplay interface into the controller's fields: the HUD (coins, clock, instruction, pause button,
/// minimap frame), the main-instruction box, the pause menu, the win, last-win and loss panels, the game-over
/// reason box and the loading screen.
/// </summary>
public static class GameplayHud
{
    public const int MiniMapPixels = 256;
    private const float MiniMapViewSize = 220f;

    public static void Build(Runtime runtime, GamePlayController c, AudioSource click, RenderTexture miniMap)
    {
        var ui = c.Game_Elements;
        var hud = Canvas(runtime, "HudCanvas", sortOrder: 5).Transform;
        // First, so the coins, clock, buttons and map draw over a passing street name.
        var signs = BuildStreetSigns(hud, c);

        ui.Coins = CoinCounter(hud, TopLeft, new Vector2(20, -20));

        var timer = Panel(hud, "Timer", Top, new Vector2(0, -16), new Vector2(200, 62), Theme.PanelDark, 31f);
        Image(timer.Transform, "ClockIcon", Sprites.Clock, Left, new Vector2(14, 0), new Vector2(38, 38), Theme.Action);
        ui.Timer = timer.Object;
        // The clock first ticks once the level's intro closes; until then it shows the level's time limit.
        ui.Timer_txt = Label(timer.Transform, "Timer_txt", StartTime(c), Left, new Vector2(60, 0), new Vector2(130, 50), 34f, Theme.Text, TextAlign.Left);

        // Centred between the chase camera's buttons on the left and the minimap on the right.
        var instruction = Panel(hud, "InstructionBox", Top, new Vector2(0, -88), new Vector2(560, 58), Theme.PanelDark, 12f);
        ui.InstructionText = Label(instruction.Transform, "InstructionText", "", Center, Vector2.Zero, new Vector2(540, 54), 20f);
        ui.InstructionText.Wrap = true;
        var cue = instruction.Object.AddComponent<MarkerReachedCue>();
        cue.Bar = instruction;
        cue.Flash = Levels.LevelPieces.FinishGlow.WithAlpha(0.9f);
        cue.Chime = instruction.Object.AddComponent<AudioSource>();
        cue.Chime.Clip = Sounds.ChimeSound.Clip;
        cue.Chime.Volume = 0.7f;

        var pauseButton = Button(hud, "PauseButton", "II", TopRight, new Vector2(-20, -20), new Vector2(70, 62), Theme.Secondary, () =>
        {
            ui.PauseMenu?.SetActive(true);
            c.PauseGame();
            c.PauseSound();
        }, click);
        BuildCouplingHint(hud);

        var hide = hud.Object.AddComponent<HideWhenDecided>();
        hide.Controller = c;
        hide.Target = pauseButton.Object;

        // Under the pause button: the chase camera keeps its view buttons down the left edge under the coin counter.
        var map = Panel(hud, "MiniMap", TopRight, new Vector2(-20, -96), new Vector2(236, 236), Theme.PanelDark, 16f);
        var view = Image(map.Transform, "MiniMapView", null, Center, Vector2.Zero, new Vector2(MiniMapViewSize, MiniMapViewSize));
        view.Texture = miniMap;
        Image(map.Transform, "PlayerMark", Sprites.Arrow, Center, Vector2.Zero, new Vector2(26, 26), Theme.Action);
        BuildEdgeMarker(c, map.Object);
        c.smallMiniMapObj = map.Object;

        signs.KeepClear = [.. KeptClearOfSigns.Select(n => hud.FindDeep(n))
            .Concat(CameraButtonsClearOfSigns.Select(n => c.MainCamera?.Transform.FindDeep(n)))
            .Select(t => t?.Object.GetComponent<UiRect>()).OfType<UiRect>()];

        BuildMainInstruction(runtime, c);
        BuildReasonBox(runtime, c);
        BuildPauseMenu(runtime, c, click);
        ui.LevelWinPannel = OutcomePanel(runtime, c, click, "LevelWinPannel", "LEVEL COMPLETE!", "Well driven!", Theme.Success, next: true, coins: true);
        ui.LastLevelWinPannel = OutcomePanel(runtime, c, click, "LastLevelWinPannel", "HARBOUR MASTER!", "You finished every level of the harbour.", Theme.Coin, next: false, coins: true);
        ui.LevelLoosePannel = OutcomePanel(runtime, c, click, "LevelLoosePannel", "LEVEL FAILED", "Shake it off and have another go.", Theme.Danger, next: false, coins: false);

        var loading = Canvas(runtime, "GameLoadingCanvas", sortOrder: 60).Transform;
        var screen = Fill(loading, "LoadingScreen");
        screen.AddComponent<Panel>().Color = Theme.Backdrop;
        Label(screen.Transform, "LoadingText", "Loading...", Center, Vector2.Zero, new Vector2(600, 80), 48f);
        ui.LoadingScreen = screen;
    }

    /// <summary>The arrow on the minimap's rim toward a goal beyond the map, with its distance.</summary>
    private static void BuildEdgeMarker(GamePlayController c, SceneObject map)
    {
        var marker = map.AddComponent<Camera.MiniMapEdgeMarker>();
        marker.Map = c.SmallMiniMap;
        marker.Pointer = c.PointingArrow?.GetComponent<Camera.PlayerArrowPointer>();
        marker.HalfSizeMetres = GameplayScene.MiniMapHalfSize;
        marker.HalfSizePixels = MiniMapViewSize / 2f;
        marker.Arrow = Image(map.Transform, "GoalArrow", Sprites.Arrow, Center, Vector2.Zero, new Vector2(30, 30), Levels.LevelPieces.FinishGlow);
        var tag = Panel(map.Transform, "GoalDistance", Center, Vector2.Zero, new Vector2(64, 24), Theme.PanelDark, 12f);
        marker.DistanceTag = tag.Rect;
        marker.Distance = Label(tag.Transform, "GoalDistanceText", "", Center, Vector2.Zero, new Vector2(62, 22), 16f, Theme.Text);
        marker.Distance.Bold = true;
        marker.Arrow.Object.SetActive(false);
        tag.Object.SetActive(false);
    }

    /// <summary>Name plates written over the junctions' street signs ahead (a few at a time), under the rest of the HUD.</summary>
    /// <summary>The HUD's bars across the top, whose texts a street name must not lie under.</summary>
    private static readonly string[] KeptClearOfSigns = ["CoinBox", "Timer", "InstructionBox", "CouplingPrompt", "CouplingGuide", "PauseButton", "MiniMap"];

    /// <summary>The chase camera's buttons down the left edge, kept clear the same way.</summary>
    private static readonly string[] CameraButtonsClearOfSigns = ["ViewButton", "ResetButton", "DashButton"];

    private static Camera.StreetSigns BuildStreetSigns(Transform hud, GamePlayController c)
    {
        var signs = hud.Object.AddComponent<Camera.StreetSigns>();
        signs.View = c.MainCamera?.GetComponent<SceneCamera>();
        signs.Signs.AddRange(Town.HarbourTown.StreetSignPoints());
        const int plates = 4;
        signs.Plates = new UiRect[plates];
        signs.Names = new Label[plates];
        for (int i = 0; i < plates; i++)
        {
            // Wide enough for the longest pair of names ("Harbour Street · Market Avenue") at a size read while driving.
            var plate = Panel(hud, "StreetSign", BottomLeft, Vector2.Zero, new Vector2(300, 34), Rgba.Hex(0x1E7D45, 0.92f), 6f);
            plate.Rect.Pivot = new Vector2(0.5f, 0f);
            signs.Plates[i] = plate.Rect;
            signs.Names[i] = Label(plate.Transform, "StreetName", "", Center, Vector2.Zero, new Vector2(292, 32), 20f, Theme.Text);
            plate.Object.SetActive(false);
        }
        return signs;
    }

    private static void BuildMainInstruction(Runtime runtime, GamePlayController c)
    {
        var canvas = Canvas(runtime, "MainInstructionCanvas", sortOrder: 8).Transform;
        var box = Panel(canvas, "MainInstruction", Center, new Vector2(0, 30), new Vector2(740, 250), Theme.Panel, 20f);
        Label(box.Transform, "MainInstructionTitle", Title(), Top, new Vector2(0, -22), new Vector2(700, 56), 40f, Theme.Action);
        var text = Label(box.Transform, "MainInstructionText", "", Center, new Vector2(0, -26), new Vector2(690, 140), 26f);
        text.Wrap = true;
        c.MainInstructionObj = box.Object;
        c.MainInstructionText = text;
        box.Object.SetActive(false);
    }

    /// <summary>The time limit of the chosen level as the clock shows it ("04:00"); the clock is hidden on untimed levels.</summary>
    private static string StartTime(GamePlayController c)
    {
        int level = GameMannager.Instance.CurrentLevel;
        if (level < 1 || level > c.Levels.Count) return "";
        var l = c.Levels[level - 1];
        int seconds = Math.Max(0, l.Minutes * 60 + l.Seconds);
        return $"{seconds / 60:00}:{seconds % 60:00}";
    }

    /// <summary>"LEVEL n: NAME" of the level the session record has chosen (the scene is built for it).</summary>
    private static string Title()
    {
        int level = GameMannager.Instance.CurrentLevel;
        return level >= 1 && level <= Levels.GameplayLevels.Count ? $"LEVEL {level}: {Levels.GameplayLevels.NameOf(level).ToUpperInvariant()}" : "";
    }

    private static void BuildReasonBox(Runtime runtime, GamePlayController c)
    {
        // Above the outcome panels' dimmer, and clear of the loss panel that follows it.
        var canvas = Canvas(runtime, "ReasonCanvas", sortOrder: 16).Transform;
        var box = Panel(canvas, "GameOverReasonObject", Top, new Vector2(0, -160), new Vector2(600, 80), Theme.Panel, 18f);
        c.Game_Elements.GameOverReasonObject = box.Object;
        c.Game_Elements.GameOverLogo = Image(box.Transform, "GameOverLogo", null, Left, new Vector2(18, 0), new Vector2(64, 64), Theme.Danger);
        c.Game_Elements.GameOverText = Label(box.Transform, "GameOverText", "", Left, new Vector2(100, 0), new Vector2(480, 70), 30f, Theme.Text, TextAlign.Left);
        box.Object.SetActive(false);
    }

    private static void BuildPauseMenu(Runtime runtime, GamePlayController c, AudioSource click)
    {
        var canvas = Canvas(runtime, "PauseCanvas", sortOrder: 20).Transform;
        var pause = Fill(canvas, "PauseMenu");
        Dimmer(pause.Transform, "Dim", Theme.Dim);
        // Below the instruction bar at the top, so the two never overlap.
        var box = Panel(pause.Transform, "PausePanel", Center, new Vector2(0, -62), new Vector2(600, 540), Theme.Panel, 22f).Transform;
        Label(box, "PauseTitle", "PAUSED", Top, new Vector2(0, -18), new Vector2(500, 60), 48f);
        var photo = Button(box, "PhotoButton", "PHOTO", TopRight, new Vector2(-18, -22), new Vector2(130, 52), Theme.Secondary,
            () => runtime.FindObjectOfType<Camera.PhotoView>()?.Open(), click);
        var resume = Button(box, "ResumeButton", "RESUME", Top, new Vector2(0, -86), new Vector2(360, 66), Theme.Action, () =>
        {
            pause.SetActive(false);
            c.ResumeGame();
            c.ResumeSound();
        }, click);
        var restart = Button(box, "RestartButton", "RESTART", Top, new Vector2(-140, -162), new Vector2(264, 56), Theme.Secondary, c.RestartLevel, click);
        var settings = Settings.SettingsScreen.Build(runtime, click);
        var settingsButton = Button(box, "SettingsButton", "SETTINGS", Top, new Vector2(140, -162), new Vector2(264, 56), Theme.Secondary, settings.Open, click);
        var confirm = BuildConfirmation(runtime, c, click);
        // The truck choice is the scene the controller goes back to; the main menu is one further.
        var truck = Button(box, "MenuButton", "CHANGE TRUCK", Top, new Vector2(-140, -228), new Vector2(264, 56), Theme.Secondary, c.MainMenu, click);
        var mainMenu = Button(box, "MainMenuButton", "MAIN MENU", Top, new Vector2(140, -228), new Vector2(264, 56), Theme.Secondary,
            () => confirm.Ask("Leave this level for the main menu?", "MAIN MENU", c.GoToMainMenu), click);
        Label(box, "SteeringTitle", "STEERING", Top, new Vector2(0, -298), new Vector2(400, 34), 24f, Theme.TextSoft);
        (string Caption, int Type)[] choices = [("BUTTONS", ControlChoice.Buttons), ("WHEEL", ControlChoice.Wheel), ("TILT", ControlChoice.Tilt)];
        var buttons = new Button[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            int type = choices[i].Type;
            buttons[i] = Button(box, "Control" + choices[i].Caption, choices[i].Caption, Top, new Vector2(-170 + i * 170, -340), new Vector2(156, 54), Theme.PanelDark, () =>
            {
                ControlChoice.Apply(c, type);
                Highlight(buttons, type);
            }, click);
        }
        Button? route = null;
        route = Button(box, "RouteButton", RouteCaption(runtime), Top, new Vector2(-140, -420), new Vector2(264, 56), Theme.PanelDark, () =>
        {
            Camera.RouteGuide.Switch(runtime, !Camera.RouteGuide.IsOn(runtime));
            route!.Caption = RouteCaption(runtime);
        }, click);
        var quit = Button(box, "QuitButton", "QUIT", Top, new Vector2(140, -420), new Vector2(264, 56), Theme.Danger,
            () => confirm.Ask("Quit the game? Your coins and levels are saved.", "QUIT", c.QuitGame), click);
        pause.AddComponent<ControlChoiceHighlight>().Buttons = buttons;
        var keys = pause.AddComponent<MenuKeys>();
        keys.Buttons = [resume, restart, settingsButton, truck, mainMenu, .. buttons, route!, quit, photo];
        keys.Blockers = [confirm.Object, settings.Object];
        keys.OverPlay = true;
        keys.BackButton = resume;
        pause.SetActive(false);
        c.Game_Elements.PauseMenu = pause;
    }

    private static string RouteCaption(Runtime runtime) => Camera.RouteGuide.IsOn(runtime) ? "ROUTE: ON" : "ROUTE: OFF";

    /// <summary>The "are you sure" box over the pause menu: the action runs only on its confirm button.</summary>
    private static ConfirmBox BuildConfirmation(Runtime runtime, GamePlayController c, AudioSource click)
    {
        var canvas = Canvas(runtime, "ConfirmCanvas", sortOrder: 21).Transform;
        var root = Fill(canvas, "Confirmation");
        Dimmer(root.Transform, "Dim", Theme.Dim);
        var box = Panel(root.Transform, "ConfirmPanel", Center, new Vector2(0, -40), new Vector2(560, 250), Theme.Panel, 20f).Transform;
        var confirm = root.AddComponent<ConfirmBox>();
        confirm.Question = Label(box, "Question", "", Top, new Vector2(0, -30), new Vector2(500, 90), 28f);
        confirm.Question.Wrap = true;
        confirm.Yes = Button(box, "ConfirmButton", "", Bottom, new Vector2(-130, 30), new Vector2(230, 64), Theme.Danger, confirm.Confirm, click);
        var cancel = Button(box, "CancelButton", "CANCEL", Bottom, new Vector2(130, 30), new Vector2(230, 64), Theme.Secondary, () => root.SetActive(false), click);
        root.AddComponent<MenuKeys>().Buttons = [cancel, confirm.Yes];
        root.SetActive(false);
        c.Game_Elements.Confirmation = root;
        return confirm;
    }

    internal static void Highlight(Button[] buttons, int controlType)
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i].Color = i + 1 == controlType ? Theme.Action : Theme.PanelDark;
    }

    private static SceneObject OutcomePanel(Runtime runtime, GamePlayController c, AudioSource click, string name, string title, string text,
        Rgba accent, bool next, bool coins)
    {
        var canvas = Canvas(runtime, name + "Canvas", sortOrder: 15).Transform;
        var panel = Fill(canvas, name);
        Dimmer(panel.Transform, "Dim", Rgba.Hex(0x000000, 0.45f));
        var box = Panel(panel.Transform, "Box", Center, new Vector2(0, -90), new Vector2(620, coins ? 380 : 340), Theme.Panel, 22f).Transform;
        Panel(box, "Accent", Top, Vector2.Zero, new Vector2(620, 12), accent, 6f);
        Label(box, "Title", title, Top, new Vector2(0, -30), new Vector2(580, 70), 52f, accent);
        var line = Label(box, "Text", text, Top, new Vector2(0, -104), new Vector2(580, 40), 26f, Theme.TextSoft);
        if (coins)
        {
            Image(box, "CoinIcon", Sprites.Coin, Center, new Vector2(-90, -4), new Vector2(44, 44), Theme.Coin);
            var label = Label(box, "CoinsEarned", "+0 coins", Center, new Vector2(40, -4), new Vector2(220, 50), 34f, Theme.Coin, TextAlign.Left);
            var show = panel.AddComponent<WinCoinsLabel>();
            show.Controller = c;
            show.Label = label;
            var summary = panel.AddComponent<WinSummary>();
            summary.Controller = c;
            summary.Text = next ? line : null; // the last level's panel keeps its own line
            summary.Times = Label(box, "TimeTaken", "", Center, new Vector2(0, -56), new Vector2(560, 34), 24f, Theme.Text);
        }
        float width = next ? 180 : 240;
        float[] xs = next ? [-200, 0, 200] : [-130, 130];
        Button(box, "RestartButton", "RESTART", Bottom, new Vector2(xs[0], 30), new Vector2(width, 70), Theme.Secondary, c.RestartLevel, click);
        Button(box, "MenuButton", "TRUCKS", Bottom, new Vector2(xs[1], 30), new Vector2(width, 70), Theme.Secondary, c.MainMenu, click);
        if (next) Button(box, "NextButton", "NEXT LEVEL", Bottom, new Vector2(xs[2], 30), new Vector2(width, 70), Theme.Action, c.NextLevel, click);
        // Under the box: keeps the run so far in the data folder's replays, for the main menu's REPLAYS list.
        Button save = null!;
        save = Button(box, "SaveReplayButton", "SAVE REPLAY", Bottom, new Vector2(0, -66), new Vector2(300, 56), Theme.Secondary, () =>
        {
            if (Game.ReplayShelf.Of(runtime) is not { } shelf) return;
            shelf.RequestSave(c.currentLevel, DateTime.Now);
            save.Caption = "SAVING REPLAY";
            var caption = save.GetComponent<ReplaySaveCaption>() ?? save.Object.AddComponent<ReplaySaveCaption>();
            caption.Watch(shelf, save);
        }, click);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The coupling steps, shown and hidden with the H key in trailer levels, and the note that says so.</summary>
    private static void BuildCouplingHint(Transform hud)
    {
        var hint = hud.Object.AddComponent<CouplingHint>();
        // Just under the instruction, clear of the truck in the chase view.
        var prompt = Panel(hud, "CouplingPrompt", Top, new Vector2(0, -152), new Vector2(240, 30), Theme.PanelDark, 10f);
        KeyHelp.On(Label(prompt.Transform, "CouplingPromptText", "", Center, Vector2.Zero, new Vector2(230, 28), 18f, Theme.TextSoft), "[CouplingHelp]: coupling help");
        hint.Prompt = prompt.Object;
        var guide = Panel(hud, "CouplingGuide", Top, new Vector2(0, -152), new Vector2(560, 34), Theme.PanelDark, 10f);
        hint.GuideText = Label(guide.Transform, "CouplingGuideText", "", Center, Vector2.Zero, new Vector2(550, 30), 20f, Theme.Action);
        hint.Guide = guide.Object;
        var panel = Panel(hud, "CouplingHintPanel", Center, new Vector2(0, -40), new Vector2(620, 210), Theme.PanelDark, 14f);
        var text = Label(panel.Transform, "CouplingHintText",
            "COUPLING A TRAILER\n1. Stop in line with the trailer, its nose behind you.\n2. Hold brake / Down to reverse slowly; the VIEW button gives the reversing camera.\n"
            + "3. Back into the yellow bay until the hitch is under the trailer's nose (a note says if it is short or past).\n4. Hold still while the bar fills: the trailer couples.",
            Center, Vector2.Zero, new Vector2(600, 200), 20f, Theme.Text, TextAlign.Left);
        text.Wrap = true;
        hint.Panel = panel.Object;
    }
}

/// <summary>Says on the SAVE REPLAY button how the save went once it was written (or could not be).</summary>
public sealed class ReplaySaveCaption : Behaviour
{
    private Game.ReplayShelf? _shelf;
    private Keel.UI.Button? _button;

    public void Watch(Game.ReplayShelf shelf, Keel.UI.Button button)
    {
        _shelf = shelf;
        _button = button;
    }

    protected override void Update()
    {
        if (_shelf == null || _button == null || _shelf.Saving) return;
        _button.Caption = _shelf.SaveProblem == null ? "REPLAY SAVED" : "REPLAY NOT SAVED";
        _shelf = null;
    }
}

/// <summary>Marks the stored steering choice while the pause menu is open.</summary>
public sealed class ControlChoiceHighlight : Behaviour
{
    public Button[] Buttons = [];

    private int _shown;

    protected override void OnEnable() => Show();

    // The settings screen over the pause menu changes the choice too.
    protected override void Update()
    {
        if (UserData.Instance.controlType != _shown) Show();
    }

    private void Show()
    {
        _shown = UserData.Instance.controlType;
        GameplayHud.Highlight(Buttons, _shown);
    }
}
