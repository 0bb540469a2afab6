/*
 * Assembles a vehicle's shape from simple solids, each with a finish, and derives the anchor
 * points from the same numbers. Build picks a method by body type; that method turns wheel radius,
 * footprint and axle positions into local heights and lengths, calls the shared helpers for lamps,
 * tanks and plates, and returns Mounts. The parts only collect in the PaintShop passed in, so the
 * caller must call Emit afterwards to attach them to an object. Wheels and fork have public
 * methods of their own because the factory places them on separate transforms.
 */
using F = DockyardHaul.Content.Vehicles.PaintShop.Finish;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// The procedural bodies of the four vehicles, in the vehicle's own frame: origin on the ground under the body's
/// centre, +Z forward, wheel centres at the wheel radius. Returns the points the factory hangs parts on.
/// </summary>
internal static class VehicleBodies
{
    /// <summary>
    /// Where the factory places exhausts, lights, views and the hitch; <c>WindscreenBase</c> is the middle of the
    /// windscreen's lower edge, where the cab's dashboard meets it (none on the fork-lift).
    /// </summary>
    public readonly record struct Mounts(
        Vector3[] ExhaustTips,
        Vector3 RearLightLeft,
        Vector3 RearLightRight,
        Vector3 Hitch,
        Vector3 CamTarget,
        Vector3 DriverEye,
        float CabTop,
        float CabFront,
        float CabRear,
        Vector3 HeadlightLeft,
        Vector3 HeadlightRight,
        Vector3 WindscreenBase = default);

    /// <summary>
    /// Body values other than the three named here end in ForkLift, so a new truck type needs its
    /// own arm.
    /// </summary>
    public static Mounts Build(PaintShop shop, VehicleTuning t) => t.Body switch
    {
        VehicleBody.CabOver => CabOver(shop, t),
        VehicleBody.LongNose => LongNose(shop, t, heavy: false),
        VehicleBody.HeavyHaul => LongNose(shop, t, heavy: true),
        _ => ForkLift(shop, t),
    };

    private static Mounts CabOver(PaintShop s, VehicleTuning t)
    {
        // Footprint.X is the length along Z and Footprint.Y the width along X. With 6.4 by 2.4 and
        // a wheel radius of 0.52, front is 3.2, the cab floor 0.87 and the roof 3.17.
        float r = t.WheelRadius, L = t.Footprint.X, W = t.Footprint.Y;
        float front = L / 2f, rear = -L / 2f;
        float cabFloor = r + 0.35f, cabHeight = 2.3f, cabLength = 1.9f;
        float cabZ = front - cabLength / 2f - 0.05f;
        // The last axle in the array counts as the rearmost, so a tuning must list its axles front
        // to back.
        float rearAxle = t.Axles[^1].Z;

        Frame(s, t, front - 0.4f, rear + 0.1f);
        s.Box(F.Trim, new(0, r - 0.05f, front - 0.15f), new(W - 0.1f, 0.35f, 0.3f));          // bumper
        s.Box(F.Paint, new(0, cabFloor + cabHeight / 2f, cabZ), new(W, cabHeight, cabLength)); // cab
        // The wedge is 0.6 high and centred 0.3 above the roof, so it rests on it; its top is also
        // the height handed to Stacks.
        s.Wedge(F.Paint, new(0, cabFloor + cabHeight + 0.3f, cabZ - 0.15f), new(W - 0.2f, 0.6f, 1.5f), Rotation.Euler(0, 180, 0));
        // The cab's front face lies at front - 0.05, so the pane sits 0.02 ahead of it. In the
        // same plane, glass and paint would flicker.
        s.Pane(F.Glass, new(0, cabFloor + 1.65f, front - 0.03f), new(W - 0.3f, 0.85f), Vector3.UnitZ); // windscreen
        SideWindows(s, W, cabFloor + 1.65f, front - 0.55f, 0.8f);
        s.Box(F.Dark, new(0, cabFloor + 0.55f, front - 0.07f), new(W - 0.7f, 0.7f, 0.05f));    // grille
        var lamps = Headlights(s, W, r + 0.55f, front - 0.02f);
        s.Box(F.Accent, new(-(W / 2f + 0.01f), cabFloor + 0.35f, cabZ), new(0.02f, 0.14f, cabLength - 0.1f));
        s.Box(F.Accent, new(W / 2f + 0.01f, cabFloor + 0.35f, cabZ), new(0.02f, 0.14f, cabLength - 0.1f));
        Steps(s, W, r + 0.1f, front - 0.5f);

        // This is 0.1 behind the cab's back face (1.15 against 1.25 when front is 3.2), just
        // enough to clear a stack of radius 0.09.
        float behindCab = front - cabLength - 0.15f;
        var tips = Stacks(s, W / 2f - 0.15f, behindCab, r + 0.6f, cabFloor + cabHeight + 0.6f, twin: false);
        // With the rear axle at -1.9 the centre is -0.075 and the tanks run from -0.625 to 0.475,
        // clear of the rear tyre that begins at -1.38.
        FuelTanks(s, t, (behindCab + rearAxle) / 2f + 0.3f, 1.1f);
        Mudguards(s, t, rearAxle, 1.2f);
        FifthWheel(s, r, rearAxle + 0.2f);
        var lights = RearLights(s, t, rear);
        // The hitch shares its z with the fifth wheel drawn above, so the trailer couples over the
        // plate. The last point is the windscreen's centre lowered by half the pane's height,
        // 0.425, and must follow a change to the pane.
        return new Mounts(tips, lights.Left, lights.Right, new(0, r + 0.55f, rearAxle + 0.2f),
            new(0, cabFloor + cabHeight * 0.5f, 0f), new(-0.45f, cabFloor + 1.5f, front - 0.45f), cabFloor + cabHeight,
            front, front - cabLength, lamps.Left, lamps.Right, new(0, cabFloor + 1.65f - 0.425f, front - 0.03f));
    }

    private static Mounts LongNose(PaintShop s, VehicleTuning t, bool heavy)
    {
        float r = t.WheelRadius, L = t.Footprint.X, W = t.Footprint.Y;
        float front = L / 2f, rear = -L / 2f;
        // Bonnet and cab heights are tied: the windscreen's lower edge, cabFloor + cabHeight -
        // 0.925, comes out 0.075 above hoodTop in both variants. Raising the bonnet alone would
        // push it into the glass.
        float hoodLength = heavy ? 2.1f : 1.9f, hoodTop = r + (heavy ? 1.75f : 1.55f);
        float cabFloor = r + 0.45f, cabHeight = heavy ? 2.3f : 2.1f, cabLength = 1.7f;
        float cabFront = front - hoodLength;
        float cabZ = cabFront - cabLength / 2f;
        float rearAxle = t.Axles[^1].Z;
        // Needs at least two axles, or the index throws; with three this is the front axle of the
        // tandem.
        float midAxle = t.Axles[^2].Z;

        Frame(s, t, front - 0.3f, rear + 0.1f);
        // Bonnet with a chrome grille in front of it, wings over the front wheels.
        s.Box(F.Paint, new(0, (cabFloor - 0.2f + hoodTop) / 2f, front - hoodLength / 2f), new(W - 0.6f, hoodTop - cabFloor + 0.2f, hoodLength));
        s.Box(F.Trim, new(0, (cabFloor + hoodTop) / 2f - 0.1f, front + 0.02f), new(1.2f, hoodTop - cabFloor, 0.06f));
        s.Box(F.Paint, new(-(W / 2f - 0.25f), r + 0.55f, t.Axles[0].Z), new(0.5f, 0.12f, 1.3f));
        s.Box(F.Paint, new(W / 2f - 0.25f, r + 0.55f, t.Axles[0].Z), new(0.5f, 0.12f, 1.3f));
        s.Box(F.Trim, new(0, r - 0.05f, front - 0.05f), new(W, 0.35f, 0.3f));                   // bumper
        var lamps = Headlights(s, W - 0.4f, r + 0.75f, front - 0.1f);

        s.Box(F.Paint, new(0, cabFloor + cabHeight / 2f, cabZ), new(W, cabHeight, cabLength));   // cab
        // The sleeper starts at the cab's back face and is 1.0 long. Its rear face is returned as
        // CabRear, which keeps the reversing view outside it.
        s.Box(F.Paint, new(0, cabFloor + (cabHeight + 0.3f) / 2f, cabZ - cabLength / 2f - 0.5f), new(W, cabHeight + 0.3f, 1.0f)); // sleeper
        s.Pane(F.Glass, new(0, cabFloor + cabHeight - 0.55f, cabFront + 0.035f), new(W - 0.3f, 0.75f), Vector3.UnitZ);
        SideWindows(s, W, cabFloor + cabHeight - 0.55f, cabZ + 0.2f, 0.9f);
        s.Box(F.Accent, new(-(W / 2f + 0.01f), cabFloor + 0.4f, cabZ - 0.3f), new(0.02f, 0.2f, cabLength + 0.9f));
        s.Box(F.Accent, new(W / 2f + 0.01f, cabFloor + 0.4f, cabZ - 0.3f), new(0.02f, 0.2f, cabLength + 0.9f));
        Steps(s, W, r + 0.15f, cabZ);

        float behindCab = cabZ - cabLength / 2f - 1.05f;
        var tips = Stacks(s, W / 2f - 0.12f, behindCab + 0.9f, r + 0.7f, cabFloor + cabHeight + (heavy ? 1.1f : 0.9f), twin: true);
        // For the heavy truck, axles at 2.5 and -1.3 give a centre of 0.2, so tanks 1.5 long end
        // at -0.55, ahead of the middle tyre's edge at -0.74.
        FuelTanks(s, t, (t.Axles[0].Z + midAxle) / 2f - 0.4f, heavy ? 1.5f : 1.2f);
        // One guard per side covers both rear axles: for -1.3 and -2.65 it reaches from -0.675 to
        // -3.275, past tyres of radius 0.54 at both ends.
        Mudguards(s, t, (midAxle + rearAxle) / 2f, 2.6f);
        // Behind the middle of the tandem, so a trailer's nose swings clear of the sleeper.
        float fifthWheel = (midAxle + rearAxle) / 2f - 0.3f;
        FifthWheel(s, r, fifthWheel);
        if (heavy)
        {
            // Bull bar, roof light bar and a ballast box: the heavy-haul look.
            s.Box(F.Trim, new(0, r + 0.55f, front + 0.12f), new(W - 0.2f, 0.08f, 0.08f));
            s.Box(F.Trim, new(0, r + 1.05f, front + 0.12f), new(W - 0.4f, 0.08f, 0.08f));
            // The uprights run from r + 0.5 to r + 1.1, which just takes in both crossbars and
            // ties them together.
            s.Box(F.Trim, new(-0.8f, r + 0.8f, front + 0.12f), new(0.08f, 0.6f, 0.08f));
            s.Box(F.Trim, new(0.8f, r + 0.8f, front + 0.12f), new(0.08f, 0.6f, 0.08f));
            s.Box(F.Lamp, new(0, cabFloor + cabHeight + 0.1f, cabFront - 0.2f), new(1.4f, 0.14f, 0.14f));
        }
        var lights = RearLights(s, t, rear);
        return new Mounts(tips, lights.Left, lights.Right, new(0, r + 0.55f, fifthWheel),
            new(0, cabFloor + cabHeight * 0.5f, 0f), new(-0.45f, cabFloor + cabHeight - 0.55f, cabZ + 0.3f), cabFloor + cabHeight,
            cabFront, cabZ - cabLength / 2f - 1.0f, lamps.Left, lamps.Right, new(0, cabFloor + cabHeight - 0.55f - 0.375f, cabFront + 0.035f));
    }

    private static Mounts ForkLift(PaintShop s, VehicleTuning t)
    {
        float r = t.WheelRadius, L = t.Footprint.X, W = t.Footprint.Y;
        float front = L / 2f, rear = -L / 2f;
        s.Box(F.Paint, new(0, r + 0.3f, 0.05f), new(W, 0.75f, L - 0.5f));                         // body tub
        s.Box(F.Paint, new(0, r + 0.5f, rear + 0.4f), new(W + 0.05f, 1.05f, 0.8f));              // counterweight
        s.Box(F.Dark, new(0, r + 0.2f, rear + 0.02f), new(W - 0.2f, 0.5f, 0.1f));
        s.Box(F.Dark, new(0, r + 0.95f, -0.35f), new(0.55f, 0.12f, 0.5f));                       // seat
        s.Box(F.Dark, new(0, r + 1.25f, -0.58f), new(0.55f, 0.55f, 0.1f));
        s.CylinderY(F.Dark, new(0, r + 1.05f, 0.35f), 0.03f, 0.5f);                              // steering column
        s.Box(F.Dark, new(0, r + 1.3f, 0.38f), new(0.35f, 0.03f, 0.35f), Rotation.Euler(-30, 0, 0));
        // Overhead guard on four posts.
        float guardTop = r + 1.95f;
        // The posts start at r + 0.65, 0.025 below the top of the body tub, so no gap shows at
        // their feet.
        foreach (var (x, z) in new[] { (-0.5f, 0.45f), (0.5f, 0.45f), (-0.5f, -0.75f), (0.5f, -0.75f) })
            s.CylinderY(F.Dark, new(x, (r + 0.65f + guardTop) / 2f, z), 0.04f, guardTop - r - 0.65f, 8);
        s.Box(F.Dark, new(0, guardTop, -0.15f), new(1.1f, 0.06f, 1.35f));
        s.Box(F.Accent, new(0, guardTop + 0.08f, -0.6f), new(0.15f, 0.12f, 0.15f));              // beacon
        // Mast rails at the front; the fork carriage is its own moving part.
        s.Box(F.Trim, new(-0.36f, 1.4f, front + 0.05f), new(0.1f, 2.6f, 0.12f));
        // Mast heights are absolute, from 0.1 to 2.7 above the ground, and do not follow the wheel
        // radius. The rails' front face at front + 0.11 meets the back of the carriage, which the
        // factory centres at front + 0.15.
        s.Box(F.Trim, new(0.36f, 1.4f, front + 0.05f), new(0.1f, 2.6f, 0.12f));
        s.Box(F.Trim, new(0, 2.66f, front + 0.05f), new(0.82f, 0.1f, 0.12f));
        var lamps = Headlights(s, 0.9f, guardTop - 0.1f, 0.5f);
        var tips = new[] { new Vector3(0.45f, r + 1.3f, rear + 0.6f) };
        // The pipe ends at r + 1.3, the height of the exhaust tip above; move both together or the
        // smoke leaves the pipe.
        s.CylinderY(F.Dark, new(0.45f, r + 1.05f, rear + 0.6f), 0.04f, 0.5f, 8);
        var lights = RearLights(s, t, rear);
        // WindscreenBase stays at its default, which tells the factory to build no cab interior
        // and to leave the driver's eye where it is.
        return new Mounts(tips, lights.Left, lights.Right, new(0, r + 0.3f, rear),
            new(0, r + 1.2f, 0f), new(0, r + 1.6f, -0.3f), guardTop, 0.45f, -0.8f, lamps.Left, lamps.Right);
    }

    /// <summary>The fork carriage with its two tines, built at the carriage's own origin (fork tips toward +Z).</summary>
    public static void ForkCarriage(PaintShop s)
    {
        s.Box(F.Dark, new(0, 0.3f, 0f), new(0.9f, 0.6f, 0.08f));
        s.Box(F.Dark, new(0, 0.62f, 0f), new(0.9f, 0.05f, 0.06f));
    }

    /// <summary>Centre height of the tines below the carriage's origin: at the lowest fork they clear the ground and slip under a pallet deck.</summary>
    public const float TineY = -0.12f;
    /// <summary>
    /// TineLength also sizes the factory's lower lift sensor, so a change here moves the point
    /// where the fork stops.
    /// </summary>
    public const float TineLength = 1.1f, TineThickness = 0.06f, TinesWidth = 0.7f;

    /// <summary>
    /// Kept apart from the carriage so that the factory can put the tines on the tagged arms object
    /// that gets the fork physics. The upright shanks begin at -0.15, level with the underside of
    /// the tines.
    /// </summary>
    public static void ForkTines(PaintShop s)
    {
        s.Box(F.Trim, new(-0.28f, TineY, TineLength / 2f), new(0.12f, TineThickness, TineLength));
        s.Box(F.Trim, new(0.28f, TineY, TineLength / 2f), new(0.12f, TineThickness, TineLength));
        s.Box(F.Trim, new(-0.28f, 0.17f, 0.03f), new(0.12f, 0.64f, 0.05f));
        s.Box(F.Trim, new(0.28f, 0.17f, 0.03f), new(0.12f, 0.64f, 0.05f));
    }

    /// <summary>A tyre with its hub, axis along X, centred on the wheel's origin.</summary>
    public static void Wheel(PaintShop s, float radius, float width)
    {
        // Hub and cap share the tyre's centre but are wider by 0.02 and 0.06, so they stand out
        // 0.01 and 0.03 on either side instead of vanishing inside it.
        s.CylinderX(F.Dark, Vector3.Zero, radius, width, 20);
        s.CylinderX(F.Trim, Vector3.Zero, radius * 0.55f, width + 0.02f, 12);
        s.CylinderX(F.Dark, Vector3.Zero, radius * 0.18f, width + 0.06f, 8);
    }

    /// <summary>
    /// Expects zFront ahead of zRear, otherwise the rail length turns negative. From 2.8 to -3.1
    /// the rails are 5.9 long, centred at -0.15.
    /// </summary>
    private static void Frame(PaintShop s, VehicleTuning t, float zFront, float zRear)
    {
        float r = t.WheelRadius;
        float len = zFront - zRear, mid = (zFront + zRear) / 2f;
        s.Box(F.Dark, new(-0.45f, r + 0.1f, mid), new(0.2f, 0.32f, len));
        s.Box(F.Dark, new(0.45f, r + 0.1f, mid), new(0.2f, 0.32f, len));
        foreach (var axle in t.Axles)
            s.CylinderX(F.Dark, new(0, r, axle.Z), 0.09f, t.TrackWidth - 0.3f, 8);
    }

    private static void SideWindows(PaintShop s, float w, float y, float z, float length)
    {
        // The 0.03 offset also clears the accent stripes, whose outer faces lie 0.02 beyond the
        // cab side.
        s.Pane(F.Glass, new(-(w / 2f + 0.03f), y, z), new(length, 0.7f), -Vector3.UnitX);
        s.Pane(F.Glass, new(w / 2f + 0.03f, y, z), new(length, 0.7f), Vector3.UnitX);
    }

    private static (Vector3 Left, Vector3 Right) Headlights(PaintShop s, float w, float y, float z)
    {
        s.Box(F.Lamp, new(-(w / 2f - 0.3f), y, z), new(0.34f, 0.2f, 0.06f));
        s.Box(F.Lamp, new(w / 2f - 0.3f, y, z), new(0.34f, 0.2f, 0.06f));
        // The light points lie 0.1 ahead of the lamp centres, beyond the lamp boxes' front faces.
        return (new(-(w / 2f - 0.3f), y, z + 0.1f), new(w / 2f - 0.3f, y, z + 0.1f));
    }

    private static void Steps(PaintShop s, float w, float y, float z)
    {
        s.Box(F.Trim, new(-(w / 2f - 0.1f), y, z), new(0.3f, 0.05f, 0.5f));
        s.Box(F.Trim, new(w / 2f - 0.1f, y, z), new(0.3f, 0.05f, 0.5f));
    }

    /// <summary>
    /// Returns the +x tip first; the factory makes the first tip the main exhaust and the second,
    /// if present, the extra one.
    /// </summary>
    private static Vector3[] Stacks(PaintShop s, float x, float z, float bottom, float top, bool twin)
    {
        float len = top - bottom, mid = (top + bottom) / 2f;
        s.CylinderY(F.Trim, new(x, mid, z), 0.09f, len);
        if (!twin) return new[] { new Vector3(x, top, z) };
        s.CylinderY(F.Trim, new(-x, mid, z), 0.09f, len);
        return new[] { new Vector3(x, top, z), new Vector3(-x, top, z) };
    }

    /// <summary>
    /// The tanks reach sideways into the space of the wheels, so the caller must choose z and
    /// length to fit between the axles.
    /// </summary>
    private static void FuelTanks(PaintShop s, VehicleTuning t, float z, float length)
    {
        float x = t.TrackWidth / 2f - 0.2f;
        s.CylinderZ(F.Trim, new(-x, t.WheelRadius - 0.02f, z), 0.3f, length);
        s.CylinderZ(F.Trim, new(x, t.WheelRadius - 0.02f, z), 0.3f, length);
    }

    private static void Mudguards(PaintShop s, VehicleTuning t, float z, float length)
    {
        // Twice the wheel radius is the top of the tyre; the guard's underside ends up 0.05 above
        // it.
        float x = t.TrackWidth / 2f, y = t.WheelRadius * 2f + 0.08f;
        s.Box(F.Dark, new(-x, y, z), new(0.62f, 0.06f, length));
        s.Box(F.Dark, new(x, y, z), new(0.62f, 0.06f, length));
    }

    private static void FifthWheel(PaintShop s, float r, float z)
    {
        // The base reaches up to r + 0.43 and the plate starts at r + 0.425, so the small overlap
        // leaves no slit.
        s.Box(F.Dark, new(0, r + 0.38f, z), new(1.0f, 0.1f, 1.0f));
        s.Box(F.Trim, new(0, r + 0.44f, z), new(0.8f, 0.03f, 0.8f));
    }

    private static (Vector3 Left, Vector3 Right) RearLights(PaintShop s, VehicleTuning t, float rear)
    {
        float y = t.WheelRadius + 0.15f, x = t.Footprint.Y / 2f - 0.35f;
        s.Box(F.Dark, new(0, y, rear + 0.05f), new(t.Footprint.Y - 0.3f, 0.18f, 0.08f));
        s.Box(F.RearLamp, new(-x, y, rear + 0.0f), new(0.3f, 0.14f, 0.04f));
        s.Box(F.RearLamp, new(x, y, rear + 0.0f), new(0.3f, 0.14f, 0.04f));
        // The points sit 0.1 behind the tail so that the factory's point lights shine back onto it
        // rather than from inside the body.
        return (new(-x, y, rear - 0.1f), new(x, y, rear - 0.1f));
    }
}
