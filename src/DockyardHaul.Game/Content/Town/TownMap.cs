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
    public static readonly Vector3 DepotCenter = new(-250f, 0f, -252f);
    public static readonly Vector3 DepotSpawn = new(-262f, 0.3f, -250f);
    public const float DepotSpawnYaw = 90f;

    // The south road carries on east of the last avenue as the hill road: a steep ramp up to a plateau.
    public const float HillRoadZ = -250f;
    public const float SouthRoadZ = HillRoadZ;
    public const float RampStartX = 198f, RampEndX = 228f, PlateauEndX = 292f, HillHeight = 8f;

    // Districts: x/z ranges.
    public static readonly (float X0, float X1, float Z0, float Z1) DeliveryDistrict = (-292f, -208f, -62f, 172f);
    public static readonly (float X0, float X1, float Z0, float Z1) CargoYard = (198f, 292f, -62f, 172f);
    public static readonly (float X0, float X1, float Z0, float Z1) Port = (-62f, 292f, 188f, QuayEdge);
    public static readonly (float X0, float X1, float Z0, float Z1) TimberYard = (-292f, -78f, 188f, QuayEdge);

    /// <summary>Loading dock of the delivery warehouse (the first level's last stop).</summary>
    public static readonly Vector3 WarehouseDock = new(-222f, 0f, 126f);
    public static readonly Vector3 CargoYardGate = new(222f, 0f, 0f);
    public static readonly Vector3 QuaySide = new(110f, 0f, 226f);
    public static readonly Vector3 TimberYardGate = new(-140f, 0f, 212f);
    public static readonly Vector3 HillTop = new(262f, HillHeight, -250f);

    /// <summary>A point on avenue <paramref name="avenue"/> at <paramref name="z"/>.</summary>
    public static Vector3 OnAvenue(int avenue, float z) => new(Avenues[avenue], 0f, z);

    /// <summary>A point on street <paramref name="street"/> at <paramref name="x"/>.</summary>
    public static Vector3 OnStreet(int street, float x) => new(x, 0f, Streets[street]);
}
