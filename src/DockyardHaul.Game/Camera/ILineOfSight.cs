namespace DockyardHaul.Camera;

/// <summary>What the chase camera asks of the physics to pull in in front of obstacles.</summary>
public interface ILineOfSight
{
    /// <summary>Nearest solid (non-trigger) hit along a ray against the layers of <paramref name="layerMask"/>.</summary>
    bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out float hitDistance);
}

/// <summary>The camera point of a coupled trailer, followed while the chase camera is in trailer view.</summary>
public interface ITrailerCameraPoint
{
    Transform? mainTarget { get; }
}
