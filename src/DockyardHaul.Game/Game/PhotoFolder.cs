using System.Globalization;

namespace DockyardHaul.Game;

/// <summary>
/// Where the photo view saves its pictures, and the names it gives them. The game makes every name itself from the
/// clock ("DockyardHaul_2026-12-25_09-44-10.png", with "_2", "_3" … when a name is taken), so nothing from outside
/// ever becomes a path.
/// </summary>
public sealed class PhotoFolder(string? path)
{
    public const string PicturesSubfolder = "Dockyard Haul";
    public const string DataSubfolder = "screenshots";

    /// <summary>The folder, or null when this run keeps no files.</summary>
    public string? Path { get; } = path;

    /// <summary>
    /// The user's pictures folder (its "Dockyard Haul" folder) when the system has one, else "screenshots" in the data
    /// folder. A data folder chosen for the run (--data-dir) keeps the pictures too, so a test run never writes
    /// into the player's pictures.
    /// </summary>
    public static PhotoFolder Resolve(string? dataDirectory, bool dataDirectoryChosen, string? picturesFolder)
    {
        if (dataDirectoryChosen || string.IsNullOrEmpty(picturesFolder) || !Directory.Exists(picturesFolder))
            return new PhotoFolder(string.IsNullOrEmpty(dataDirectory) ? null : System.IO.Path.Combine(dataDirectory, DataSubfolder));
        return new PhotoFolder(System.IO.Path.Combine(picturesFolder, PicturesSubfolder));
    }

    /// <summary>The folder the runtime was given, or "screenshots" in its data folder, or none.</summary>
    public static PhotoFolder Of(Runtime runtime) =>
        runtime.Services.Get<PhotoFolder>() ?? Resolve(runtime.DataDirectory, dataDirectoryChosen: true, picturesFolder: null);

    /// <summary>A free file name for a picture taken at <paramref name="now"/>, or null when there is no folder.</summary>
    public string? NextFile(DateTime now)
    {
        if (Path == null) return null;
        string stem = "DockyardHaul_" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string file = System.IO.Path.Combine(Path, stem + ".png");
        for (int n = 2; File.Exists(file) && n < 1000; n++) file = System.IO.Path.Combine(Path, $"{stem}_{n}.png");
        return file;
    }
}
