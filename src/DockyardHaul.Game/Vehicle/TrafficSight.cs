namespace DockyardHaul.Vehicle;

/// <summary>
/// Where the traffic is, as a driver sees it: points every metre or two along each traffic vehicle's length. Its
/// centre alone hides a lorry whose nose sticks into the lane at a corner. The list is reused from call to call.
/// </summary>
public sealed class TrafficSight(Runtime runtime)
{
    private const float Spacing = 1.5f;
    private readonly List<Vector3> _points = new();

    public List<Vector3> Points()
    {
        _points.Clear();
        var followers = MovingTraffic.Of(runtime).Followers;
        for (int f = 0; f < followers.Count; f++)
        {
            var follower = followers[f];
            var centre = follower.Transform.Position;
            var forward = follower.Transform.Forward;
            int gaps = Math.Max(1, (int)MathF.Ceiling(follower.Length / Spacing));
            for (int i = 0; i <= gaps; i++) _points.Add(centre + forward * follower.Length * (i / (float)gaps - 0.5f));
        }
        return _points;
    }
}
