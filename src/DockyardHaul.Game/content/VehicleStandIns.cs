using DockyardHaul.Content.Town;
using DockyardHaul.Frontend;
using Keel.Audio;
using Keel.UI;

namespace DockyardHaul.Content;

/// <summary>
/// The one place where the scenes get their trucks: the selection's line-up and models, and the gameplay
/// vehicles. Until the vehicle builders are in the game, simple box trucks with the tags and sounds the
/// gameplay start looks for stand in for them.
/// </summary>
public static class VehicleStandIns
{
    public const int Trucks = 3;

    private static readonly (string Name, int Price, int Speed, int Handling, int Steer, int Power, uint Color)[] Lineup =
    [
        ("Harbour Hauler", 0, 55, 70, 65, 50, 0xE8742E),
        ("Quay Runner", 500, 75, 60, 70, 65, 0x2E86C1),
        ("Titan Tractor", 1500, 65, 55, 50, 95, 0x27AE60),
    ];

    /// <summary>The selection's catalogue entries, each with its model under <paramref name="area"/>.</summary>
    public static List<PlayerAttributes> Catalogue(Runtime runtime, Transform area)
    {
        var list = new List<PlayerAttributes>();
        for (int i = 0; i < Lineup.Length; i++)
        {
            var e = Lineup[i];
            var model = BoxTruck(runtime, area, "Showroom" + (i + 1), Rgba.Hex(e.Color));
            list.Add(new PlayerAttributes
            {
                PlayerName = e.Name, Price = e.Price, Speed = e.Speed, Handling = e.Handling, Steer = e.Steer, Power = e.Power,
                PlayerObject = model,
            });
        }
        return list;
    }

    /// <summary>Vehicle <paramref name="playerNumber"/> (1..3 trucks, 4 fork-lift) for the gameplay scene, inactive until chosen.</summary>
    public static SceneObject GameplayVehicle(Runtime runtime, int playerNumber, Vector3 position, Quaternion rotation)
    {
        uint color = playerNumber <= Trucks ? Lineup[playerNumber - 1].Color : 0xF1C40F;
        var root = BoxTruck(runtime, null, playerNumber <= Trucks ? "Truck" + playerNumber : "ForkLift", Rgba.Hex(color));
        root.Tag = "Vehicle";
        root.Transform.SetWorldPose(position, rotation);
        var engine = root.AddComponent<AudioSource>();
        engine.Loop = true;
        var turbo = new SceneObject(runtime, "Turbine", root.Transform) { Tag = "TurbineSound" };
        turbo.AddComponent<AudioSource>().Loop = true;
        var body = new SceneObject(runtime, "PlayerTrigger", root.Transform) { Tag = "Player" };
        body.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var camTarget = new SceneObject(runtime, "CamTarget", root.Transform) { Tag = "CamTarget" };
        camTarget.Transform.LocalPosition = new Vector3(0, 2f, 0);
        root.SetActive(false);
        return root;
    }

    private static SceneObject BoxTruck(Runtime runtime, Transform? parent, string name, Rgba paint)
    {
        var root = new SceneObject(runtime, name, parent);
        var t = root.Transform;
        Props.Box(runtime, t, "Chassis", new Vector3(0, 0.9f, -0.4f), new Vector3(2.4f, 0.5f, 6.6f), Rgba.Hex(0x2B2B2B));
        Props.Box(runtime, t, "Cab", new Vector3(0, 2.1f, 1.9f), new Vector3(2.5f, 2.2f, 2.0f), paint);
        Props.Box(runtime, t, "Windscreen", new Vector3(0, 2.6f, 2.92f), new Vector3(2.2f, 0.9f, 0.05f), Rgba.Hex(0x9FD3F0));
        Props.Box(runtime, t, "Deck", new Vector3(0, 1.3f, -1.7f), new Vector3(2.4f, 0.3f, 3.8f), paint);
        for (int i = 0; i < 6; i++)
        {
            float x = i % 2 == 0 ? -1.15f : 1.15f;
            float z = (i / 2) switch { 0 => 2.0f, 1 => -1.2f, _ => -2.6f };
            var wheel = Props.Cylinder(runtime, t, "Wheel" + i, new Vector3(x, 0.55f, z), new Vector3(1.1f, 0.45f, 1.1f), Rgba.Hex(0x151515));
            wheel.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        }
        return root;
    }
}

/// <summary>Until the chase camera is in the game: the driving camera sits behind and above the vehicle driven now.</summary>
public sealed class FollowCameraStandIn : Behaviour
{
    public DockyardHaul.Game.GamePlayController? Controller;
    public Vector3 Offset = new(0, 5.5f, -12f);

    protected override void LateUpdate()
    {
        var vehicle = Controller?.PlayerMain;
        if (!vehicle.IsAlive() || !vehicle.ActiveInHierarchy) return;
        var t = vehicle.Transform;
        float yaw = t.EulerAngles.Y;
        var behind = Rotation.Euler(0, yaw, 0);
        Transform.Position = t.Position + Vector3.Transform(Offset, behind);
        Transform.LookAt(t.Position + new Vector3(0, 2f, 0));
    }
}
