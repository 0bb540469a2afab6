namespace Keel.Rendering;

/// <summary>Builds the procedural shapes the game is made of: boxes, cylinders, wedges, planes and merges of them.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    public Mesh Build() => new(_positions.ToArray(), _normals.ToArray(), _indices.ToArray());

    /// <summary>Adds a flat quad a-b-c-d (clockwise seen from the side the normal points to).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = _positions.Count;
        _positions.Add(a); _positions.Add(b); _positions.Add(c); _positions.Add(d);
        for (int k = 0; k < 4; k++) _normals.Add(n);
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
        _indices.Add(i); _indices.Add(i + 2); _indices.Add(i + 3);
        return this;
    }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = _positions.Count;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        for (int k = 0; k < 3; k++) _normals.Add(n);
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
        return this;
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        Vector3 h = size / 2f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        // Each face listed clockwise as seen from outside (left-handed: cross(b−a, c−a) points outward).
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)); // bottom
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // front +Z
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1)); // back −Z
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));     // right +X
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // left −X
        return this;
    }

    /// <summary>A cylinder along the local axis given by <paramref name="rotation"/> applied to +Y.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, int segments = 16, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        float hh = height / 2f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), q);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            float x0 = MathF.Cos(a0) * radius, z0 = MathF.Sin(a0) * radius;
            float x1 = MathF.Cos(a1) * radius, z1 = MathF.Sin(a1) * radius;
            // Side quad with smooth normals.
            int b = _positions.Count;
            _positions.Add(P(x0, -hh, z0)); _positions.Add(P(x0, hh, z0)); _positions.Add(P(x1, hh, z1)); _positions.Add(P(x1, -hh, z1));
            Vector3 n0 = Vector3.Transform(Vector3.Normalize(new Vector3(x0, 0, z0)), q);
            Vector3 n1 = Vector3.Transform(Vector3.Normalize(new Vector3(x1, 0, z1)), q);
            _normals.Add(n0); _normals.Add(n0); _normals.Add(n1); _normals.Add(n1);
            _indices.Add(b); _indices.Add(b + 2); _indices.Add(b + 1);
            _indices.Add(b); _indices.Add(b + 3); _indices.Add(b + 2);
            Triangle(P(0, hh, 0), P(x1, hh, z1), P(x0, hh, z0));
            Triangle(P(0, -hh, 0), P(x0, -hh, z0), P(x1, -hh, z1));
        }
        return this;
    }

    /// <summary>A ramp: full height at +Z, zero at −Z.</summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        Vector3 h = size / 2f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        Quad(P(-1, -1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, -1));    // slope
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1));  // bottom
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));      // back wall at +Z
        Triangle(P(1, -1, -1), P(1, 1, 1), P(1, -1, 1));               // right side
        Triangle(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1));            // left side
        return this;
    }

    /// <summary>A flat rectangle facing up.</summary>
    public MeshBuilder Plane(Vector3 center, Vector2 size)
    {
        float hx = size.X / 2f, hz = size.Y / 2f;
        return Quad(center + new Vector3(-hx, 0, -hz), center + new Vector3(-hx, 0, hz),
            center + new Vector3(hx, 0, hz), center + new Vector3(hx, 0, -hz));
    }

    public MeshBuilder Append(Mesh mesh, Vector3 offset, Quaternion rotation)
    {
        int b = _positions.Count;
        foreach (var p in mesh.Positions) _positions.Add(offset + Vector3.Transform(p, rotation));
        foreach (var n in mesh.Normals) _normals.Add(Vector3.Transform(n, rotation));
        foreach (var i in mesh.Indices) _indices.Add(b + i);
        return this;
    }
}

/// <summary>Shared unit shapes; scale them with the object's transform.</summary>
public static class Meshes
{
    private static Mesh? _box, _cylinder, _wedge, _plane;

    public static Mesh UnitBox => _box ??= new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build();
    public static Mesh UnitCylinder => _cylinder ??= new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 1f, 20).Build();
    public static Mesh UnitWedge => _wedge ??= new MeshBuilder().Wedge(Vector3.Zero, Vector3.One).Build();
    public static Mesh UnitPlane => _plane ??= new MeshBuilder().Plane(Vector3.Zero, Vector2.One).Build();
}
