namespace DockyardHaul.Camera;

/// <summary>The drivable roads of the scene, for the route guidance and the reset (the scene content supplies them).</summary>
public interface IRoadMap
{
    /// <summary>Fills <paramref name="route"/> with ground points from <paramref name="from"/> along the roads to <paramref name="goal"/>.</summary>
    void Plan(Vector3 from, Vector3 heading, Vector3 goal, List<Vector3> route);

    /// <summary>The nearest point on a road's centre line (y 0) and the road's direction there, the one nearer <paramref name="heading"/>.</summary>
    Vector3 NearestRoad(Vector3 position, Vector3 heading, out Vector3 direction);
}
