using DockyardHaul.Vehicle;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// What the driver sees of the cab from the seat: the dashboard along the windscreen's lower edge with two dials,
/// the windscreen pillars and the steering wheel. Inside the cab's shell, so only the driver's view shows it. Each
/// part is one mesh, so a truck adds a handful of draws.
/// </summary>
internal static class CabInterior
{
    private static readonly Rgba Dash = Rgba.Hex(0x24262B);
    private static readonly Rgba Trim = Rgba.Hex(0x4A4D55);
    private static readonly Rgba Dial = Rgba.Hex(0xE8E8E0);
    private static readonly Rgba Needle = Rgba.Hex(0xE0401C);

    /// <summary>How far behind the windscreen the dashboard reaches.</summary>
    private const float DashDepth = 0.3f;
    private const float WheelRadius = 0.2f;

    public static void Build(Runtime runtime, SceneObject root, CarController car, Vector3 eye, Vector3 windscreen, float cabWidth)
    {
        var cab = new SceneObject(runtime, "CabInterior", root.Transform);
        float top = windscreen.Y, front = windscreen.Z;
        var dash = new MeshBuilder()
            .Box(new(0, top - 0.16f, front - DashDepth / 2f), new(cabWidth - 0.16f, 0.32f, DashDepth));
        Part(runtime, cab, "CabDashboard", Vector3.Zero, dash.Build(), Dash);
        var trim = new MeshBuilder().Box(new(0, top + 0.005f, front - DashDepth + 0.03f), new(cabWidth - 0.2f, 0.03f, 0.06f));
        for (int side = -1; side <= 1; side += 2)
            trim.Box(new(side * (cabWidth / 2f - 0.13f), top + 0.42f, front - 0.04f), new(0.12f, 0.9f, 0.1f));
        Part(runtime, cab, "Pillars", Vector3.Zero, trim.Build(), Trim);

        var instruments = cab.AddComponent<CabInstruments>();
        instruments.Car = car;
        // Two dials beside the wheel, lying back toward the driver.
        instruments.SpeedNeedle = Gauge(runtime, cab, "SpeedDial", new(eye.X - 0.27f, top + 0.01f, front - DashDepth + 0.16f));
        instruments.RpmNeedle = Gauge(runtime, cab, "RpmDial", new(eye.X + 0.27f, top + 0.01f, front - DashDepth + 0.16f));

        // The rim faces the driver, leaning back; it turns about its own axis (local y).
        instruments.WheelRest = Rotation.Euler(-60f, 0f, 0f);
        var rim = new MeshBuilder();
        const int rimParts = 14;
        for (int i = 0; i < rimParts; i++)
        {
            float a = i * MathF.Tau / rimParts;
            rim.Box(new(MathF.Cos(a) * WheelRadius, 0f, MathF.Sin(a) * WheelRadius), new(0.035f, 0.035f, MathF.Tau * WheelRadius / rimParts + 0.01f),
                Rotation.Euler(0f, -a * Mathx.Rad2Deg, 0f));
        }
        rim.Box(Vector3.Zero, new(2f * WheelRadius, 0.03f, 0.04f)).Box(new(0, 0, -WheelRadius / 2f), new(0.04f, 0.03f, WheelRadius)).Box(Vector3.Zero, new(0.09f, 0.05f, 0.09f));
        var wheel = Part(runtime, cab, "SteeringWheel", new(eye.X, top - 0.04f, front - DashDepth + 0.02f), rim.Build(), Trim);
        wheel.Transform.LocalRotation = instruments.WheelRest;
        instruments.Wheel = wheel.Transform;
    }

    /// <summary>A dial face with its needle on a pivot that turns about the face's axis; returns the pivot.</summary>
    private static Transform Gauge(Runtime runtime, SceneObject parent, string name, Vector3 at)
    {
        var face = Part(runtime, parent, name, at, new MeshBuilder().Cylinder(Vector3.Zero, 0.05f, 0.012f, 20).Build(), Dial);
        face.Transform.LocalRotation = Rotation.Euler(-35f, 0f, 0f);
        face.Unlit = true;
        var needle = Part(runtime, face.Object, "Needle", new(0, 0.01f, 0), new MeshBuilder().Box(new(0, 0, 0.02f), new(0.007f, 0.006f, 0.04f)).Build(), Needle);
        needle.Unlit = true;
        return needle.Transform;
    }

    private static MeshRenderer Part(Runtime runtime, SceneObject parent, string name, Vector3 at, Mesh mesh, Rgba color)
    {
        var part = new SceneObject(runtime, name, parent.Transform);
        part.Transform.LocalPosition = at;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        return renderer;
    }
}
