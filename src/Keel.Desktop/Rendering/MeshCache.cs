using static Raylib_cs.Raylib;
using KMesh = Keel.Rendering.Mesh;
using Rl = Raylib_cs;

namespace Keel.Desktop.Rendering;

/// <summary>A core mesh on the GPU: one part, or several when it has more vertices than 16-bit indices reach.</summary>
internal sealed class GpuMesh(Rl.Mesh[] parts, Vector3 center, float radius)
{
    public Rl.Mesh[] Parts { get; } = parts;

    /// <summary>Bounding sphere in mesh space (core handedness), for culling.</summary>
    public Vector3 Center { get; } = center;
    public float Radius { get; } = radius;
}

/// <summary>
/// Uploads each core mesh once, keyed by its id, mirrored into OpenGL's handedness with the triangle winding
/// swapped so that outward faces stay front faces. Runs on the window's thread the first time a mesh is drawn.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue;
    private const int TrianglesPerLoosePart = 20000;

    private readonly IdleEviction<GpuMesh> _meshes = new(static gpu =>
    {
        foreach (var part in gpu.Parts) UnloadMesh(part);
    });

    /// <summary>Bakes a fixed sun into vertex colours (used only when the lighting shader could not be built).</summary>
    public bool BakeShading { get; set; }

    public int Count => _meshes.Count;

    /// <summary>Uploads since the window opened (each mesh once while it stays in use).</summary>
    public int Uploads { get; private set; }

    public GpuMesh Get(KMesh mesh)
    {
        if (_meshes.TryGet(mesh.Id, out var gpu)) return gpu;
        gpu = Upload(mesh);
        Uploads++;
        _meshes.Add(mesh.Id, gpu);
        return gpu;
    }

    /// <summary>End of a drawn frame: meshes no renderer used for a while leave the GPU.</summary>
    public void EndFrame() => _meshes.EndFrame();

    /// <summary>Unloads what the scene before the one just replaced was the last to draw.</summary>
    public void SceneChanged() => _meshes.SceneChanged();

    private GpuMesh Upload(KMesh mesh)
    {
        var (min, max) = mesh.Bounds;
        Vector3 center = (min + max) / 2f;
        float radius = (max - min).Length() / 2f;
        Rl.Mesh[] parts;
        if (mesh.TriangleCount == 0) parts = [];
        else if (mesh.Positions.Length <= MaxIndexedVertices) parts = [Indexed(mesh)];
        else parts = Loose(mesh);
        return new GpuMesh(parts, center, radius);
    }

    private Rl.Mesh Indexed(KMesh src)
    {
        var m = new Rl.Mesh(src.Positions.Length, src.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        if (BakeShading) m.AllocColors();
        for (int i = 0; i < src.Positions.Length; i++) WriteVertex(ref m, i, src.Positions[i], src.Normals[i]);
        ushort* idx = m.Indices;
        int[] s = src.Indices;
        for (int t = 0; t < s.Length; t += 3)
        {
            // Mirroring turns clockwise into counter-clockwise; swap two corners to keep outward faces in front.
            idx[t] = (ushort)s[t];
            idx[t + 1] = (ushort)s[t + 2];
            idx[t + 2] = (ushort)s[t + 1];
        }
        UploadMesh(ref m, false);
        return m;
    }

    private Rl.Mesh[] Loose(KMesh src)
    {
        int triangles = src.TriangleCount;
        int count = (triangles + TrianglesPerLoosePart - 1) / TrianglesPerLoosePart;
        var parts = new Rl.Mesh[count];
        for (int p = 0; p < count; p++)
        {
            int first = p * TrianglesPerLoosePart;
            int n = Math.Min(TrianglesPerLoosePart, triangles - first);
            var m = new Rl.Mesh(n * 3, n);
            m.AllocVertices();
            m.AllocNormals();
            if (BakeShading) m.AllocColors();
            for (int t = 0; t < n; t++)
            {
                int b = (first + t) * 3;
                int i0 = src.Indices[b], i1 = src.Indices[b + 2], i2 = src.Indices[b + 1];
                WriteVertex(ref m, t * 3, src.Positions[i0], src.Normals[i0]);
                WriteVertex(ref m, t * 3 + 1, src.Positions[i1], src.Normals[i1]);
                WriteVertex(ref m, t * 3 + 2, src.Positions[i2], src.Normals[i2]);
            }
            UploadMesh(ref m, false);
            parts[p] = m;
        }
        return parts;
    }

    private void WriteVertex(ref Rl.Mesh m, int i, Vector3 p, Vector3 n)
    {
        if (!float.IsFinite(n.X) || !float.IsFinite(n.Y) || !float.IsFinite(n.Z) || n.LengthSquared() < 1e-12f) n = Vector3.UnitY;
        Vector3 gp = Handedness.ToGl(p), gn = Handedness.ToGl(n);
        m.Vertices[i * 3] = gp.X; m.Vertices[i * 3 + 1] = gp.Y; m.Vertices[i * 3 + 2] = gp.Z;
        m.Normals[i * 3] = gn.X; m.Normals[i * 3 + 1] = gn.Y; m.Normals[i * 3 + 2] = gn.Z;
        if (BakeShading)
        {
            float light = 0.45f + 0.55f * MathF.Max(0f, Vector3.Dot(Vector3.Normalize(n), FallbackSun));
            byte v = (byte)(Math.Clamp(light, 0f, 1f) * 255f);
            m.Colors[i * 4] = v; m.Colors[i * 4 + 1] = v; m.Colors[i * 4 + 2] = v; m.Colors[i * 4 + 3] = 255;
        }
    }

    /// <summary>Towards the sun of the baked fallback, in core space: high, from behind the right shoulder.</summary>
    private static readonly Vector3 FallbackSun = Vector3.Normalize(new Vector3(0.4f, 1f, -0.3f));

    public void Dispose() => _meshes.Clear();
}
