using Keel.Audio;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content.Ui;

/// <summary>A modal message with an icon, a title, a line of text and an OK button; hidden until its scene shows it.</summary>
public static class MessageDialog
{
    /// <summary>Builds the dialog; OK hides it and then runs <paramref name="closed"/>.</summary>
    public static SceneObject Build(Runtime runtime, string name, string icon, string title, string text, AudioSource click, Action? closed = null)
    {
        var canvas = Canvas(runtime, name + "Canvas", sortOrder: 10);
        var dialog = Fill(canvas.Transform, name);
        Dimmer(dialog.Transform, "Dim", Theme.Dim);
        // Icon, title, up to two lines of text and the button, each in its own band of the box.
        var box = Panel(dialog.Transform, "Dialog", Center, Vector2.Zero, new Vector2(560, 330), Theme.Panel, 20f).Transform;
        Image(box, "Icon", icon, Top, new Vector2(0, -20), new Vector2(58, 58), Theme.Coin);
        Label(box, "Title", title, Top, new Vector2(0, -86), new Vector2(520, 48), 36f);
        Label(box, "Text", text, Top, new Vector2(0, -142), new Vector2(500, 64), 22f, Theme.TextSoft).Wrap = true;
        var ok = Button(box, "OkButton", "OK", Bottom, new Vector2(0, 22), new Vector2(220, 62), Theme.Action, () =>
        {
            dialog.SetActive(false);
            closed?.Invoke();
        }, click);
        dialog.AddComponent<Frontend.MenuKeys>().Buttons = [ok];
        dialog.SetActive(false);
        return dialog;
    }
}
