using DockyardHaul.Game;
using Keel.UI;

namespace DockyardHaul.Content.Ui;

/// <summary>
/// A help text that names keys: its template's "[Action]" marks show the player's current keys (see
/// <see cref="PlayerControls.Fill"/>), refreshed whenever a binding changes, on a label or a button's caption.
/// </summary>
public sealed class KeyHelp : Behaviour
{
    private int _shownVersion = -1;

    public string Template { get; set; } = "";

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (PlayerControls.Of(Runtime).Map.Version != _shownVersion) Refresh();
    }

    private void Refresh()
    {
        var controls = PlayerControls.Of(Runtime);
        _shownVersion = controls.Map.Version;
        string text = controls.Fill(Template);
        if (GetComponent<Label>() is { } label) label.Text = text;
        if (GetComponent<Button>() is { } button) button.Caption = text;
    }

    /// <summary>Gives <paramref name="owner"/> (a label or a button) the help text <paramref name="template"/>.</summary>
    public static KeyHelp On(Behaviour owner, string template)
    {
        var help = owner.Object.GetComponent<KeyHelp>() ?? owner.Object.AddComponent<KeyHelp>();
        help.Template = template;
        help.Refresh();
        return help;
    }
}
