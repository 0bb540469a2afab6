namespace Keel.Rendering;

/// <summary>
/// A triangle mesh made by code: positions, normals and indices (clockwise seen from outside in our
/// left-handed frame). The desktop backend uploads it once, keyed by <see cref="Id"/>.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(Vector3[] positions, Vector3[] normals, int[] indices)
    {
        if (positions.Length != normals.Length) throw new ArgumentException("Every position needs a normal.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in triangles.");
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Id = Interlocked.Increment(ref _nextId);
        Bounds = ComputeBounds(positions);
    }

    public int Id { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public (Vector3 Min, Vector3 Max) Bounds { get; }
    public int TriangleCount => Indices.Length / 3;

    private static (Vector3, Vector3) ComputeBounds(Vector3[] p)
    {
        if (p.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = p[0], max = p[0];
        foreach (var v in p)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}
