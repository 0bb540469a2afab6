namespace DockyardHaul.Content.Town;

/// <summary>
/// The harbour town's plan, in metres (x east, z north, ground at y 0): a grid of avenues and streets, the
/// districts between them and the named places the levels use. The sea lies north of the quay.
/// </summary>
public static class TownMap
{
    public const float HalfSize = 300f;
    public const float RoadWidth = 12f;
    public const float QuayEdge = 250f;

    /// <summary>North–south avenues (x) and east–west streets (z).</summary>
    public static readonly float[] Avenues = [-200f, -70f, 60f, 190f];
    public static readonly float[] Streets = [-200f, -70f, 60f, 180f];

    /// <summary>Names of the avenues and streets, in the order of <see cref="Avenues"/> and <see cref="Streets"/>; signs at the junctions show them.</summary>
    public static readonly string[] AvenueNames = ["Depot Avenue", "Market Avenue", "Crane Avenue", "Hill Avenue"];
    public static readonly string[] StreetNames = ["Rope Street", "Anchor Street", "Mill Street", "Harbour Street"];
    public const string SouthRoadName = "South Road";

    /// <summary>The avenues run from the south road to the harbour street in the north.</summary>
    public const float AvenueSouth = -256f, AvenueNorth = 186f;
    public const float StreetWest = -206f, StreetEast = 196f;

    public static readonly Vector3 Roundabout = new(60f, 0f, -70f);
    public const float RoundaboutRadius = 22f, RoundaboutIsland = 9f;

    // The depot in the south-west corner; its gate opens onto the south road (z −250), which runs east across every
    // avenue to the hill road, so a truck leaving the gate straight on stays on a road.
    public static readonly Area Depot = new(-292f, -208f, -290f, -214f);
    public static readonly Vector3 DepotCenter = Depot.Center;
    public static readonly Vector3 DepotSpawn = Depot.At(30f, 40f, 0.3f);
    public const float DepotSpawnYaw = 90f;

    // The south road carries on east of the last avenue as the hill road: a steep ramp up to a plateau.
    public const float HillRoadZ = -250f;
    public const float SouthRoadZ = HillRoadZ;
    public const float RampStartX = 198f, RampEndX = 228f, PlateauEndX = 292f, HillHeight = 8f;
    public const float PlateauHalfWidth = 20f;

    /// <summary>West and east edges of the built-up land, short of the map's bounds.</summary>
    public const float BuiltEdge = HalfSize - 8f;
    public const float BuiltSouthEdge = -HalfSize + 10f;

    // Districts: x/z ranges. Their buildings are laid out from these corners.
    public static readonly Area DeliveryDistrict = new(-292f, -208f, -62f, 172f);
    public static readonly Area CargoYard = new(198f, 292f, -62f, 172f);
    public static readonly Area Port = new(-62f, 292f, 188f, QuayEdge);
    public static readonly Area TimberYard = new(-292f, -78f, 188f, QuayEdge);

    /// <summary>Loading dock of the delivery warehouse (the first level's last stop): the middle door of the northern warehouse.</summary>
    public static readonly Vector3 WarehouseDock = DeliveryDistrict.At(70f, 188f);
    public static readonly Vector3 CargoYardGate = CargoYard.At(24f, 62f);
    /// <summary>On the quay under the dockside crane.</summary>
    public static readonly Vector3 QuaySide = QuaySideOf(Port);
    public static readonly Vector3 TimberYardGate = TimberYard.At(152f, 24f);
    public static readonly Vector3 HillTop = new(PlateauEndX - 30f, HillHeight, HillRoadZ);

    /// <summary>Where the crane stands in a port laid out on <paramref name="port"/>.</summary>
    public static Vector3 QuaySideOf(Area port) => port.At(172f, 38f);

    /// <summary>A point on avenue <paramref name="avenue"/> at <paramref name="z"/>.</summary>
    public static Vector3 OnAvenue(int avenue, float z) => new(Avenues[avenue], 0f, z);

    /// <summary>A point on street <paramref name="street"/> at <paramref name="x"/>.</summary>
    public static Vector3 OnStreet(int street, float x) => new(x, 0f, Streets[street]);
}
