using Keel.Scenes;

namespace DockyardHaul.Vehicle;

/// <summary>
/// The path followers of a runtime that are enabled now, in the order they were enabled. Drivers that keep clear of
/// traffic read it each frame instead of searching the whole scene.
/// </summary>
public sealed class MovingTraffic
{
    private readonly List<WaypointFollower> _followers = new();

    public static MovingTraffic Of(Runtime runtime) => runtime.Services.GetOrCreate(static () => new MovingTraffic());

    public IReadOnlyList<WaypointFollower> Followers => _followers;

    internal void Add(WaypointFollower follower) => _followers.Add(follower);

    internal void Remove(WaypointFollower follower) => _followers.Remove(follower);
}
