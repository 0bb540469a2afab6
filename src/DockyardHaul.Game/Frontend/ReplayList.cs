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

    [GeneratedRegex(@"^level(\d+)-(\d{4})(\d{2})(\d{2})-(\d{2})(\d{2})(\d{2})")]
    private static partial Regex Named();

    protected override void OnEnable()
    {
        _names.Clear();
        if (ReplayShelf.Of(Runtime) is { } shelf) _names.AddRange(shelf.List());
        for (int i = 0; i < Entries.Length; i++)
        {
            bool used = i < _names.Count;
            Entries[i].Object.SetActive(used);
            if (used) Entries[i].Caption = Caption(_names[i]);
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
