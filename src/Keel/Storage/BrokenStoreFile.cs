namespace Keel.Storage;

/// <summary>Moves an unreadable store out of the way, keeping it for inspection, so a fresh one can take its place.</summary>
internal static class BrokenStoreFile
{
    // SQLite finds a database's side files by these suffixes; they move with it so that a journal of the broken
    // file is never applied to the fresh one.
    private static readonly string[] SideFileSuffixes = ["-journal", "-wal", "-shm"];

    /// <summary>
    /// Renames <paramref name="path"/> to "&lt;name&gt;.broken-YYYYMMDD-HHMMSS" (with its side files) and returns the new
    /// path. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be moved.
    /// </summary>
    public static string SetAside(string path, DateTime now)
    {
        string aside = FreeName($"{path}.broken-{now:yyyyMMdd-HHmmss}");
        // Side files first: a journal left behind next to a fresh store would be taken as that store's own.
        foreach (string suffix in SideFileSuffixes)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        File.Move(path, aside);
        return aside;
    }

    /// <summary>Copies <paramref name="path"/> to "&lt;name&gt;.salvaged-YYYYMMDD-HHMMSS" beside it and returns the copy's path.</summary>
    public static string CopyBeside(string path, DateTime now)
    {
        string copy = FreeName($"{path}.salvaged-{now:yyyyMMdd-HHmmss}");
        File.Copy(path, copy);
        return copy;
    }

    private static string FreeName(string name)
    {
        string candidate = name;
        for (int n = 2; Exists(candidate); n++) candidate = $"{name}-{n}";
        return candidate;
    }

    private static bool Exists(string path)
    {
        if (File.Exists(path) || Directory.Exists(path)) return true;
        foreach (string suffix in SideFileSuffixes)
        {
            if (File.Exists(path + suffix)) return true;
        }
        return false;
    }
}
