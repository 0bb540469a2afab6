using DockyardHaul.Content.Levels;
using DockyardHaul.Content.Sounds;
using DockyardHaul.Content.Ui;
using DockyardHaul.Frontend;
using Keel.Audio;
using Keel.Rendering;
using Keel.UI;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content;

/// <summary>Builds the level selection: ten level buttons in two rows, the coin balance, the locked dialog and the loading screen.</summary>
public static class LevelSelectionScene
{
    public const int ButtonCount = 10;

    public static void Build(Runtime runtime)
    {
        var camera = new SceneObject(runtime, "LevelSelectionCamera") { Tag = "MainCamera" };
        camera.AddComponent<SceneCamera>().Background = Theme.Backdrop;

        var selection = new SceneObject(runtime, "LevelSelection").AddComponent<LevelSelection>();
        selection.NextScene = SceneCatalog.Gameplay;
        selection.previousScene = SceneCatalog.VehicleSelection;
        selection.Locked = true;
        selection.definedLevels = GameplayLevels.Count;
        selection.playableLevels = GameplayLevels.Count;
        selection.comingSoon = GameplayLevels.ComingSoon();
        selection.LockedImage = Sprites.Lock;
        selection.clickSound = ClickSound.Create(runtime, selection.Transform);
        var click = selection.clickSound.GetComponent<AudioSource>()!;

        var canvas = Canvas(runtime, "LevelSelectionCanvas");
        canvas.AddComponent<Panel>().Color = Theme.Backdrop;
        // The title bar reaches up under a banner at the top; everything else keeps out of the banner's strip.
        TopStrip(canvas.Transform, BannerStrip.AtBottom(runtime) ? 90f : 90f + BannerStrip.Height);
        var root = BannerStrip.SafeArea(runtime, canvas.Transform).Transform;
        var back = Button(root, "BackButton", "< BACK", TopLeft, new Vector2(20, -15), new Vector2(150, 60), Theme.Secondary, selection.BackButton, click);
        Label(root, "Title", "SELECT LEVEL", Top, new Vector2(0, -15), new Vector2(600, 60), 42f);
        selection.Coins = CoinCounter(root, TopRight, new Vector2(-20, -18));

        var comingSoon = new List<SceneObject>();
        var grid = Group(root, "LevelPannel", Center, new Vector2(0, -30), new Vector2(1100, 470));
        selection.LevelPannel = grid;
        for (int i = 0; i < ButtonCount; i++)
        {
            int column = i % 5, row = i / 5;
            var cell = Group(grid.Transform, "Level" + (i + 1), TopLeft, new Vector2(20 + column * 216, -10 - row * 235), new Vector2(196, 215));
            var face = Group(cell.Transform, "LevelButton", Top, Vector2.Zero, new Vector2(176, 160));
            var image = face.AddComponent<Image>();
            image.Sprite = Sprites.LevelButton;
            bool ready = GameplayLevels.IsReady(i + 1);
            image.Color = ready && GameplayLevels.IsTimed(i + 1) ? Theme.Action : Theme.Secondary;
            var button = face.AddComponent<Button>();
            button.Color = Rgba.Clear;
            // Levels not built yet can never be pressed; locked ones can, and show the locked dialog.
            button.Interactable = ready;
            button.AddClick(click.Play);
            Label(face.Transform, "Number", (i + 1).ToString(), Center, Vector2.Zero, new Vector2(160, 120), 72f);
            if (ready) WonMark(cell.Transform, face.Transform, i + 1);
            string name = ready ? GameplayLevels.NameOf(i + 1) : "Coming soon";
            Label(cell.Transform, "LevelName", name, Bottom, new Vector2(0, 4), new Vector2(196, 40), 22f, Theme.TextSoft);
            selection.Levels.Add(button);
            if (!ready) comingSoon.Add(face);
        }

        selection.LevelLockedDailouge = MessageDialog.Build(runtime, "LevelLockedDailouge", Sprites.Lock, "LEVEL LOCKED",
            "Win the level before it to open this one.", click);
        // A level not built yet keeps its button switched off (it must never start); a press on its face
        // still answers, with a note instead of silence.
        var soon = MessageDialog.Build(runtime, "ComingSoonDialog", Sprites.Clock, "COMING SOON",
            "More harbour jobs are on their way. Play the open levels meanwhile.", click);
        foreach (var face in comingSoon)
        {
            var note = new SceneObject(runtime, "ComingSoonNote", face.Transform);
            note.AddComponent<UiRect>().Stretch();
            var press = note.AddComponent<Button>();
            press.Color = Rgba.Clear;
            press.AddClick(click.Play);
            press.AddClick(() => soon.SetActive(true));
        }
        (selection.LoadingScreen, selection.fillBar) = LoadingOverlay.Build(runtime, "Driving to the harbour...");
        var keys = selection.Object.AddComponent<MenuKeys>();
        keys.Buttons = [.. selection.Levels, back];
        keys.Blockers = [selection.LevelLockedDailouge, soon, selection.LoadingScreen];
    }

    /// <summary>A tick in the button's corner and the best time under its number, shown once the level has been won.</summary>
    private static void WonMark(Transform cell, Transform face, int level)
    {
        var mark = cell.Object.AddComponent<WonLevelMark>();
        mark.Level = level;
        mark.Tick = Image(face, "WonMark", Sprites.Won, TopRight, new Vector2(-8, -8), new Vector2(40, 40), Theme.Success).Object;
        mark.BestTime = Label(face, "BestTime", "", Bottom, new Vector2(0, 6), new Vector2(170, 26), 18f, Theme.Text);
    }
}
