using Jitter2.Dynamics;

namespace Keel.Physics;

/// <summary>
/// Integrates the wheels of one rigid body through a physics step, before the rigid-body solver runs.
/// The body's velocities are copied, gravity, suspension and tyre impulses are applied to the copy in
/// sub-steps (wheels one after the other, so they share the load), and the result is written back; the body
/// then moves with that velocity in the solver. Gravity of a wheeled body is applied here, not by the solver,
/// so that the tyres hold against it within the same step.
/// </summary>
internal static class VehicleDynamics
{
    // Solver passes per sub-step: many short sub-steps already share the load between them.
    private const int FineIterations = 2;
    private const int CoarseIterations = 4;

    public static void Step(PhysicsWorld world, Rigidbody rb, List<WheelCollider> wheels, float dt)
    {
        var body = rb.JitterBody!;
        // The wheels carry the body; the solver must not add gravity a second time.
        body.AffectedByGravity = false;
        if (rb.IsKinematic)
        {
            foreach (var w in wheels) TyreSolver.Prepare(world, rb, w, body.Position.ToNumerics(), 0f, Mat3.Zero);
            return;
        }
        if (!body.IsActive && !AnyDrive(wheels)) return;

        Vector3 com = body.Position.ToNumerics();
        Quaternion orientation = body.Orientation.ToNumerics();
        Mat3 invInertia = rb.InverseInertiaLocal.Rotated(Mat3.FromQuaternion(orientation));
        float invMass = 1f / rb.Mass;
        Vector3 v = body.Velocity.ToNumerics();
        Vector3 w0 = body.AngularVelocity.ToNumerics();
        Vector3 gravity = rb.UseGravity ? world.Gravity : Vector3.Zero;

        // Chosen from the slip of the last step, before the contacts of this one reset it.
        int substeps = SubstepCount(wheels, v.Length());
        AssignSprungMasses(rb, wheels, com, orientation);
        foreach (var w in wheels) TyreSolver.Prepare(world, rb, w, com, invMass, invInertia);

        foreach (var w in wheels) w.SubstepsTaken = substeps;
        int iterations = substeps >= 10 ? FineIterations : CoarseIterations;
        float h = dt / substeps;
        Vector3 angular = w0;
        for (int s = 0; s < substeps; s++)
        {
            v += gravity * h;
            foreach (var w in wheels) TyreSolver.BeginSubstep(w, ref v, ref angular, invMass, invInertia, gravity, h, dt);
            // Projected Gauss-Seidel: a few passes let the wheels share the load before their limits clamp.
            for (int k = 0; k < iterations; k++)
                foreach (var w in wheels) TyreSolver.Iterate(w, ref v, ref angular, invMass, invInertia);
            foreach (var w in wheels) TyreSolver.EndSubstep(w);
        }
        foreach (var w in wheels) TyreSolver.Finish(w, dt);

        body.Velocity = v.ToJitter();
        body.AngularVelocity = angular.ToJitter();
        if (!body.IsActive) body.SetActivationState(true);
    }

    /// <summary>Whether some wheel's motor would turn it against its brake and rolling resistance (wakes a resting vehicle).</summary>
    private static bool AnyDrive(List<WheelCollider> wheels)
    {
        foreach (var w in wheels)
            if (MathF.Abs(w.MotorTorque) > w.BrakeTorque + w.RollingResistance * w.LastLoad * w.Radius) return true;
        return false;
    }

    // Slip (as a share of the curve's peak) up to which the tyres need only the coarse count, and from which the full one.
    private const float CalmSlip = 0.5f;
    private const float HardSlip = 1f;
    private const int CoarseDivisor = 4;
    private const int MinSubsteps = 4;

    /// <summary>
    /// The configured count (the largest any wheel asks for at this speed) is the finest the step may need: it
    /// is taken at low speed and when a tyre slips near or past its peak, where the slip curves change fastest
    /// within a step. A vehicle cruising or standing with its tyres well inside their curves takes a quarter of
    /// it (at least four); slip in between blends the two.
    /// </summary>
    internal static int SubstepCount(List<WheelCollider> wheels, float speed)
    {
        int configured = 1;
        bool lowSpeed = false;
        foreach (var w in wheels)
        {
            bool below = speed < w.SubstepSpeedThreshold;
            configured = Math.Max(configured, below ? w.SubstepsBelow : w.SubstepsAbove);
            lowSpeed |= below;
        }
        int coarse = Math.Min(configured, Math.Max(MinSubsteps, configured / CoarseDivisor));
        bool resting = speed < StandstillSpeed && !AnyDrive(wheels);
        if (lowSpeed && !resting) return configured;
        float slip = resting ? 0f : PeakSlipShare(wheels);
        if (slip <= CalmSlip) return coarse;
        if (slip >= HardSlip) return configured;
        return coarse + (int)MathF.Ceiling((configured - coarse) * (slip - CalmSlip) / (HardSlip - CalmSlip));
    }

    private const float StandstillSpeed = 0.05f;

    /// <summary>The largest slip of the last step among the grounded wheels, as a share of its curve's peak slip.</summary>
    private static float PeakSlipShare(List<WheelCollider> wheels)
    {
        float share = 0f;
        foreach (var w in wheels)
        {
            if (!w.Grounded) continue;
            share = MathF.Max(share, MathF.Abs(w.LastForwardSlip) / w.ForwardFriction.PeakSlip);
            share = MathF.Max(share, MathF.Abs(w.LastSidewaysSlip) / w.SidewaysFriction.PeakSlip);
        }
        return share;
    }

    /// <summary>
    /// Shares the body's weight among its wheels so that the shares balance about the centre of mass
    /// (least-squares solution; an even split when the wheels do not span an area, such as one axle). A body held up
    /// by a hitch counts the hitch's anchor as one more support; a body carrying others' hitches adds their weight at
    /// the hitch point.
    /// </summary>
    private static void AssignSprungMasses(Rigidbody rb, List<WheelCollider> wheels, Vector3 com, Quaternion orientation)
    {
        float total = rb.Mass + rb.HitchLoad;
        Vector3 centre = rb.HitchLoad > 0f ? (com * rb.Mass + rb.HitchLoadPoint * rb.HitchLoad) / total : com;
        Split(wheels, centre, orientation, total, rb.HasHitchSupport, rb.HitchSupport);
    }

    /// <summary>The mass (kg) a hitched body puts on its hitch's anchor when its weight is shared with its wheels.</summary>
    internal static float AnchorShare(Rigidbody rb, List<WheelCollider> wheels)
    {
        if (wheels.Count == 0) return rb.Mass;
        var body = rb.JitterBody!;
        return Split(wheels, body.Position.ToNumerics(), body.Orientation.ToNumerics(), rb.Mass, true, rb.HitchSupport);
    }

    /// <summary>Sets each wheel's sprung mass and returns the share of the extra support (0 without one).</summary>
    private static float Split(List<WheelCollider> wheels, Vector3 centre, Quaternion orientation, float mass, bool withSupport, Vector3 support)
    {
        int n = wheels.Count + (withSupport ? 1 : 0);
        Quaternion inverse = Quaternion.Conjugate(orientation);
        Vector3 s0 = withSupport ? Vector3.Transform(support - centre, inverse) : Vector3.Zero;
        float sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        foreach (var w in wheels)
        {
            Vector3 p = Vector3.Transform(w.Transform.Position - centre, inverse);
            sx += p.X; sz += p.Z; sxx += p.X * p.X; szz += p.Z * p.Z; sxz += p.X * p.Z;
        }
        if (withSupport)
        {
            sx += s0.X; sz += s0.Z; sxx += s0.X * s0.X; szz += s0.Z * s0.Z; sxz += s0.X * s0.Z;
        }
        float vx = sxx / n - sx * sx / (n * n), vz = szz / n - sz * sz / (n * n), cxz = sxz / n - sx * sz / (n * n);
        var normal = new Mat3(n, sx, sz, sx, sxx, sxz, sz, sxz, szz);
        bool spansArea = n >= 3 && vx * vz - cxz * cxz > 1e-4f * (vx + vz) * (vx + vz);
        if (!spansArea || !normal.TryInvert(out var inv))
        {
            foreach (var w in wheels) w.SprungMass = mass / n;
            return withSupport ? mass / n : 0f;
        }
        // Weights w_i = m · (a + b x_i + c z_i) with (a, b, c) = inv · (1, 0, 0).
        float a = inv.M11, b = inv.M21, c = inv.M31;
        float sum = 0f;
        foreach (var w in wheels)
        {
            Vector3 p = Vector3.Transform(w.Transform.Position - centre, inverse);
            w.SprungMass = MathF.Max(0f, a + b * p.X + c * p.Z);
            sum += w.SprungMass;
        }
        float anchor = withSupport ? MathF.Max(0f, a + b * s0.X + c * s0.Z) : 0f;
        sum += anchor;
        if (sum <= 0f)
        {
            foreach (var w in wheels) w.SprungMass = mass / n;
            return withSupport ? mass / n : 0f;
        }
        foreach (var w in wheels) w.SprungMass = w.SprungMass / sum * mass;
        return anchor / sum * mass;
    }

    internal static Vector3 PointVelocity(RigidBody body, Vector3 point)
    {
        if (body.MotionType == MotionType.Static) return Vector3.Zero;
        Vector3 r = point - body.Position.ToNumerics();
        return body.Velocity.ToNumerics() + Vector3.Cross(body.AngularVelocity.ToNumerics(), r);
    }
}
