using DockyardHaul.Vehicle;
using Keel.Audio;
using Keel.Effects;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// Builds a drivable vehicle: 1–3 the trucks, 4 the fork-lift. The root (tag "Vehicle", with the engine sound)
/// carries the <see cref="CarController"/>; below it are the body meshes, the wheels, the follow point "CamTarget",
/// the hitch <c>JointPos</c>, the viewpoints, the rear lights, the exhausts, the turbo sound ("TurbineSound"), the
/// driver trigger ("Player") and the four corner colliders ("Collider1" to "Collider4").
/// </summary>
public static class VehicleFactory
{
    public const string VehicleTag = "Vehicle";
    public const string TurbineSoundTag = "TurbineSound";
    public const string PlayerTag = "Player";
    public const string LifterArmsTag = "LifterArms";

    /// <param name="position">A point on the ground; the vehicle stands on it.</param>
    /// <param name="active">False leaves the vehicle inactive (not woken) until the level activates it.</param>
    public static SceneObject Build(Runtime runtime, int playerNumber, Vector3 position, Quaternion rotation, bool active = true)
    {
        var info = VehicleCatalog.Get(playerNumber);
        var tuning = VehicleCatalog.TuningOf(playerNumber);

        // Built inactive so that no component wakes up on a half-built vehicle.
        var root = new SceneObject(runtime, info.Name) { Tag = VehicleTag };
        root.SetActive(false);
        root.Transform.SetWorldPose(position, rotation);

        var body = new SceneObject(runtime, "Body", root.Transform);
        var shop = new PaintShop(tuning);
        var mounts = VehicleBodies.Build(shop, tuning);
        shop.Emit(runtime, body.Transform);

        var car = root.AddComponent<CarController>();
        Configure(car, tuning);
        BuildWheels(runtime, root, car, tuning);
        BuildMounts(runtime, root, car, tuning, mounts);
        BuildSounds(runtime, root, car, tuning);
        BuildTriggers(runtime, root, tuning, mounts);
        if (tuning.Body == VehicleBody.ForkLift) BuildFork(runtime, root, car, tuning);
        VehiclePhysics.Attach(root, car, tuning, mounts);
        DashboardFactory.Build(runtime, root, car);
        VehiclePanelFactory.Build(runtime, root, car, info);
        HideOverlays(root);

        root.SetActive(active);
        return root;
    }

    /// <summary>
    /// The guidance arrow hovers just beyond the vehicle, in front of everything else but never through the vehicle
    /// or its trailer: every drawn part under <paramref name="root"/> hides it.
    /// </summary>
    internal static void HideOverlays(SceneObject root)
    {
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) renderer.HidesOverlays = true;
    }

    /// <summary>The vehicle's looks only (body, wheels, fork), for showrooms: no physics, controller or sounds.</summary>
    public static SceneObject BuildModel(Runtime runtime, int playerNumber, Transform? parent = null)
    {
        var info = VehicleCatalog.Get(playerNumber);
        var t = VehicleCatalog.TuningOf(playerNumber);
        var root = new SceneObject(runtime, info.Name + " model", parent);
        var shop = new PaintShop(t);
        VehicleBodies.Build(shop, t);
        shop.Emit(runtime, new SceneObject(runtime, "Body", root.Transform).Transform);
        for (int i = 0; i < t.Axles.Length; i++)
        {
            float width = WheelWidth(t, t.Axles[i]);
            WheelMesh(runtime, root, $"Wheel{i + 1}L", new(-t.TrackWidth / 2f, t.WheelRadius, t.Axles[i].Z), t, width);
            WheelMesh(runtime, root, $"Wheel{i + 1}R", new(t.TrackWidth / 2f, t.WheelRadius, t.Axles[i].Z), t, width);
        }
        if (t.Body == VehicleBody.ForkLift)
        {
            var fork = Child(runtime, root, "Fork", new(0, CarController.ForkBottom, t.Footprint.X / 2f + 0.15f));
            VehicleBodies.ForkCarriage(shop);
            VehicleBodies.ForkTines(shop);
            shop.Emit(runtime, fork.Transform);
        }
        return root;
    }

    // Driven rear axles of the trucks run twin tyres.
    private static float WheelWidth(VehicleTuning t, AxleLayout axle) =>
        axle.Motor && !axle.Steering && t.Body != VehicleBody.ForkLift ? t.WheelWidth * 1.8f : t.WheelWidth;

    private static void Configure(CarController car, VehicleTuning t)
    {
        car.engine.maxRpm = t.MaxRpm;
        car.engine.minRpm = t.MinRpm;
        car.engine.currentRpm = t.MinRpm;
        car.engine.powerArray = (float[])t.PowerTable.Clone();
        car.engine.hasTurbine = t.Turbo;
        car.transmission.gearRatios = (float[])t.GearRatios.Clone();
        car.transmission.finalGearRatio = t.FinalRatio;
        car.transmission.shiftUpRpm = t.ShiftUpRpm;
        car.transmission.shiftDownRpm = t.ShiftDownRpm;
        car.maxBrakeTorque = t.MaxBrakeTorque;
        car.maxSteeringAngle = t.MaxSteeringAngle;
        car.speedSensitiveSteering = t.SpeedSensitiveSteering;
    }

    private static void BuildWheels(Runtime runtime, SceneObject root, CarController car, VehicleTuning t)
    {
        for (int i = 0; i < t.Axles.Length; i++)
        {
            var layout = t.Axles[i];
            float width = WheelWidth(t, layout);
            var axle = new AxleInfo { motor = layout.Motor, steering = layout.Steering, steerCoeff = layout.SteerCoeff };
            axle.leftWheel.visual = WheelMesh(runtime, root, $"Wheel{i + 1}L", new(-t.TrackWidth / 2f, t.WheelRadius, layout.Z), t, width);
            axle.rightWheel.visual = WheelMesh(runtime, root, $"Wheel{i + 1}R", new(t.TrackWidth / 2f, t.WheelRadius, layout.Z), t, width);
            car.axleInfos.Add(axle);
        }
    }

    private static Transform WheelMesh(Runtime runtime, SceneObject root, string name, Vector3 local, VehicleTuning t, float width)
    {
        var wheel = new SceneObject(runtime, name, root.Transform);
        wheel.Transform.LocalPosition = local;
        var shop = new PaintShop(t);
        VehicleBodies.Wheel(shop, t.WheelRadius, width);
        shop.Emit(runtime, wheel.Transform);
        return wheel.Transform;
    }

    /// <summary>How far the driver's view sits behind the body's driver eye point in a truck's cab.</summary>
    private const float DriverSeatBack = 0.25f;

    private static void BuildMounts(Runtime runtime, SceneObject root, CarController car, VehicleTuning t, VehicleBodies.Mounts m)
    {
        var camTarget = Child(runtime, root, CarController.CamTargetTag, m.CamTarget);
        camTarget.Tag = CarController.CamTargetTag;
        // The hitch point is where the trailer's origin goes when coupled: it puts the kingpin on the fifth wheel.
        car.JointPos = Child(runtime, root, "JointPos", t.Body == VehicleBody.ForkLift ? m.Hitch : TrailerFactory.JointPosFor(m.Hitch));

        // The viewpoints stay on or close to the body, so that standing next to a wall does not put them inside it:
        // the driver's seat, the left mirror looking back along the side, high above the tail, and a reversing
        // camera on the back of the cab looking down at the hitch.
        var views = Child(runtime, root, "Views", Vector3.Zero);
        float L = t.Footprint.X, W = t.Footprint.Y;
        // Trucks: the seat a little back from the glass, so the dashboard and the wheel are in view.
        var eye = m.WindscreenBase == default ? m.DriverEye : m.DriverEye - new Vector3(0, 0, DriverSeatBack);
        car.cameraSwitchView.Add(View(runtime, views, "DriverView", eye, new(6, 0, 0)));
        if (m.WindscreenBase != default) CabInterior.Build(runtime, root, car, eye, m.WindscreenBase, W);
        car.cameraSwitchView.Add(View(runtime, views, "MirrorView", new(-(W / 2f + 0.45f), m.DriverEye.Y + 0.15f, m.CabFront + 0.1f), new(10, 195, 0)));
        car.cameraSwitchView.Add(View(runtime, views, "HighView", new(0, m.CabTop + 8f, -(L / 2f + 4f)), new(45, 0, 0)));
        // The reversing camera looks back over the hitch far enough to see a trailer's nose and its bay while backing under it.
        car.cameraSwitchView.Add(View(runtime, views, "ReversingView", new(0, m.CabTop + 0.9f, m.CabRear - 0.15f), new(22, 180, 0)));

        Headlamps.Fit(root, m.HeadlightLeft, m.HeadlightRight);
        car.lights.rearLeft = RearLight(runtime, root, "RearLightL", m.RearLightLeft);
        car.lights.rearRight = RearLight(runtime, root, "RearLightR", m.RearLightRight);

        for (int i = 0; i < m.ExhaustTips.Length && i < 2; i++)
        {
            var exhaust = Child(runtime, root, i == 0 ? "Exhaust" : "Exhaust1", m.ExhaustTips[i]);
            exhaust.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f); // blows upward
            var emitter = exhaust.AddComponent<ParticleEmitter>();
            emitter.Lifetime = Smoke.RestLifetime;
            emitter.StartSize = t.Body == VehicleBody.ForkLift ? 0.18f : 0.3f;
            if (i == 0) car.smoke.exhaust = emitter;
            else car.smoke.exhaust1 = emitter;
        }
    }

    private static Transform View(Runtime runtime, SceneObject parent, string name, Vector3 local, Vector3 euler)
    {
        var view = Child(runtime, parent, name, local);
        view.Transform.LocalEulerAngles = euler;
        return view.Transform;
    }

    private static Light RearLight(Runtime runtime, SceneObject root, string name, Vector3 local)
    {
        var light = Child(runtime, root, name, local).AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Rgba(1f, 0.1f, 0.05f);
        // A glow on the tail and the ground just behind it: lit surfaces fade out within a metre and a half.
        light.Range = 1.5f;
        light.Intensity = Lighting.DimIntensity;
        return light;
    }

    private static void BuildSounds(Runtime runtime, SceneObject root, CarController car, VehicleTuning t)
    {
        var engine = root.AddComponent<AudioSource>();
        engine.Clip = t.Body == VehicleBody.ForkLift ? VehicleSounds.ForkliftEngine : VehicleSounds.TruckEngine;
        engine.Channel = AudioChannel.Engine;
        engine.Loop = true;
        engine.PlayOnEnable = true;
        engine.Volume = 0.3f;
        car.engine.sound = engine;

        // Every vehicle has the turbo sound object the level looks up; without a turbo it stays silent.
        var turboObj = Child(runtime, root, TurbineSoundTag, new(0, t.WheelRadius + 1f, t.Footprint.X / 2f - 1f));
        turboObj.Tag = TurbineSoundTag;
        var turbo = turboObj.AddComponent<AudioSource>();
        turbo.Clip = VehicleSounds.TurboWhistle;
        turbo.Channel = AudioChannel.Engine;
        turbo.Loop = true;
        turbo.PlayOnEnable = t.Turbo;
        turbo.Volume = 0f;
        if (t.Turbo) car.engine.turbine.sound = turbo;
    }

    private static void BuildTriggers(Runtime runtime, SceneObject root, VehicleTuning t, VehicleBodies.Mounts m)
    {
        float L = t.Footprint.X, W = t.Footprint.Y;
        var player = Child(runtime, root, "PlayerTrigger", new(0, (m.CabTop + t.WheelRadius) / 2f, 0));
        player.Tag = PlayerTag;

        Vector3[] corners =
        {
            new(-W / 2f, t.WheelRadius, L / 2f), new(W / 2f, t.WheelRadius, L / 2f),
            new(-W / 2f, t.WheelRadius, -L / 2f), new(W / 2f, t.WheelRadius, -L / 2f),
        };
        for (int i = 0; i < 4; i++)
        {
            var corner = Child(runtime, root, $"Collider{i + 1}", corners[i]);
            corner.Tag = $"Collider{i + 1}";
        }
    }

    private static void BuildFork(Runtime runtime, SceneObject root, CarController car, VehicleTuning t)
    {
        var fork = Child(runtime, root, "Fork", new(0, CarController.ForkBottom, t.Footprint.X / 2f + 0.15f));
        var shop = new PaintShop(t);
        VehicleBodies.ForkCarriage(shop);
        shop.Emit(runtime, fork.Transform);
        var arms = Child(runtime, fork, "LifterArms", Vector3.Zero);
        arms.Tag = LifterArmsTag;
        VehicleBodies.ForkTines(shop);
        shop.Emit(runtime, arms.Transform);
        VehiclePhysics.AttachForks(arms);
        // Lift limits: a sensor just under the tines stops the fork coming down on the trailer's rails, one over the
        // backrest stops it going up into the trailer's edge.
        LiftSensor<Cargo.CollisionDetector>(runtime, arms, "LowerLimit", new(0, VehicleBodies.TineY - 0.065f, VehicleBodies.TineLength / 2f), new(0.7f, 0.03f, VehicleBodies.TineLength));
        LiftSensor<Cargo.CollisionDetector1>(runtime, arms, "UpperLimit", new(0, 0.55f, 0.2f), new(0.9f, 0.05f, 0.4f));
        car.LiftObj = fork;
        car.liftSpeed = 1.5f;
        car.liftbuttons = ForkliftControlsFactory.Build(runtime, root, car);
    }

    private static void LiftSensor<T>(Runtime runtime, SceneObject arms, string name, Vector3 centre, Vector3 size) where T : Cargo.LiftLimit, new()
    {
        var sensor = Child(runtime, arms, name, centre);
        var box = sensor.AddComponent<Keel.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        sensor.AddComponent<T>();
    }

    private static SceneObject Child(Runtime runtime, SceneObject parent, string name, Vector3 local)
    {
        var obj = new SceneObject(runtime, name, parent.Transform);
        obj.Transform.LocalPosition = local;
        return obj;
    }
}
