using Keel.Rendering;
using Keel.Scenes;
using Keel.UI;

namespace Keel.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class ScreenPictureTests(WindowFixture window)
{
    /// <summary>
    /// A box drawn by a camera whose view centre is off the middle lands where the camera's own world-to-screen point
    /// says; a picture asked for "scene only" leaves the panel over it out, one with the interface keeps it.
    /// </summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_requested_picture_is_written_with_or_without_the_interface(bool sceneOnly) => window.Run(() =>
    {
        using var rt = window.NewRuntime();
        var cam = Build.Camera(rt, Vector3.Zero, new Vector3(0, 0, 10));
        cam.ViewCentre = new Vector2(0.7f, 0.4f);
        var boxAt = new Vector3(-2f, 1f, 12f);
        Build.Box(rt, boxAt, new Vector3(1.2f, 1.2f, 1.2f), new Rgba(1, 0, 0), unlit: true);
        var at = cam.WorldToScreenPoint(boxAt, new Vector2(WindowFixture.Width, WindowFixture.Height));
        var panel = Build.Widget<Panel>(Build.Canvas(rt).Transform, new Vector2(at.X, at.Y), new Vector2(40, 40));
        panel.Color = new Rgba(0, 1, 0);

        string path = Path.Combine(Path.GetTempPath(), $"picture-{Guid.NewGuid():N}.png");
        bool? written = null;
        var capture = ScreenCapture.Of(rt);
        capture.Finished += (_, ok, _) => written = ok;
        try
        {
            Assert.True(capture.CanCapture);
            Assert.True(capture.Request(path, sceneOnly));
            Assert.False(capture.Request(path + "2", sceneOnly));   // one at a time
            rt.Frame(1.0 / 60);
            Assert.True(written);
            Assert.Null(capture.PendingPath);
            var c = Shot.Load(path).At(at.X, at.Y);
            if (sceneOnly) Assert.True(c.R > 200 && c.G < 60, $"box under the left-out panel: {c}");
            else Assert.True(c.G > 200 && c.R < 60, $"panel drawn over the box: {c}");
        }
        finally
        {
            File.Delete(path);
        }
    });
}
