using Keel.UI;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Content.Town;

/// <summary>
/// Builds the shared scenery of the gameplay scene: ground and sea, the road grid with its roundabout, the depot,
/// the city blocks, the delivery district, the cargo yard, the container port with its quay, the timber yard and
/// the hill road. Everything solid gets a static collider; the drawing is merged by colour.
/// </summary>
public static class HarbourTown
{
    private static readonly Rgba Grass = Rgba.Hex(0x6E9E4F);
    private static readonly Rgba Asphalt = Rgba.Hex(0x3C3F44);
    private static readonly Rgba Marking = Rgba.Hex(0xEDEDED);
    private static readonly Rgba Kerb = Rgba.Hex(0xA9A9A3);
    private static readonly Rgba Concrete = Rgba.Hex(0x9E9A8E);
    private static readonly Rgba Water = Rgba.Hex(0x2D6E8E);
    private static readonly Rgba Dirt = Rgba.Hex(0x9C7B55);
    private static readonly Rgba Roof = Rgba.Hex(0x4A4A4A);
    private static readonly Rgba Steel = Rgba.Hex(0x7F8C8D);
    private static readonly Rgba Hazard = Rgba.Hex(0xF1C40F);
    private static readonly Rgba Logs = Rgba.Hex(0x8B5A2B);
    private static readonly Rgba Leaves = Rgba.Hex(0x3E7D3A);
    private static readonly Rgba YardWallColor = Rgba.Hex(0x8A8174);
    private static readonly Rgba SignGreen = Rgba.Hex(0x1E7D45);

    /// <summary>The yard walls' band on the minimap: wide enough to see, above every roof.</summary>
    private const float MapWallWidth = 2.5f, MapWallHeight = 32f;

    /// <summary>Pavement between a block's kerb and its buildings, wide enough to turn a truck round on.</summary>
    private const float PavementWidth = 8f;
    private const float BuildingGap = 5f;
    private const float YardWallThickness = 0.6f, YardWallHeight = 2.4f;
    private static readonly Rgba[] Facades = [Rgba.Hex(0xC8B79E), Rgba.Hex(0xB5651D), Rgba.Hex(0x8D99AE), Rgba.Hex(0xD9CAB3), Rgba.Hex(0x6C7A89)];
    private static readonly Rgba[] ContainerPaint = [Rgba.Hex(0xC0392B), Rgba.Hex(0x2E86C1), Rgba.Hex(0x27AE60), Rgba.Hex(0xE67E22), Rgba.Hex(0x8E44AD)];

    public static SceneObject Build(Runtime runtime)
    {
        var root = new SceneObject(runtime, "HarbourTown");
        var s = new SceneryBatch(runtime, root.Transform);
        GroundAndSea(s);
        Roads(s);
        BuildRoundabout(s);
        BuildDepot(s, Depot);
        BuildHillRoad(s);
        CityBlocks(s);
        BuildDeliveryDistrict(s, DeliveryDistrict);
        BuildCargoYard(s, CargoYard);
        BuildPort(s, Port);
        BuildTimberYard(s, TimberYard);
        BuildStreetSigns(s);
        Bounds(runtime, root.Transform, s);
        s.Finish("Town");
        return root;
    }

    private static void GroundAndSea(SceneryBatch s)
    {
        float southEdge = -HalfSize - 20f;
        s.Floor(new Vector3(0, -0.5f, (southEdge + QuayEdge) / 2f), new Vector3(2 * HalfSize + 40f, 1f, QuayEdge - southEdge), Grass);
        s.Box(new Vector3(0, -2.6f, QuayEdge + 80f), new Vector3(2 * HalfSize + 400f, 0.2f, 160f), Water);
        // The quay wall keeps trucks out of the water, all along the waterfront.
        s.Solid(new Vector3(0, 0.6f, QuayEdge + 0.6f), new Vector3(2 * HalfSize, 1.2f, 1.2f), Hazard);
        s.Box(new Vector3(0, -1.4f, QuayEdge + 0.5f), new Vector3(2 * HalfSize + 40f, 2.4f, 1f), Concrete);
    }

    private static void Roads(SceneryBatch s)
    {
        const float y = 0.03f, h = 0.06f;
        foreach (float x in Avenues)
        {
            float length = AvenueNorth - AvenueSouth;
            s.Box(new Vector3(x, y, (AvenueNorth + AvenueSouth) / 2f), new Vector3(RoadWidth, h, length), Asphalt);
            Dashes(s, new Vector3(x, y + 0.02f, AvenueSouth), new Vector3(x, y + 0.02f, AvenueNorth));
        }
        foreach (float z in Streets)
        {
            s.Box(new Vector3((StreetWest + StreetEast) / 2f, y, z), new Vector3(StreetEast - StreetWest, h, RoadWidth), Asphalt);
            Dashes(s, new Vector3(StreetWest, y + 0.02f, z), new Vector3(StreetEast, y + 0.02f, z));
        }
        // The south road, from the depot's edge across the avenues to the foot of the hill road's ramp.
        float southStart = Depot.X1;
        s.Box(new Vector3((southStart + RampStartX) / 2f, y, SouthRoadZ), new Vector3(RampStartX - southStart, h, RoadWidth), Asphalt);
        Dashes(s, new Vector3(Avenues[0], y + 0.02f, SouthRoadZ), new Vector3(RampStartX, y + 0.02f, SouthRoadZ));
        // Spurs into the districts, from the avenue to just past the dock and the gate.
        Spur(s, WarehouseDock.X - 2f, Avenues[0], WarehouseDock.Z);
        Spur(s, Avenues[^1], CargoYardGate.X - 2f, CargoYardGate.Z);
    }

    private static void Spur(SceneryBatch s, float x0, float x1, float z)
    {
        s.Box(new Vector3((x0 + x1) / 2f, 0.03f, z), new Vector3(x1 - x0, 0.06f, RoadWidth), Asphalt);
    }

    private static void Dashes(SceneryBatch s, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        var dir = d / length;
        bool alongX = MathF.Abs(dir.X) > 0.5f;
        for (float t = 4f; t < length - 4f; t += 10f)
        {
            var p = from + dir * t;
            if (NearJunction(p)) continue;
            s.Box(p, alongX ? new Vector3(4f, 0.02f, 0.3f) : new Vector3(0.3f, 0.02f, 4f), Marking);
        }
    }

    private static bool NearJunction(Vector3 p)
    {
        if (Vector3.Distance(p, Roundabout) < RoundaboutRadius + 2f) return true;
        foreach (float x in Avenues)
        {
            if (MathF.Abs(p.X - x) < 8f && MathF.Abs(p.Z - SouthRoadZ) < 8f) return true;
            foreach (float z in Streets)
                if (MathF.Abs(p.X - x) < 8f && MathF.Abs(p.Z - z) < 8f) return true;
        }
        return false;
    }

    private static void BuildRoundabout(SceneryBatch s)
    {
        s.Cylinder(Roundabout + new Vector3(0, 0.04f, 0), RoundaboutRadius, 0.08f, Asphalt, 40);
        s.Cylinder(Roundabout + new Vector3(0, 0.25f, 0), RoundaboutIsland + 0.6f, 0.5f, Kerb, 32);
        s.Cylinder(Roundabout + new Vector3(0, 0.4f, 0), RoundaboutIsland, 0.6f, Grass, 32);
        s.Cylinder(Roundabout + new Vector3(0, 3f, 0), 0.5f, 5f, Steel, 8);
        IslandCollider(s, RoundaboutIsland + 0.6f);
    }

    /// <summary>
    /// The island's solid shape: boxes through the centre like the spokes of a wheel, each as wide as its ends reach
    /// the next spoke's ends. Together their ends make a 16-sided prism that hugs the round kerb to within 1 %, so a
    /// truck stops where the kerb is drawn, neither inside it nor short of it.
    /// </summary>
    private static void IslandCollider(SceneryBatch s, float radius)
    {
        const int spokes = 8;
        float half = MathF.PI / (2 * spokes);              // half the angle between two spokes
        float c = MathF.Cos(half);                          // the 16-gon's inner radius over its outer one
        float reach = 2f * radius * c / (1f + c);           // ends just inside the kerb, corners just outside
        var size = new Vector3(2f * reach * MathF.Tan(half), 1f, 2f * reach);
        for (int k = 0; k < spokes; k++)
            s.Collider(Roundabout + new Vector3(0, 0.5f, 0), size, Rotation.Euler(0, k * 180f / spokes, 0));
    }

    internal static void BuildDepot(SceneryBatch s, Area depot)
    {
        var c0 = depot.Center;
        s.Box(c0 + new Vector3(0, 0.04f, 0), new Vector3(depot.Width, 0.08f, depot.Depth), Concrete);
        // Garages along the west side, a fence with the gate gap on the east.
        for (int i = 0; i < 4; i++)
        {
            var c = depot.At(9f, 10f + i * 16f, 3.5f);
            s.Solid(c, new Vector3(14f, 7f, 14f), Facades[2]);
            s.Box(c + new Vector3(0, 3.6f, 0), new Vector3(14.4f, 0.3f, 14.4f), Roof);
            s.Box(c + new Vector3(7.05f, -1.2f, 0), new Vector3(0.1f, 4.4f, 9f), Hazard);
        }
        // Fences on the south side, the west half of the north side and the south end of the east side. The north-east
        // corner is open from the gate round to the middle of the north side, so a truck that turns north early still
        // comes out onto the avenue.
        s.Solid(new Vector3(c0.X, 1f, depot.Z0), new Vector3(depot.Width, 2f, 0.4f), Steel);
        s.Solid(new Vector3(depot.X0 + 26f, 1f, depot.Z1), new Vector3(52f, 2f, 0.4f), Steel);
        s.Solid(new Vector3(depot.X1, 1f, depot.Z0 + 13f), new Vector3(0.4f, 2f, 26f), Steel);
        for (int i = 0; i < 5; i++) s.Box(depot.At(depot.Width / 2f + i * 6f, 54f, 0.1f), new Vector3(0.3f, 0.02f, 10f), Marking);
    }

    private static void BuildHillRoad(SceneryBatch s)
    {
        float rampLength = RampEndX - RampStartX;
        float slope = MathF.Atan2(HillHeight, rampLength) * Mathx.Rad2Deg;
        float run = MathF.Sqrt(rampLength * rampLength + HillHeight * HillHeight);
        // The ramp: a tilted slab whose top face runs from the road up to the plateau.
        var rampCenter = new Vector3((RampStartX + RampEndX) / 2f, HillHeight / 2f - 0.5f, HillRoadZ);
        s.Floor(rampCenter, new Vector3(run, 1f, RoadWidth), Asphalt, Rotation.Euler(0, 0, slope));
        s.Floor(new Vector3((RampEndX + PlateauEndX) / 2f, HillHeight / 2f, HillRoadZ), new Vector3(PlateauEndX - RampEndX, HillHeight, 2 * PlateauHalfWidth), Rgba.Hex(0x7A8F5A));
        s.Box(new Vector3((RampEndX + PlateauEndX) / 2f, HillHeight + 0.03f, HillRoadZ), new Vector3(PlateauEndX - RampEndX, 0.06f, RoadWidth), Asphalt);
        // Side walls of the ramp.
        for (int side = -1; side <= 1; side += 2)
            s.Solid(rampCenter + new Vector3(0, 1f, side * (RoadWidth / 2f + 0.3f)), new Vector3(run, 1f, 0.5f), Hazard, Rotation.Euler(0, 0, slope));
        // Steps under the slab fill the ramp, so nothing gets underneath it.
        const int steps = 4;
        for (int k = 0; k < steps; k++)
        {
            float x0 = RampStartX + rampLength * k / steps, x1 = RampStartX + rampLength * (k + 1) / steps;
            float top = HillHeight * k / steps - 0.2f;
            if (top > 0.2f) s.Floor(new Vector3((x0 + x1) / 2f, top / 2f, HillRoadZ), new Vector3(x1 - x0, top, RoadWidth + 1f), Rgba.Hex(0x6B7F4C));
        }
        // Rails round the plateau: its far end, its two long sides and the cliff either side of the ramp.
        float plateauMid = (RampEndX + PlateauEndX) / 2f, plateauLength = PlateauEndX - RampEndX, halfWidth = PlateauHalfWidth;
        float railY = HillHeight + 0.6f;
        s.Solid(new Vector3(PlateauEndX + 0.5f, railY, HillRoadZ), new Vector3(1f, 1.2f, 2 * halfWidth), Hazard);
        s.Solid(new Vector3(plateauMid, railY, HillRoadZ - halfWidth + 0.5f), new Vector3(plateauLength, 1.2f, 1f), Hazard);
        s.Solid(new Vector3(plateauMid, railY, HillRoadZ + halfWidth - 0.5f), new Vector3(plateauLength, 1.2f, 1f), Hazard);
        float cliff = halfWidth - RoadWidth / 2f - 0.6f;
        for (int side = -1; side <= 1; side += 2)
            s.Solid(new Vector3(RampEndX + 0.5f, railY, HillRoadZ + side * (RoadWidth / 2f + 0.6f + cliff / 2f)), new Vector3(1f, 1.2f, cliff), Hazard);
        // The hill's flank north of the plateau: solid, and kept out of the avenue's east lane.
        float flankEast = PlateauEndX + 3f, flankSouth = HillRoadZ + halfWidth + 3f;
        s.Solid(new Vector3((RampStartX + flankEast) / 2f, HillHeight / 2f, flankSouth + 15f), new Vector3(flankEast - RampStartX, HillHeight, 30f), Rgba.Hex(0x6B7F4C));
    }

    private static void CityBlocks(SceneryBatch s)
    {
        int n = 0;
        var xs = Edges(Avenues, -BuiltEdge, BuiltEdge);
        var zs = Edges([SouthRoadZ, .. Streets], BuiltSouthEdge, Streets[^1]);
        for (int i = 0; i < xs.Count; i++)
        {
            for (int j = 0; j < zs.Count; j++)
            {
                var (x0, x1) = xs[i];
                var (z0, z1) = zs[j];
                if (IsDistrict(x0, x1, z0, z1)) continue;
                Block(s, x0, x1, z0, z1, ref n);
            }
        }
    }

    private static List<(float, float)> Edges(float[] roads, float start, float end)
    {
        var list = new List<(float, float)>();
        float previous = start;
        foreach (float r in roads)
        {
            list.Add((previous, r - RoadWidth / 2f));
            previous = r + RoadWidth / 2f;
        }
        list.Add((previous, end));
        return list;
    }

    private static bool IsDistrict(float x0, float x1, float z0, float z1)
    {
        float cx = (x0 + x1) / 2f, cz = (z0 + z1) / 2f;
        if (cx < Avenues[0] && (cz < Streets[0] || cz > Streets[1])) return true;   // depot, delivery district, timber yard
        if (cx > Avenues[3] && (cz < Streets[0] || cz > Streets[1])) return true;   // hill, cargo yard, port
        if (cz > Streets[3]) return true;                                              // harbour front
        return false;
    }

    /// <summary>Height of a block's kerb above the road: low enough for a truck to mount and leave at walking pace.</summary>
    public const float KerbHeight = 0.16f;

    private static void Block(SceneryBatch s, float x0, float x1, float z0, float z1, ref int n)
    {
        Pavement(s, x0, x1, z0, z1);
        float w = x1 - x0 - 2 * PavementWidth, d = z1 - z0 - 2 * PavementWidth;
        if (w < 12f || d < 12f) return;
        int cols = Math.Max(1, (int)(w / 32f)), rows = Math.Max(1, (int)(d / 32f));
        float bw = (w - BuildingGap * (cols - 1)) / cols, bd = (d - BuildingGap * (rows - 1)) / rows;
        var built = new bool[cols, rows];
        for (int c = 0; c < cols; c++)
        {
            for (int r = 0; r < rows; r++)
            {
                var center = new Vector3(x0 + PavementWidth + bw / 2f + c * (bw + BuildingGap), 0f, z0 + PavementWidth + bd / 2f + r * (bd + BuildingGap));
                if (NearRoundabout(center, bw, bd)) continue;
                built[c, r] = true;
                float height = 8f + Hash(n) * 22f;
                var size = new Vector3(bw, height, bd);
                s.Solid(center + new Vector3(0, height / 2f, 0), size, Facades[n % Facades.Length]);
                s.Box(center + new Vector3(0, height + 0.2f, 0), new Vector3(bw + 0.4f, 0.4f, bd + 0.4f), Roof);
                // Window bands on the two long faces.
                for (float wy = 3f; wy < height - 1.5f; wy += 3.5f)
                    s.Box(center + new Vector3(0, wy, 0), new Vector3(bw + 0.1f, 1.1f, bd * 0.86f), Rgba.Hex(0x2C3E50));
                n++;
            }
        }
        YardWalls(s, built, x0 + PavementWidth, z0 + PavementWidth, bw, bd);
        Trees(s, x0, x1, z0, z1, n);
    }

    /// <summary>
    /// A block's pavement: ground to drive on, a kerb's height above the road, and kept off the roundabout's ring road.
    /// Where the ring cuts into the block, the pavement is laid in 2 m strips that each stop short of the ring.
    /// </summary>
    private static void Pavement(SceneryBatch s, float x0, float x1, float z0, float z1)
    {
        float r = RoundaboutRadius, cx = Roundabout.X, cz = Roundabout.Z;
        if (x1 <= cx - r || x0 >= cx + r || z1 <= cz - r || z0 >= cz + r)
        {
            Slab(s, x0, x1, z0, z1);
            return;
        }
        const float strip = 2f;
        for (float a = x0; a < x1; a += strip)
        {
            float b = MathF.Min(a + strip, x1);
            float d = a > cx ? a - cx : b < cx ? cx - b : 0f; // the strip's nearest approach to the centre across
            if (d >= r)
            {
                Slab(s, a, b, z0, z1);
                continue;
            }
            float h = MathF.Sqrt(r * r - d * d);
            if (z0 < cz - h) Slab(s, a, b, z0, MathF.Min(z1, cz - h));
            if (z1 > cz + h) Slab(s, a, b, MathF.Max(z0, cz + h), z1);
        }
    }

    private static void Slab(SceneryBatch s, float x0, float x1, float z0, float z1) =>
        s.Floor(new Vector3((x0 + x1) / 2f, KerbHeight / 2f, (z0 + z1) / 2f), new Vector3(x1 - x0, KerbHeight, z1 - z0), Kerb);

    /// <summary>
    /// Closes the gaps between neighbouring buildings on the street sides of a block with a wall flush with their
    /// faces, so a truck scraping along the buildings slides past the gap instead of catching the next corner.
    /// </summary>
    private static void YardWalls(SceneryBatch s, bool[,] built, float left, float south, float bw, float bd)
    {
        int cols = built.GetLength(0), rows = built.GetLength(1);
        float right = left + cols * bw + (cols - 1) * BuildingGap, north = south + rows * bd + (rows - 1) * BuildingGap;
        const float t = YardWallThickness, h = YardWallHeight, overlap = 0.5f;
        for (int c = 0; c + 1 < cols; c++)
        {
            float x = left + (c + 1) * bw + c * BuildingGap + BuildingGap / 2f;
            var size = new Vector3(BuildingGap + 2 * overlap, h, t);
            if (built[c, 0] && built[c + 1, 0]) YardWall(s, new Vector3(x, h / 2f, south + t / 2f), size);
            if (built[c, rows - 1] && built[c + 1, rows - 1]) YardWall(s, new Vector3(x, h / 2f, north - t / 2f), size);
        }
        for (int r = 0; r + 1 < rows; r++)
        {
            float z = south + (r + 1) * bd + r * BuildingGap + BuildingGap / 2f;
            var size = new Vector3(t, h, BuildingGap + 2 * overlap);
            if (built[0, r] && built[0, r + 1]) YardWall(s, new Vector3(left + t / 2f, h / 2f, z), size);
            if (built[cols - 1, r] && built[cols - 1, r + 1]) YardWall(s, new Vector3(right - t / 2f, h / 2f, z), size);
        }
    }

    /// <summary>
    /// A yard wall, and on the minimap a band as wide as a road's kerb line over it: from above a gap closed by a
    /// low wall must read as closed, not as a passage.
    /// </summary>
    private static void YardWall(SceneryBatch s, Vector3 center, Vector3 size)
    {
        s.Solid(center, size, YardWallColor);
        var band = new Vector3(MathF.Max(size.X, MapWallWidth), 0.2f, MathF.Max(size.Z, MapWallWidth));
        s.MapOnly(center with { Y = MapWallHeight }, band, YardWallColor);
    }

    /// <summary>True when a building's footprint would reach into the roundabout's ring road (with a pavement's margin).</summary>
    private static bool NearRoundabout(Vector3 center, float width, float depth)
    {
        float dx = MathF.Max(0f, MathF.Abs(center.X - Roundabout.X) - width / 2f);
        float dz = MathF.Max(0f, MathF.Abs(center.Z - Roundabout.Z) - depth / 2f);
        return dx * dx + dz * dz < (RoundaboutRadius + 5f) * (RoundaboutRadius + 5f);
    }

    private static void Trees(SceneryBatch s, float x0, float x1, float z0, float z1, int seed)
    {
        // Clear of the block's corners, where trucks swing wide round the junctions.
        for (float x = x0 + 12f; x < x1 - 10f; x += 18f)
        {
            foreach (var at in new[] { new Vector3(x, 0f, z0 + 2.5f), new Vector3(x, 0f, z1 - 2.5f) })
            {
                seed++;
                // None on or beside the roundabout's ring road.
                if (Vector3.Distance(at, Roundabout with { Y = 0f }) > RoundaboutRadius + 3f) Tree(s, at, seed);
            }
        }
    }

    private static void Tree(SceneryBatch s, Vector3 at, int seed)
    {
        float h = 3f + Hash(seed) * 2f;
        s.Cylinder(at + new Vector3(0, h / 2f, 0), 0.25f, h, Logs, 6);
        s.Collider(at + new Vector3(0, h / 2f, 0), new Vector3(0.5f, h, 0.5f), Quaternion.Identity); // the trunk stops a truck on the pavement
        s.Cylinder(at + new Vector3(0, h + 0.8f, 0), 1.6f, 2.2f, Leaves, 8);
    }

    internal static void BuildDeliveryDistrict(SceneryBatch s, Area district)
    {
        Yard(s, district, Concrete);
        for (int i = 0; i < 3; i++)
        {
            float cz = district.Z0 + 36f + i * 76f;
            var c = new Vector3(district.X0 + 30f, 6f, cz);
            s.Solid(c, new Vector3(50f, 12f, 56f), i == 1 ? Facades[1] : Steel);
            s.Box(c + new Vector3(0, 6.3f, 0), new Vector3(51f, 0.6f, 57f), Roof);
            // Loading docks on the east face, facing the avenue.
            for (int k = -1; k <= 1; k++)
            {
                s.Box(c + new Vector3(25.1f, -2.5f, k * 14f), new Vector3(0.2f, 5f, 8f), Hazard);
                s.Box(new Vector3(district.X0 + 59f, 0.1f, cz + k * 14f), new Vector3(6f, 0.02f, 0.3f), Marking);
            }
        }
    }

    internal static void BuildCargoYard(SceneryBatch s, Area yard)
    {
        Yard(s, yard, Concrete);
        for (int i = 0; i < 2; i++)
        {
            var c = yard.At(70f, 82f + i * 90f, 7f);
            s.Solid(c, new Vector3(44f, 14f, 60f), Steel);
            s.Box(c + new Vector3(0, 7.3f, 0), new Vector3(45f, 0.6f, 61f), Roof);
            s.Box(c + new Vector3(-22.1f, -3f, 0), new Vector3(0.2f, 8f, 14f), Hazard);
        }
        // The fork-lift bay: painted bays and crates on pallets.
        for (int k = 0; k < 4; k++) s.Box(yard.At(16f + k * 6f, 22f, 0.1f), new Vector3(0.3f, 0.02f, 12f), Hazard);
        for (int k = 0; k < 6; k++) s.Solid(yard.At(38f + (k % 3) * 2.2f, 212f + (k / 3) * 2.2f, 0.6f), new Vector3(1.8f, 1.2f, 1.8f), Rgba.Hex(0xA0522D));
    }

    internal static void BuildPort(SceneryBatch s, Area port)
    {
        Yard(s, port, Concrete);
        s.Box(new Vector3(port.Center.X, 0.1f, port.Z1 - 2f), new Vector3(port.Width, 0.02f, 0.6f), Hazard);
        // The dockside crane's gantry over the quay.
        var quay = QuaySideOf(port);
        var crane = new Vector3(quay.X, 0f, port.Z1 - 8f);
        for (int side = -1; side <= 1; side += 2)
        {
            s.Solid(crane + new Vector3(side * 10f, 13f, -6f), new Vector3(1.2f, 26f, 1.2f), Hazard);
            s.Solid(crane + new Vector3(side * 10f, 13f, 6f), new Vector3(1.2f, 26f, 1.2f), Hazard);
        }
        s.Box(crane + new Vector3(0, 26.5f, 10f), new Vector3(3f, 2f, 70f), Hazard);
        s.Box(crane + new Vector3(0, 26.5f, 0), new Vector3(22f, 1.5f, 2f), Hazard);
        s.Box(crane + new Vector3(0, 28.5f, -4f), new Vector3(5f, 3f, 5f), Rgba.Hex(0xECF0F1));
        // Container stacks.
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 7; col++)
            {
                int height = 1 + (int)(Hash(40 + n) * 3f);
                for (int level = 0; level < height; level++)
                {
                    var c = port.At(227f + col * 16f, 12f + row * 10f, 1.3f + level * 2.6f);
                    s.Solid(c, new Vector3(12.2f, 2.6f, 2.45f), ContainerPaint[(n + level) % ContainerPaint.Length]);
                }
                n++;
            }
        }
        // A ship alongside, under the crane's boom.
        float shipZ = port.Z1 + 22f;
        s.Box(new Vector3(quay.X + 40f, 1f, shipZ), new Vector3(180f, 8f, 28f), Rgba.Hex(0x1F3A5F));
        s.Box(new Vector3(quay.X + 105f, 9f, shipZ), new Vector3(26f, 10f, 22f), Rgba.Hex(0xECF0F1));
        for (int k = 0; k < 5; k++)
            s.Box(new Vector3(quay.X - 20f + k * 22f, 6.3f, shipZ), new Vector3(12.2f, 2.6f, 24f), ContainerPaint[k % ContainerPaint.Length]);
    }

    internal static void BuildTimberYard(SceneryBatch s, Area yard)
    {
        Yard(s, yard, Dirt);
        var sawmill = yard.At(42f, 37f);
        s.Solid(sawmill + new Vector3(0, 5f, 0), new Vector3(50f, 10f, 30f), Facades[1]);
        s.Box(sawmill + new Vector3(0, 10.3f, 0), new Vector3(52f, 0.6f, 32f), Roof);
        for (int pile = 0; pile < 4; pile++)
        {
            var at = yard.At(92f + pile * 28f, 48f);
            for (int k = 0; k < 6; k++)
            {
                float x = (k % 3 - 1) * 0.9f, y = 0.45f + (k / 3) * 0.8f;
                var log = at + new Vector3(x, y, 0);
                s.Box(log, new Vector3(0.8f, 0.8f, 10f), Logs);
            }
            s.Solid(at + new Vector3(0, 0.9f, 0), new Vector3(3f, 1.8f, 10f), Logs);
        }
    }

    /// <summary>Height of a street sign's board.</summary>
    public const float SignHeight = 3.4f;

    /// <summary>
    /// The street signs: one post at the north-east corner of every junction, its board naming the street and the
    /// avenue that cross there; the names are written on the screen over the board (the board's point here).
    /// </summary>
    public static List<(Vector3 At, string Name)> StreetSignPoints()
    {
        var signs = new List<(Vector3, string)>();
        const float corner = RoadWidth / 2f + 1.4f;
        for (int i = 0; i < Avenues.Length; i++)
        {
            signs.Add((new Vector3(Avenues[i] + corner, SignHeight + 0.5f, SouthRoadZ + corner), SouthRoadName + " · " + AvenueNames[i]));
            for (int j = 0; j < Streets.Length; j++)
            {
                if (Vector3.Distance(new Vector3(Avenues[i], 0, Streets[j]), Roundabout) < RoundaboutRadius + 4f) continue;
                signs.Add((new Vector3(Avenues[i] + corner, SignHeight + 0.5f, Streets[j] + corner), StreetNames[j] + " · " + AvenueNames[i]));
            }
        }
        return signs;
    }

    private static void BuildStreetSigns(SceneryBatch s)
    {
        foreach (var (at, _) in StreetSignPoints())
        {
            var foot = at with { Y = 0f };
            s.Cylinder(foot + new Vector3(0, SignHeight / 2f, 0), 0.08f, SignHeight, Steel, 8);
            s.Box(foot + new Vector3(0, SignHeight, 0), new Vector3(2.6f, 0.6f, 0.08f), SignGreen, 45f);
        }
    }

    /// <summary>The paved (or dirt) ground of a district.</summary>
    private static void Yard(SceneryBatch s, Area area, Rgba ground) =>
        s.Box(area.Center + new Vector3(0, 0.04f, 0), new Vector3(area.Width, 0.08f, area.Depth), ground);

    /// <summary>
    /// Walls at the edges of the map: tall solid boxes, and a low wall drawn along their inner faces so the edge looks
    /// as closed as it is (the grass runs on beyond it).
    /// </summary>
    private static void Bounds(Runtime runtime, Transform root, SceneryBatch s)
    {
        var parent = new SceneObject(runtime, "MapBounds", root).Transform;
        float length = 2 * HalfSize + 40f;
        const float h = 1.6f;
        float south = -HalfSize - 1.5f, northEnd = QuayEdge;
        s.Box(new Vector3(-HalfSize - 1.5f, h / 2f, (south + northEnd) / 2f), new Vector3(1f, h, northEnd - south), Concrete);
        s.Box(new Vector3(HalfSize + 1.5f, h / 2f, (south + northEnd) / 2f), new Vector3(1f, h, northEnd - south), Concrete);
        s.Box(new Vector3(0, h / 2f, south), new Vector3(2 * HalfSize + 4f, h, 1f), Concrete);
        StaticColliders.Box(runtime, parent, "WestWall", new Vector3(-HalfSize - 2f, 5f, 0), new Vector3(2f, 10f, length));
        StaticColliders.Box(runtime, parent, "EastWall", new Vector3(HalfSize + 2f, 5f, 0), new Vector3(2f, 10f, length));
        StaticColliders.Box(runtime, parent, "SouthWall", new Vector3(0, 5f, -HalfSize - 2f), new Vector3(length, 10f, 2f));
        StaticColliders.Box(runtime, parent, "NorthWall", new Vector3(0, 5f, QuayEdge + 2f), new Vector3(length, 10f, 2f));
    }

    /// <summary>A fixed pseudo-random number in 0..1 from an index: the town looks the same in every run.</summary>
    private static float Hash(int i)
    {
        uint h = (uint)(i + 1) * 2654435761u;
        h ^= h >> 16;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f;
    }
}
