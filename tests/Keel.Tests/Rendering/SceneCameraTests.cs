/*
 * Checks that the camera's conversions between screen pixels and world points agree with each
 * other and with hand-worked geometry. The theory sends pixels out into the world and back for
 * several window sizes, both projections and shifted view centres. The fact then pins absolute
 * values, since a round trip alone would also pass if both directions shared the same error.
 * Screen points carry the depth along the camera's forward axis in Z.
 */
using System.Numerics;
using Keel.Maths;
using Keel.Rendering;
using Keel.Scenes;

namespace Keel.Tests.Rendering;

public class SceneCameraTests
{
    /// <summary>
    /// The camera is moved and turned on two axes so that a conversion that ignored its pose, or
    /// mixed up axes, could not pass.
    /// </summary>
    private static SceneCamera Camera(Runtime rt, bool ortho, Vector2 centre)
    {
        var obj = new SceneObject(rt, "Camera");
        obj.Transform.Position = new Vector3(3f, 12f, -20f);
        obj.Transform.Rotation = Rotation.Euler(25f, 35f, 0f);
        var cam = obj.AddComponent<SceneCamera>();
        cam.FieldOfView = 50f;
        cam.Orthographic = ortho;
        cam.OrthographicSize = 30f;
        cam.ViewCentre = centre;
        return cam;
    }

    public static TheoryData<int, int, bool, float> Views => new()
    {
        { 1280, 720, false, 0.5f }, { 1920, 1080, false, 0.65f }, { 800, 1280, false, 0.3f },
        { 1280, 720, true, 0.5f }, { 1920, 1080, true, 0.65f }, { 800, 1280, true, 0.3f },
    };

    [Theory, MemberData(nameof(Views))]
    public void Screen_points_and_world_points_map_back_within_a_pixel(int width, int height, bool ortho, float centreX)
    {
        using var rt = new Runtime();
        var cam = Camera(rt, ortho, new Vector2(centreX, 0.5f));
        var size = new Vector2(width, height);
        foreach (var pixel in new[] { new Vector2(0, 0), new Vector2(width * 0.5f, height * 0.5f), new Vector2(width - 1, height * 0.8f), new Vector2(17, height - 3) })
        {
            // Screen → world along the ray at 40 m, and back.
            var ray = cam.ScreenPointToRay(pixel, size);
            // The 40 m run along the ray, not along the forward axis, so for an off-centre
            // perspective pixel the depth is less than 40 and only its sign is checked.
            var world = ray.GetPoint(40f);
            var back = cam.WorldToScreenPoint(world, size);
            Assert.True(Vector2.Distance(pixel, new Vector2(back.X, back.Y)) < 1f, $"{pixel} came back as {back}");
            Assert.True(back.Z > 0f);
            // And at a given depth.
            var atDepth = cam.ScreenToWorldPoint(new Vector3(pixel, 25f), size);
            var again = cam.WorldToScreenPoint(atDepth, size);
            Assert.True(Vector2.Distance(pixel, new Vector2(again.X, again.Y)) < 1f);
            // Here the depth was given, so it has to come back as 25 to three decimals.
            Assert.Equal(25f, again.Z, 3);
        }
    }

    [Fact]
    public void The_view_centre_is_where_the_camera_looks_and_behind_is_negative_depth()
    {
        using var rt = new Runtime();
        var cam = Camera(rt, ortho: false, new Vector2(0.65f, 0.5f));
        var size = new Vector2(1280, 720);
        var ahead = cam.Transform.Position + cam.Transform.Forward * 50f;
        var onScreen = cam.WorldToScreenPoint(ahead, size);
        // A view centre of 0.65 puts the point straight ahead at 0.65 * 1280 = 832 pixels rather
        // than at 640.
        Assert.Equal(0.65f * 1280f, onScreen.X, 2);
        Assert.Equal(360f, onScreen.Y, 2);
        Assert.Equal(50f, onScreen.Z, 3);
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward * 5f, size).Z < 0f);

        // A point right at the top edge of a 50° view: 25° above the centre line.
        cam.ViewCentre = new Vector2(0.5f, 0.5f);
        // In camera space this is (0, tan 25°, 1), about (0, 0.466, 1), normalised and then turned
        // into world space by the camera's rotation.
        var up = Vector3.Transform(Vector3.Normalize(new Vector3(0f, MathF.Tan(25f * MathF.PI / 180f), 1f)), cam.Transform.Rotation);
        var top = cam.WorldToScreenPoint(cam.Transform.Position + up * 30f, size);
        // The top edge is Y = 720, the full height, so screen Y grows upwards.
        Assert.Equal(720f, top.Y, 1);
        var ray = cam.ScreenPointToRay(new Vector2(640f, 720f), size);
        Assert.True(Vector3.Distance(up, ray.Direction) < 1e-4f);
    }
}
