using DockyardHaul.Camera;
using DockyardHaul.Content.Crane;
using DockyardHaul.Content.Levels;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Content.Town;

/// <summary>
/// The harbour town's roads as a graph of centre lines (x east, z north), read off the town plan the way a player
/// reads the minimap. <see cref="Route"/> gives the way along the roads from a vehicle to a goal, going round the
/// roundabout instead of through its island; <see cref="NearestRoad"/> is where a stuck truck is set back down.
/// </summary>
public sealed class TownRoads : IRoadMap
{
    /// <summary>
    /// Radius of the driving line around the roundabout's island: the outer half of the ring road, as a lorry driver
    /// takes it. A semi-trailer's wheels run well inside the tractor's line (a flatbed's by about 2.5 m here); on a
    /// tighter line its inner side rode up on the island's kerb and tipped the container off.
    /// </summary>
    public const float RoundaboutLine = 18f;

    /// <summary>
    /// Extra cost of a route that starts by turning round: enough to prefer going on when the two ways are about as
    /// long, small enough that the truck turns round at once rather than first driving on into a dead end.
    /// </summary>
    private const float TurnRoundCost = 30f;

    private readonly List<(Vector2 From, Vector2 To)> _lines = new();
    private readonly List<Vector2> _nodes = new();
    private readonly List<List<int>> _links = new();

    // Working space of the route search, kept so that planning the guidance twice a second allocates nothing. One
    // per thread: the graph is shared by every game in the process (tests run several at once), the search is not.
    [ThreadStatic] private static Scratch? _scratch;
    private static Scratch Work => _scratch ??= new Scratch();

    private sealed class Scratch
    {
        public float[] Cost = [];
        public int[] Previous = [];
        public bool[] Done = [];
        public readonly List<int> RouteNodes = new();
        public readonly List<Vector2> RawPath = new(), SimplePath = new(), Planned = new();
    }

    private TownRoads() { }

    public IReadOnlyList<Vector2> Nodes => _nodes;

    public static TownRoads Harbour()
    {
        var roads = new TownRoads();
        foreach (float x in Avenues) roads.Line(new(x, AvenueSouth), new(x, AvenueNorth));
        foreach (float z in Streets) roads.Line(new(StreetWest, z), new(StreetEast, z));
        // The south road runs straight from the depot yard across every avenue and on up the hill road.
        roads.Line(new(DepotSpawn.X, HillRoadZ), new(PlateauEndX - 10f, HillRoadZ));
        // Spurs into the delivery district and the cargo yard.
        roads.Line(new(WarehouseDock.X, WarehouseDock.Z), new(Avenues[0], WarehouseDock.Z));
        roads.Line(new(Avenues[^1], CargoYardGate.Z), new(CargoYardGate.X, CargoYardGate.Z));
        // Into the crane levels' loading places: off the harbour street onto each trailer's line, ahead of its nose.
        foreach (var site in new[] { FirstContainer.Site, AgainstTheTide.Site, DockyardHaul.Content.Levels.TimberYard.Site, BigShip.Site })
        {
            var k = CraneSite.KingpinOf(site);
            roads.Line(new(k.X - 6f, Streets[3]), new(k.X + 6f, k.Z));
            roads.Line(new(k.X + 6f, k.Z), new(k.X + 48f, k.Z));
        }
        roads.Connect();
        return roads;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The route as ground points (y 0), for the guidance: see <see cref="Route"/>.</summary>
    public void Plan(Vector3 from, Vector3 heading, Vector3 goal, List<Vector3> route)
    {
        route.Clear();
        var planned = Work.Planned;
        RouteInto(Flat(from), Flat(heading), Flat(goal), planned);
        foreach (var p in planned) route.Add(new Vector3(p.X, 0f, p.Y));
    }

    /// <summary>
    /// The point on the road centre lines nearest to <paramref name="position"/>, and the road's direction there
    /// (of the two, the one closer to <paramref name="heading"/>). The roundabout's centre line runs round its island.
    /// </summary>
    public Vector3 NearestRoad(Vector3 position, Vector3 heading, out Vector3 direction)
    {
        var p = Flat(position);
        var (a, b, point) = Nearest(p);
        var along = Vector2.Normalize(_nodes[b] - _nodes[a]);
        var centre = Flat(Roundabout);
        if (Vector2.Distance(point, centre) < RoundaboutLine)
        {
            // On the ring, anticlockwise as the traffic goes.
            var outward = Vector2.Distance(p, centre) > 0.5f ? Vector2.Normalize(p - centre) : -along;
            point = centre + outward * RoundaboutLine;
            along = new Vector2(-outward.Y, outward.X);
        }
        else if (Vector2.Dot(along, Flat(heading)) < 0f)
        {
            along = -along;
        }
        direction = new Vector3(along.X, 0f, along.Y);
        return new Vector3(point.X, 0f, point.Y);
    }

    private void Line(Vector2 from, Vector2 to) => _lines.Add((from, to));

    /// <summary>Splits every line where others cross it and links the neighbouring points along it.</summary>
    private void Connect()
    {
        foreach (var (from, to) in _lines)
        {
            var points = new List<Vector2> { from, to };
            foreach (var (a, b) in _lines)
                if (Crossing(from, to, a, b) is { } p) points.Add(p);
            var dir = Vector2.Normalize(to - from);
            points.Sort((p, q) => Vector2.Dot(p - from, dir).CompareTo(Vector2.Dot(q - from, dir)));
            int previous = -1;
            foreach (var p in points)
            {
                int node = NodeAt(p);
                if (previous >= 0 && previous != node) Link(previous, node);
                previous = node;
            }
        }
    }

    /// <summary>Where an axis-aligned line crosses a perpendicular one, within both.</summary>
    private static Vector2? Crossing(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        bool aAlongX = a0.Y == a1.Y, bAlongX = b0.Y == b1.Y;
        if (aAlongX == bAlongX) return null;
        var p = aAlongX ? new Vector2(b0.X, a0.Y) : new Vector2(a0.X, b0.Y);
        return Within(p, a0, a1) && Within(p, b0, b1) ? p : null;
    }

    private static bool Within(Vector2 p, Vector2 a, Vector2 b) =>
        p.X >= MathF.Min(a.X, b.X) - 0.01f && p.X <= MathF.Max(a.X, b.X) + 0.01f
        && p.Y >= MathF.Min(a.Y, b.Y) - 0.01f && p.Y <= MathF.Max(a.Y, b.Y) + 0.01f;

    private int NodeAt(Vector2 p)
    {
        for (int i = 0; i < _nodes.Count; i++)
            if (Vector2.Distance(_nodes[i], p) < 0.5f) return i;
        _nodes.Add(p);
        _links.Add(new List<int>());
        return _nodes.Count - 1;
    }

    private void Link(int a, int b)
    {
        if (!_links[a].Contains(b)) _links[a].Add(b);
        if (!_links[b].Contains(a)) _links[b].Add(a);
    }

    /// <summary>
    /// The way from <paramref name="from"/> (heading <paramref name="heading"/>) to <paramref name="goal"/>: onto the
    /// nearest road, along the roads, and off the nearest road to the goal. Starting against the heading costs extra.
    /// </summary>
    public List<Vector2> Route(Vector2 from, Vector2 heading, Vector2 goal)
    {
        var route = new List<Vector2>();
        RouteInto(from, heading, goal, route);
        return route;
    }

    private void RouteInto(Vector2 from, Vector2 heading, Vector2 goal, List<Vector2> route)
    {
        var (startA, startB, start) = Nearest(from);
        var (endA, endB, end) = Nearest(goal);
        var work = Work;
        var path = work.RawPath;
        path.Clear();
        path.Add(from);
        if (Vector2.Distance(from, start) > 1f) path.Add(start);

        bool sameLink = (startA == endA && startB == endB) || (startA == endB && startB == endA);
        if (sameLink && Vector2.Dot(end - start, heading) >= 0f)
        {
            path.Add(end);
        }
        else
        {
            ShortestNodes(start, heading, startA, startB, end, endA, endB);
            foreach (int node in work.RouteNodes) path.Add(_nodes[node]);
            path.Add(end);
        }
        if (Vector2.Distance(goal, end) > 1f) path.Add(goal);
        Simplify(path, work.SimplePath);
        AroundTheRoundabout(work.SimplePath, route);
    }

    /// <summary>The nodes of the cheapest way from the start's link to the end's, in order, into the scratch's <c>RouteNodes</c>.</summary>
    private void ShortestNodes(Vector2 start, Vector2 heading, int startA, int startB, Vector2 end, int endA, int endB)
    {
        int n = _nodes.Count;
        var work = Work;
        if (work.Cost.Length != n)
        {
            work.Cost = new float[n];
            work.Previous = new int[n];
            work.Done = new bool[n];
        }
        var cost = work.Cost;
        var previous = work.Previous;
        var done = work.Done;
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(previous, -1);
        Array.Clear(done);
        for (int k = 0; k < 2; k++)
        {
            int first = k == 0 ? startA : startB;
            var leg = _nodes[first] - start;
            float c = leg.Length() + (Vector2.Dot(leg, heading) < -0.3f * leg.Length() ? TurnRoundCost : 0f);
            if (c < cost[first]) cost[first] = c;
        }
        while (true)
        {
            int best = -1;
            for (int i = 0; i < n; i++)
                if (!done[i] && !float.IsPositiveInfinity(cost[i]) && (best < 0 || cost[i] < cost[best])) best = i;
            if (best < 0) break;
            done[best] = true;
            foreach (int next in _links[best])
            {
                float c = cost[best] + Vector2.Distance(_nodes[best], _nodes[next]);
                if (c < cost[next]) { cost[next] = c; previous[next] = best; }
            }
        }
        int last = cost[endA] + Vector2.Distance(_nodes[endA], end) <= cost[endB] + Vector2.Distance(_nodes[endB], end) ? endA : endB;
        var nodes = work.RouteNodes;
        nodes.Clear();
        for (int at = last; at >= 0; at = previous[at]) nodes.Add(at);
        nodes.Reverse();
    }

    /// <summary>The road link nearest to <paramref name="p"/> and the point on it.</summary>
    private (int A, int B, Vector2 Point) Nearest(Vector2 p)
    {
        (int, int, Vector2) best = (0, 0, _nodes[0]);
        float bestDistance = float.PositiveInfinity;
        for (int a = 0; a < _nodes.Count; a++)
        {
            foreach (int b in _links[a])
            {
                if (b < a) continue;
                var q = OnSegment(p, _nodes[a], _nodes[b]);
                float d = Vector2.DistanceSquared(p, q);
                if (d < bestDistance) { bestDistance = d; best = (a, b, q); }
            }
        }
        return best;
    }

    private static Vector2 OnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Drops points that lie straight on between their neighbours and doubles.</summary>
    private static void Simplify(List<Vector2> path, List<Vector2> result)
    {
        result.Clear();
        foreach (var p in path)
        {
            if (result.Count > 0 && Vector2.Distance(result[^1], p) < 0.5f) continue;
            if (result.Count >= 2)
            {
                var a = Vector2.Normalize(result[^1] - result[^2]);
                var b = Vector2.Normalize(p - result[^1]);
                if (Vector2.Dot(a, b) > 0.9995f) result[^1] = p;
                else result.Add(p);
            }
            else result.Add(p);
        }
    }

    /// <summary>Replaces a corner at the roundabout's centre by an anticlockwise arc round the island.</summary>
    private static void AroundTheRoundabout(List<Vector2> path, List<Vector2> result)
    {
        var centre = Flat(Roundabout);
        result.Clear();
        for (int i = 0; i < path.Count; i++)
        {
            bool atCentre = Vector2.Distance(path[i], centre) < 1f;
            if (!atCentre || i == 0 || i == path.Count - 1)
            {
                result.Add(path[i]);
                continue;
            }
            float inAngle = MathF.Atan2(path[i - 1].Y - centre.Y, path[i - 1].X - centre.X);
            float outAngle = MathF.Atan2(path[i + 1].Y - centre.Y, path[i + 1].X - centre.X);
            float sweep = outAngle - inAngle;
            while (sweep <= 0.01f) sweep += MathF.Tau;
            int steps = Math.Max(2, (int)(sweep / 0.3f));
            for (int k = 0; k <= steps; k++)
            {
                float a = inAngle + sweep * k / steps;
                result.Add(centre + RoundaboutLine * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        }
    }
}
