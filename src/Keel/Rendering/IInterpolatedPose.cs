using Keel.Scenes;

namespace Keel.Rendering;

/// <summary>
/// Implemented by a component whose object the simulation moves in fixed 0.02 s steps (a rigid body). Frames
/// do not line up with steps, so drawing the transform as it is would stutter; the renderer instead asks for
/// the pose between the one before the last step and the one after it. The implementer keeps both poses:
/// it copies "current" into "previous" at the start of each step it simulates and reads "current" after it.
/// </summary>
public interface IInterpolatedPose
{
    /// <summary>
    /// The world pose to draw, blended by <paramref name="blend"/> (<see cref="Timing.Clock.StepBlend"/>, 0 = the
    /// pose before the last step, 1 = the pose after it). Returns false to draw the transform unchanged, e.g.
    /// right after a teleport, for a kinematic body moved by code, or before the first step.
    /// </summary>
    bool TryGetDrawPose(float blend, out Vector3 position, out Quaternion rotation);
}

/// <summary>
/// Where an object is drawn this frame: its world pose, carried along by the nearest interpolated body on it or
/// above it. Cameras that follow a body should read this in their late update instead of the raw transform,
/// or the followed body shakes against the view.
/// </summary>
public static class DrawPose
{
    public static void Get(Transform t, float blend, out Vector3 position, out Quaternion rotation)
    {
        position = t.Position;
        rotation = t.Rotation;
        for (var p = t; p != null; p = p.Parent)
        {
            var body = p.Object.GetComponent<IInterpolatedPose>();
            if (body == null) continue;
            if (!body.TryGetDrawPose(blend, out var bodyPos, out var bodyRot)) return;
            // Keep the offset from the body's simulated pose and put it on the body's drawn pose.
            Quaternion inv = Quaternion.Conjugate(p.Rotation);
            Vector3 localPos = Vector3.Transform(position - p.Position, inv);
            Quaternion localRot = inv * rotation;
            position = bodyPos + Vector3.Transform(localPos, bodyRot);
            rotation = Quaternion.Normalize(bodyRot * localRot);
            return;
        }
    }

    /// <summary>The draw pose for the current frame of the object's runtime.</summary>
    public static void Get(Transform t, out Vector3 position, out Quaternion rotation) =>
        Get(t, t.Object.Runtime.Time.StepBlend, out position, out rotation);
}
