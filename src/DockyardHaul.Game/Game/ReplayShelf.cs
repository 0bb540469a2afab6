using System.Globalization;
using System.Text.RegularExpressions;

namespace DockyardHaul.Game;

/// <summary>
/// The player's saved replays: files in "replays/" in the data folder, named by the game itself. The win and loss
/// panels ask for the running session to be saved there; the main menu lists the files and asks for one to be
/// played. Only names the game could have written are listed or opened, always inside that folder. Installed by
/// the program on the runtime the player plays in (a replay being watched has none, so nothing saves from it).
/// </summary>
public sealed partial class ReplayShelf(string folder, ReplayRecorder recorder)
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";
    public const int Listed = 8;

    [GeneratedRegex(@"^[0-9A-Za-z_-]{1,80}\.replay$")]
    private static partial Regex SafeName();

    public string Folder => folder;

    /// <summary>The name of the last replay saved, or null.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>The name of the replay the player chose to watch, until the program takes it.</summary>
    public string? PlayRequested { get; set; }

    public static ReplayShelf? Of(Runtime runtime) => runtime.Services.Get<ReplayShelf>();

    public static void Install(Runtime runtime, ReplayShelf shelf) => runtime.Services.Set(shelf);

    /// <summary>
    /// Saves the session so far as a replay named after the level and the time; it is written at the start of the
    /// next frame, when the frame that asked has fully run. <paramref name="now"/> only names the file.
    /// </summary>
    public string RequestSave(int level, DateTime now)
    {
        string name = string.Create(CultureInfo.InvariantCulture, $"level{level}-{now:yyyyMMdd-HHmmss}{Extension}");
        for (int n = 2; File.Exists(Path.Combine(folder, name)); n++)
            name = string.Create(CultureInfo.InvariantCulture, $"level{level}-{now:yyyyMMdd-HHmmss}-{n}{Extension}");
        recorder.SaveAtNextFrame(Path.Combine(folder, name));
        LastSaved = name;
        return name;
    }

    /// <summary>True while the save asked for last has not been tried yet (it is written at the next frame).</summary>
    public bool Saving => recorder.SavePending;

    /// <summary>Why the last save failed, or null when it worked.</summary>
    public string? SaveProblem => recorder.SaveProblem;

    /// <summary>The newest replays first, at most <see cref="Listed"/>; names only.</summary>
    public List<string> List()
    {
        var names = new List<(string Name, DateTime At)>();
        try
        {
            if (!Directory.Exists(folder)) return [];
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*" + Extension))
                if (SafeName().IsMatch(file.Name) && file.LinkTarget == null) names.Add((file.Name, file.LastWriteTimeUtc));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
        return names.OrderByDescending(n => n.At).ThenByDescending(n => n.Name, StringComparer.Ordinal).Take(Listed).Select(n => n.Name).ToList();
    }

    /// <summary>The full path of a listed replay, or null for a name the game would not have written.</summary>
    public string? PathOf(string name) => SafeName().IsMatch(name) ? Path.Combine(folder, name) : null;
}
