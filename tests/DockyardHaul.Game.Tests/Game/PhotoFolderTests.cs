namespace DockyardHaul.Game.Tests.Game;

public class PhotoFolderTests
{
    // Each row: a data folder, whether the run chose it, whether the system has a pictures folder, where photos go.
    [Theory]
    [InlineData("data", false, true, "pictures/Dockyard Haul")]
    [InlineData("data", false, false, "data/screenshots")]
    [InlineData("data", true, true, "data/screenshots")]     // a chosen data folder (tests, portable runs) keeps them
    [InlineData(null, true, false, null)]                     // a run that keeps no files saves none
    public void Photos_go_to_the_pictures_folder_else_the_data_folder(string? data, bool chosen, bool pictures, string? expected)
    {
        var root = Directory.CreateTempSubdirectory("photofolder").FullName;
        try
        {
            string picturesDir = Path.Combine(root, "pictures");
            if (pictures) Directory.CreateDirectory(picturesDir);
            var folder = PhotoFolder.Resolve(data == null ? null : Path.Combine(root, data), chosen, picturesDir);
            Assert.Equal(expected == null ? null : Path.Combine(root, expected), folder.Path);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_taken_name_gets_the_next_number()
    {
        var root = Directory.CreateTempSubdirectory("photonames").FullName;
        try
        {
            var folder = new PhotoFolder(root);
            var at = new DateTime(2026, 12, 25, 9, 44, 10);
            string first = folder.NextFile(at)!;
            Assert.Equal(Path.Combine(root, "DockyardHaul_2026-12-25_09-44-10.png"), first);
            File.WriteAllText(first, "");
            Assert.Equal(Path.Combine(root, "DockyardHaul_2026-12-25_09-44-10_2.png"), folder.NextFile(at));
            Assert.Null(new PhotoFolder(null).NextFile(at));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
