using System.Numerics;
using DockyardHaul.Game.Tests.Content;
using Keel.Maths;
using Keel.Physics;
using Keel.Scenes;

namespace DockyardHaul.Game.Tests.Camera;

/// <summary>The chase camera as the gameplay scene builds it, following the chosen truck in the town.</summary>
public class ChaseViewTests
{
    /// <summary>
    /// Regression (play-test): the camera sat so low that the guidance arrow hovering ahead of the truck was seen
    /// edge-on, a flat bar whose direction could not be read. Seen from well above, and in view, it can.
    /// </summary>
    [Trait("Kind", "Regression")]
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_guidance_arrow_is_seen_from_above_at_the_level_start(int truck)
    {
        using var game = new TestGame();
        var (c, _) = LevelStart.Run(game, 1, truck);
        var eye = c.MainCamera!.Transform;
        var arrow = c.PointingArrow!.Transform.Position;

        var toArrow = arrow - eye.Position;
        float across = new Vector2(toArrow.X, toArrow.Z).Length();
        float elevation = MathF.Atan2(-toArrow.Y, across) * Mathx.Rad2Deg;
        float offAxis = MathF.Acos(Vector3.Dot(Vector3.Normalize(toArrow), eye.Forward)) * Mathx.Rad2Deg;

        Assert.True(elevation > 18f, $"arrow seen from {elevation:0.0}° above");
        Assert.True(offAxis < 25f, $"arrow {offAxis:0.0}° off the middle of the view");
    }

    /// <summary>
    /// Regression (play-test): near a building the camera stood inside it. A wall behind the truck pulls the camera
    /// in front of the wall; on open ground the truck's own body never does.
    /// </summary>
    [Trait("Kind", "Regression")]
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_behind_the_truck_pulls_the_camera_in_front_of_it(bool wall)
    {
        using var game = new TestGame();
        var (c, car) = LevelStart.Run(game, 1, 1);
        var bike = c.MainCamera!.GetComponent<DockyardHaul.Camera.BikeCamera>()!;
        Vector3 back = -car.Transform.Forward;
        const float WallBehind = 6f;
        if (wall)
        {
            var obj = new SceneObject(game.Runtime, "TestWall");
            obj.Transform.Position = car.Transform.Position + back * (WallBehind + 0.5f) + new Vector3(0, 10f, 0);
            obj.Transform.Rotation = car.Transform.Rotation;
            obj.AddComponent<BoxCollider>().Size = new Vector3(30f, 20f, 1f);
        }
        game.Seconds(1);

        var eye = c.MainCamera.Transform.Position;
        var pivot = bike.target!.Position + new Vector3(0, bike.height, 0);
        float behindTruck = Vector3.Dot(eye - car.Transform.Position, back);
        if (wall) Assert.InRange(behindTruck, 0f, WallBehind);
        else Assert.Equal(bike.distance, Vector3.Distance(eye, pivot), 1);
    }

    /// <summary>Backing up in the town turns the chase view round to look back over the tail; driving on turns it forward.</summary>
    [Fact]
    public void Backing_up_turns_the_chase_view_round_and_driving_forward_turns_it_back()
    {
        using var game = new TestGame();
        var (c, _) = LevelStart.Run(game, 1, 1);
        var camera = c.MainCamera!.GetComponent<DockyardHaul.Camera.BikeCamera>()!;
        var input = game.Runtime.Input;

        input.SetKey(Keel.Input.Key.S, true);
        game.Seconds(3);
        input.SetKey(Keel.Input.Key.S, false);
        Assert.Equal(180f, camera.target!.LocalEulerAngles.Y, 1);

        input.SetKey(Keel.Input.Key.W, true);
        game.Seconds(4);
        input.SetKey(Keel.Input.Key.W, false);
        Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, camera.target.LocalRotation), 1);
    }
}
