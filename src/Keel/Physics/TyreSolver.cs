using Keel.Maths;

namespace Keel.Physics;

/// <summary>
/// The tyre model of one wheel inside a sub-step (see <see cref="VehicleDynamics"/>).
/// Longitudinally the tread and the wheel's spin are coupled through the slip velocity ω·r − v; the brake and
/// rolling resistance are friction torques on the spin that never reverse it. A wheel whose brake can stop it
/// within the sub-step is held: it moves with the body and its tread force is bounded by what the brake can
/// hold. Sideways the tread resists the contact's sideways velocity. Each force is bounded by grip × load:
/// below walking pace by the full (static) grip, so a standing vehicle neither creeps nor jitters; above it by
/// the slip curves (slip ratio and slip angle, combined into one slip so that braking and cornering share one
/// friction ellipse), with grip falling slightly as the load rises above the wheel's share of the weight.
/// While a vehicle stands, each held contact keeps an anchor on the ground and steers back toward it, which
/// removes any drift the solver leaves.
/// </summary>
internal static class TyreSolver
{
    private const float StaticSpeed = 0.3f;     // contact speeds below this grip statically
    private const float DynamicSpeed = 1.5f;    // above this only the slip curves count
    private const float MinSlipSpeed = 1f;      // slip ratio and angle are measured against at least this speed
    private const float AnchorBias = 0.2f;      // share of the anchor error removed per step
    private const float AnchorReach = 0.05f;    // an anchor further away than this is dropped
    private const float BumpStopFactor = 10f;   // bump stop rate as a multiple of the spring rate
    private const float MaxRimSpeed = 300f;     // m/s; a wheel spinning free under full torque stops gaining here

    public static void Prepare(PhysicsWorld world, Rigidbody rb, WheelCollider w, Vector3 com, float invMass, Mat3 invInertia)
    {
        var t = w.Transform;
        Quaternion rotation = t.Rotation;
        Vector3 mount = t.Position;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 heading = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Rotation.AxisAngle(Vector3.UnitY, w.SteerAngle)), rotation);
        float reach = w.SuspensionDistance + w.Radius;
        w.ReactionImpulse = Vector3.Zero;
        w.MaxBlend = 0f;
        w.Saturated = false;

        if (!world.CastWheelRay(mount, -up, reach, rb, out var hit))
        {
            w.Grounded = false;
            w.Compression = 0f;
            w.AnchorValid = false;
            w.GroundCollider = null;
            w.GroundBody = null;
            w.LastLoad = 0f;
            return;
        }

        Vector3 n = hit.Normal;
        if (Vector3.Dot(n, up) < 0.1f) n = up; // grazing an edge: treat the ground as level to the wheel
        Vector3 f = heading - n * Vector3.Dot(heading, n);
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, rotation), n));
        Vector3 side = Vector3.Cross(n, f);

        w.Grounded = true;
        w.GroundCollider = hit.Collider;
        w.Compression = reach - hit.Distance;
        w.ContactPoint = hit.Point;
        w.ContactNormal = n;
        w.ContactForward = f;
        w.ContactSide = side;
        w.Arm = hit.Point - com;
        var ground = hit.Collider.Body?.JitterBody;
        w.GroundBody = ground != null && ground.MotionType != Jitter2.Dynamics.MotionType.Static ? ground : null;
        w.GroundVelocity = w.GroundBody != null ? VehicleDynamics.PointVelocity(w.GroundBody, hit.Point) : Vector3.Zero;
        w.InvMassLong = InverseMassAt(w.Arm, f, invMass, invInertia);
        w.InvMassLat = InverseMassAt(w.Arm, side, invMass, invInertia);

        if (w.AnchorValid)
        {
            Vector3 e = hit.Point - w.Anchor;
            if (e.LengthSquared() > AnchorReach * AnchorReach) w.AnchorValid = false;
            else if (!w.Locked) w.Anchor += f * Vector3.Dot(e, f); // a rolling wheel may move along its heading
        }
    }

    public static void BeginSubstep(WheelCollider w, ref Vector3 v, ref Vector3 angular, float invMass, Mat3 invInertia, Vector3 gravity, float h, float dt)
    {
        float inertia = w.SpinInertia;
        float radius = w.Radius;
        w.AccumulatedLong = w.AccumulatedLat = 0f;
        if (!w.Grounded)
        {
            w.Mode = WheelMode.Airborne;
            w.AngularSpeed += w.MotorTorque * h / inertia;
            w.AngularSpeed = TowardZero(w.AngularSpeed, w.BrakeTorque * h / inertia);
            return;
        }

        // Suspension: carries the wheel's share of the weight at the target position, plus spring and damper.
        Vector3 n = w.ContactNormal;
        Vector3 r = w.Arm;
        Vector3 vc = v + Vector3.Cross(angular, r) - w.GroundVelocity;
        float compressionSpeed = -Vector3.Dot(vc, n);
        float travel = w.SuspensionDistance;
        float target = w.TargetPosition * travel;
        float weight = w.SprungMass * MathF.Max(0f, -Vector3.Dot(gravity, n));
        float c = w.Compression;
        float force = weight + w.Spring * (c - target) + w.Damper * compressionSpeed;
        if (c > travel) force += BumpStopFactor * w.Spring * (c - travel);
        // The tyre itself: the force grows from nothing as the wheel first touches.
        float tyreRate = 5f * MathF.Max(weight, 1f) / MathF.Max(target, 0.02f);
        force = Math.Clamp(force, 0f, tyreRate * MathF.Max(c, 0f) + w.Damper * MathF.Max(compressionSpeed, 0f));
        Vector3 jn = n * (force * h);
        v += jn * invMass;
        angular += invInertia.Transform(Vector3.Cross(r, jn));
        w.ReactionImpulse -= jn;
        w.Compression = c + compressionSpeed * h;
        w.LastLoad = force;

        if (force <= 0f)
        {
            w.Mode = WheelMode.Airborne;
            w.AngularSpeed += w.MotorTorque * h / inertia;
            w.AngularSpeed = TowardZero(w.AngularSpeed, w.BrakeTorque * h / inertia);
            return;
        }

        // Tyre limits for this sub-step.
        vc = v + Vector3.Cross(angular, r) - w.GroundVelocity;
        float vLong = Vector3.Dot(vc, w.ContactForward);
        float vLat = Vector3.Dot(vc, w.ContactSide);
        float rim = w.AngularSpeed * radius;
        float speed = MathF.Max(MathF.Sqrt(vLong * vLong + vLat * vLat), MathF.Abs(rim));
        float blend = SmoothStep(StaticSpeed, DynamicSpeed, speed);
        w.MaxBlend = MathF.Max(w.MaxBlend, blend);
        float reference = weight > 0f ? weight : force;
        float loadScale = Math.Clamp(1f - w.LoadSensitivity * (force / reference - 1f), 0.5f, 1.25f);
        float load = force * loadScale * h;
        w.PeakLong = w.ForwardFriction.MaxGrip * load;
        w.PeakLat = w.SidewaysFriction.MaxGrip * load;

        w.TargetLong = w.TargetLat = 0f;
        if (blend <= 0f && w.AnchorValid)
        {
            Vector3 e = w.ContactPoint - w.Anchor;
            w.TargetLat = -AnchorBias * Vector3.Dot(e, w.ContactSide) / dt;
            if (w.Locked) w.TargetLong = -AnchorBias * Vector3.Dot(e, w.ContactForward) / dt;
        }

        float resist = w.BrakeTorque + w.RollingResistance * force * radius;
        float tanAlpha = vLat / MathF.Max(MathF.Abs(vLong), MinSlipSpeed);
        if (MathF.Abs(w.AngularSpeed) * inertia <= resist * h && !w.BrakeSlipping)
        {
            // Held: the tread force may not exceed what the brake can hold against the motor.
            float kappa = -vLong / MathF.Max(MathF.Abs(vLong), MinSlipSpeed);
            Limits(w, kappa, tanAlpha, blend, load);
            float motor = w.MotorTorque * h;
            float lo = MathF.Max(-w.LimitLong, (motor - resist * h) / radius);
            float hi = MathF.Min(w.LimitLong, (motor + resist * h) / radius);
            if (lo <= hi)
            {
                w.Mode = WheelMode.Held;
                w.AngularSpeed = 0f;
                w.LowLong = lo;
                w.HighLong = hi;
                w.LastForwardSlip = kappa;
                w.LastSidewaysSlip = tanAlpha;
                return;
            }
        }

        w.Mode = WheelMode.Rolling;
        w.AngularSpeed += w.MotorTorque * h / inertia;
        w.AngularSpeed = TowardZero(w.AngularSpeed, resist * h / inertia);
        float slip = w.AngularSpeed * radius - vLong;
        float slipRatio = slip / MathF.Max(MathF.Max(MathF.Abs(vLong), MathF.Abs(w.AngularSpeed * radius)), MinSlipSpeed);
        Limits(w, slipRatio, tanAlpha, blend, load);
        w.LowLong = -w.LimitLong;
        w.HighLong = w.LimitLong;
        w.LastForwardSlip = slipRatio;
        w.LastSidewaysSlip = tanAlpha;
    }

    public static void Iterate(WheelCollider w, ref Vector3 v, ref Vector3 angular, float invMass, Mat3 invInertia)
    {
        if (w.Mode == WheelMode.Airborne) return;
        Vector3 r = w.Arm;
        Vector3 vc = v + Vector3.Cross(angular, r) - w.GroundVelocity;
        float vLong = Vector3.Dot(vc, w.ContactForward);
        float vLat = Vector3.Dot(vc, w.ContactSide);
        float radius = w.Radius;
        float inertia = w.SpinInertia;

        float dLong = w.Mode == WheelMode.Held
            ? (w.TargetLong - vLong) / w.InvMassLong
            : (w.AngularSpeed * radius - vLong) / (radius * radius / inertia + w.InvMassLong);
        float jLong = Math.Clamp(w.AccumulatedLong + dLong, w.LowLong, w.HighLong);
        float jLat = Math.Clamp(w.AccumulatedLat + (w.TargetLat - vLat) / w.InvMassLat, -w.LimitLat, w.LimitLat);

        // Friction ellipse of the full grip.
        float ex = w.PeakLong > 0f ? jLong / w.PeakLong : 0f;
        float ey = w.PeakLat > 0f ? jLat / w.PeakLat : 0f;
        float e = ex * ex + ey * ey;
        if (e > 1f)
        {
            float scale = 1f / MathF.Sqrt(e);
            jLong = Math.Clamp(jLong * scale, w.LowLong, w.HighLong);
            jLat *= scale;
        }

        float djLong = jLong - w.AccumulatedLong;
        float djLat = jLat - w.AccumulatedLat;
        w.AccumulatedLong = jLong;
        w.AccumulatedLat = jLat;
        Vector3 j = w.ContactForward * djLong + w.ContactSide * djLat;
        v += j * invMass;
        angular += invInertia.Transform(Vector3.Cross(r, j));
        if (w.Mode == WheelMode.Rolling) w.AngularSpeed -= djLong * radius / inertia;
        w.ReactionImpulse -= j;
    }

    public static void EndSubstep(WheelCollider w)
    {
        const float tolerance = 1e-6f;
        if (w.Mode == WheelMode.Airborne)
        {
            w.Locked = false;
            w.BrakeSlipping = false;
            return;
        }
        bool held = w.Mode == WheelMode.Held;
        // A held wheel pinned at the brake's bound (not the grip's) would turn: let it roll next sub-step.
        w.BrakeSlipping = held
            && ((w.AccumulatedLong <= w.LowLong + tolerance && w.LowLong > -w.LimitLong + tolerance)
                || (w.AccumulatedLong >= w.HighLong - tolerance && w.HighLong < w.LimitLong - tolerance));
        bool sliding = MathF.Abs(w.AccumulatedLat) >= w.LimitLat - tolerance
                       || (held && MathF.Abs(w.AccumulatedLong) >= w.LimitLong - tolerance);
        w.Saturated |= sliding && w.LimitLat > 0f;
        w.Locked = held;
    }

    public static void Finish(WheelCollider w, float dt)
    {
        float maxSpin = MaxRimSpeed / w.Radius;
        w.AngularSpeed = Math.Clamp(w.AngularSpeed, -maxSpin, maxSpin);
        w.SpinAngle = Mathx.Repeat(w.SpinAngle + w.AngularSpeed * dt * Mathx.Rad2Deg, 360f);
        if (!w.Grounded)
        {
            w.AnchorValid = false;
            return;
        }
        if (w.GroundBody != null && w.GroundBody.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            w.GroundBody.ApplyImpulse(w.ReactionImpulse.ToJitter(), w.ContactPoint.ToJitter());
        if (w.MaxBlend > 0f || w.Saturated)
        {
            w.AnchorValid = false;
        }
        else if (!w.AnchorValid)
        {
            w.Anchor = w.ContactPoint;
            w.AnchorValid = true;
        }
    }

    /// <summary>Grip bounds of this sub-step: full grip at a standstill, the combined slip curves when moving.</summary>
    private static void Limits(WheelCollider w, float slipRatio, float tanAlpha, float blend, float load)
    {
        var forward = w.ForwardFriction;
        var sideways = w.SidewaysFriction;
        float kn = slipRatio / forward.PeakSlip;
        float an = tanAlpha / sideways.PeakSlip;
        float rho = MathF.Sqrt(kn * kn + an * an);
        float gripLong = 0f, gripLat = 0f;
        if (rho > 1e-6f)
        {
            gripLong = forward.Evaluate(rho * forward.PeakSlip) * MathF.Abs(kn) / rho;
            gripLat = sideways.Evaluate(rho * sideways.PeakSlip) * MathF.Abs(an) / rho;
        }
        w.LimitLong = w.PeakLong + (gripLong * load - w.PeakLong) * blend;
        w.LimitLat = w.PeakLat + (gripLat * load - w.PeakLat) * blend;
    }

    private static float InverseMassAt(Vector3 arm, Vector3 direction, float invMass, Mat3 invInertia)
    {
        Vector3 rn = Vector3.Cross(arm, direction);
        return invMass + Vector3.Dot(rn, invInertia.Transform(rn));
    }

    private static float TowardZero(float value, float amount) =>
        MathF.Abs(value) <= amount ? 0f : value - MathF.Sign(value) * amount;

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

internal enum WheelMode { Airborne, Rolling, Held }
