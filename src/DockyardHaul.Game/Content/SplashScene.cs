/*
 * Lays out the splash and hands its moving parts to a SplashScreenController. Nothing here
 * advances the bar or changes scene; the controller receives the panel, the bar, the wait time and
 * the next scene for that.
 */
using DockyardHaul.Content.Ui;
using DockyardHaul.Frontend;
using Keel.Rendering;
using Keel.UI;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content;

/// <summary>Builds the splash: the game's title over the harbour colours, then the loading bar toward the main menu.</summary>
public static class SplashScene
{
    public const float WaitTime = 2f;

    public static void Build(Runtime runtime)
    {
        var camera = new SceneObject(runtime, "SplashCamera") { Tag = "MainCamera" };
        camera.AddComponent<SceneCamera>().Background = Theme.Backdrop;

        var canvas = Canvas(runtime, "SplashCanvas");
        var loading = Fill(canvas.Transform, "LoadingScreen");
        // The same colour as the camera's background, so the panel and what lies behind it match.
        loading.AddComponent<Panel>().Color = Theme.Backdrop;
        // Spans -55 to 135 around the centre, which takes in both the title (15 to 125) and the
        // subtitle (-30 to 10).
        Panel(loading.Transform, "Stripe", Center, new Vector2(0, 40), new Vector2(1280, 190), Rgba.Hex(0x1F7A8C, 0.35f), 0f);
        Label(loading.Transform, "Title", "DOCKYARD HAUL", Center, new Vector2(0, 70), new Vector2(1000, 110), 88f, Theme.Text);
        Label(loading.Transform, "Subtitle", "heavy cargo across the harbour town", Center, new Vector2(0, -10), new Vector2(1000, 40), 28f, Theme.TextSoft);

        var barRoot = Group(loading.Transform, "LoadingBar", Bottom, new Vector2(0, 90), new Vector2(640, 70));
        Label(barRoot.Transform, "LoadingText", "Loading...", Top, Vector2.Zero, new Vector2(640, 30), 22f, Theme.TextSoft);
        var fill = Bar(barRoot.Transform, "FillBar", Bottom, Vector2.Zero, new Vector2(640, 22), Theme.Action);

        // Comes last because it is given the loading panel and the bar built above.
        var controller = new SceneObject(runtime, "SplashScreenController").AddComponent<SplashScreenController>();
        controller.NextScene = SceneCatalog.MainMenu;
        controller.WaitTime = WaitTime;
        controller.LoadingScreen = loading;
        controller.fillBar = fill;
    }
}
