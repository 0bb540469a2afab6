using Keel.UI;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content.Ui;

/// <summary>The loading screen of the menus: a full-screen cover with a caption and a progress bar, hidden at first.</summary>
public static class LoadingOverlay
{
    public static (SceneObject Screen, Image Bar) Build(Runtime runtime, string caption)
    {
        var canvas = Canvas(runtime, "LoadingCanvas", sortOrder: 50);
        var screen = Fill(canvas.Transform, "LoadingScreen");
        screen.AddComponent<Panel>().Color = Theme.Backdrop;
        Label(screen.Transform, "LoadingTitle", "DOCKYARD HAUL", Center, new Vector2(0, 60), new Vector2(900, 90), 64f);
        Label(screen.Transform, "LoadingCaption", caption, Center, new Vector2(0, -20), new Vector2(900, 40), 26f, Theme.TextSoft);
        var bar = Bar(screen.Transform, "LoadingBar", Bottom, new Vector2(0, 90), new Vector2(640, 22), Theme.Action);
        screen.SetActive(false);
        return (screen, bar);
    }
}
