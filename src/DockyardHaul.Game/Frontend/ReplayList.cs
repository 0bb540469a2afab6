using System.Text.RegularExpressions;
using DockyardHaul.Game;
using Keel.UI;

namespace DockyardHaul.Frontend;

/// <summary>
/// The main menu's REPLAYS list: when it opens it shows the newest saved replays, one button each; a press asks the
/// program to play that replay in the window. BACK or the back key closes it.
/// </summary>
public sealed partial class ReplayList : Behaviour
{
    public Button[] Entries = [];
    public Label? Empty;

    private readonly List<string> _names = new();
    private Rgba[] _colors = [];

    [GeneratedRegex(@"^level(\d+)-(\d{4})(\d{2})(\d{2})-(\d{2})(\d{2})(\d{2})")]
    private static partial Regex Named();

    protected override void OnEnable()
    {
        _names.Clear();
        if (ReplayShelf.Of(Runtime) is { } shelf) _names.AddRange(shelf.List());
        if (_colors.Length != Entries.Length) _colors = Entries.Select(e => e.Color).ToArray();
        for (int i = 0; i < Entries.Length; i++)
        {
            // A free slot stays in place but shows nothing and takes no press.
            bool used = i < _names.Count;
            Entries[i].Caption = used ? Caption(_names[i]) : "";
            Entries[i].Color = used ? _colors[i] : Rgba.Clear;
            Entries[i].Interactable = used;
        }
        Empty?.Object.SetActive(_names.Count == 0);
    }

    protected override void Update()
    {
        if (BackKey.IsDown(Runtime)) Object.SetActive(false);
    }

    /// <summary>Plays entry <paramref name="index"/> of the list as shown.</summary>
    public void Play(int index)
    {
        if (index < _names.Count && ReplayShelf.Of(Runtime) is { } shelf) shelf.PlayRequested = _names[index];
    }

    public static string Caption(string name)
    {
        var m = Named().Match(name);
        return m.Success ? $"LEVEL {m.Groups[1].Value}   {m.Groups[2].Value}-{m.Groups[3].Value}-{m.Groups[4].Value} {m.Groups[5].Value}:{m.Groups[6].Value}:{m.Groups[7].Value}" : name;
    }
}
