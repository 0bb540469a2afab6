using DockyardHaul.Ads.Settings;
using Keel.Storage;

namespace DockyardHaul.App;

/// <summary>
/// The files the game keeps in its data folder. An output flag (report, screenshot) naming one of them would write
/// over the player's progress or settings, so such a path is refused before anything runs.
/// </summary>
public static class KeptFiles
{
    // Each name also covers what the game puts beside it: the store's journal and set-aside copies, temporary files.
    private static readonly string[] Names = [PreferenceStore.FileName, GameApp.LogFileName, AdsSettingsFile.FileName];

    /// <summary>True when <paramref name="path"/> is, or leads through a link to, a file the game keeps in <paramref name="dataDirectory"/>.</summary>
    public static bool Contains(string dataDirectory, string path)
    {
        string folder = Resolve(dataDirectory);
        foreach (string candidate in new[] { Path.GetFullPath(path), Resolve(path) })
        {
            if (!string.Equals(Path.GetDirectoryName(candidate), folder, StringComparison.Ordinal)) continue;
            string name = Path.GetFileName(candidate);
            foreach (string kept in Names)
            {
                if (name == kept || name.StartsWith(kept + "-", StringComparison.Ordinal) || name.StartsWith(kept + ".", StringComparison.Ordinal))
                    return true;
            }
        }
        return false;
    }

    /// <summary>The one line refusing <paramref name="path"/> given with <paramref name="flag"/>, or null when it may be written.</summary>
    public static string? Refusal(string dataDirectory, string flag, string? path) =>
        path != null && Contains(dataDirectory, path)
            ? $"dockyardhaul: {flag} '{path}' would overwrite a file the game keeps in '{dataDirectory}'; choose another path"
            : null;

    // Full path with every link on the way followed, so a link or a link to the folder cannot hide the store.
    private static string Resolve(string path)
    {
        string full = Path.GetFullPath(path);
        string? parent = Path.GetDirectoryName(full);
        if (parent == null) return full;
        string resolvedParent = parent == full ? parent : Resolve(parent);
        string joined = Path.Combine(resolvedParent, Path.GetFileName(full));
        try
        {
            var info = new FileInfo(joined);
            if (info.LinkTarget == null) return joined;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            return target == null ? joined : Resolve(target.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return joined;
        }
    }
}
