using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Triangles built at run time, in one or more sub-meshes (one per material of a renderer). Front faces
/// wind clockwise as seen from the front. The mesh keeps the arrays it is given: edit one in place and
/// call <see cref="MarkChanged"/> (or set it again) and the backend refreshes its copy in place.
/// </summary>
public sealed class Mesh
{
    readonly List<int[]> subMeshes = [[]];
    Vector3[] vertices = [];
    Vector3[]? normals;
    Vector4[]? tangents;
    Vector2[]? uv;
    Color32[]? colors;
    readonly List<MeshChunk> chunks = [];
    int chunkedVersion = -1;
    Bounds bounds;
    bool boundsGiven;

    public string Name { get; set; } = "Mesh";

    /// <summary>Grows with every change.</summary>
    public int Version { get; private set; }

    /// <summary>Updated often (skid marks): a hint for the backend to keep its buffers writable.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>
    /// The box around the vertices in local space; culling relies on it. Setting <see cref="Vertices"/> works
    /// it out, until the bounds are given by hand (a skid-mark mesh gives huge ones once, so they are never
    /// recomputed).
    /// </summary>
    public Bounds Bounds
    {
        get => bounds;
        set
        {
            bounds = value;
            boundsGiven = true;
        }
    }

    /// <summary>The backend's GPU copy; the engine never looks inside.</summary>
    public object? BackendData { get; set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            if (!boundsGiven) bounds = BoundsOf(vertices);
            MarkChanged();
        }
    }

    public Vector3[]? Normals { get => normals; set { normals = value; MarkChanged(); } }

    public Vector4[]? Tangents { get => tangents; set { tangents = value; MarkChanged(); } }

    public Vector2[]? Uv { get => uv; set { uv = value; MarkChanged(); } }

    public Color32[]? Colors { get => colors; set { colors = value; MarkChanged(); } }

    /// <summary>The triangles of the first sub-mesh; setting them makes the mesh a single sub-mesh.</summary>
    public int[] Triangles
    {
        get => subMeshes[0];
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "a mesh has at least one sub-mesh");
            while (subMeshes.Count > value) subMeshes.RemoveAt(subMeshes.Count - 1);
            while (subMeshes.Count < value) subMeshes.Add([]);
            MarkChanged();
        }
    }

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if ((uint)subMesh >= (uint)subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"mesh '{Name}' has {subMeshes.Count} sub-meshes, not {subMesh + 1}");
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"mesh '{Name}': {triangles.Length} indices are not whole triangles", nameof(triangles));
        foreach (var index in triangles)
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{Name}': index {index} is outside its {vertices.Length} vertices", nameof(triangles));
        subMeshes[subMesh] = triangles;
        MarkChanged();
    }

    public int TriangleCount
    {
        get
        {
            var count = 0;
            foreach (var s in subMeshes) count += s.Length / 3;
            return count;
        }
    }

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Tells the backend that arrays handed earlier were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Drops the vertices and triangles (the sub-mesh count and the bounds stay).</summary>
    public void Clear()
    {
        vertices = [];
        normals = null;
        tangents = null;
        uv = null;
        colors = null;
        for (var i = 0; i < subMeshes.Count; i++) subMeshes[i] = [];
        MarkChanged();
    }

    public void RecalculateBounds() => bounds = BoundsOf(vertices);

    internal static Bounds BoundsOf(Vector3[] points)
    {
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        foreach (var v in points)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var result = normals is { } n && n.Length == vertices.Length ? n : new Vector3[vertices.Length];
        Array.Clear(result);
        foreach (var triangles in subMeshes)
            for (var i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                // Clockwise fronts in a left-handed frame: (b - a) x (c - a) points out of the front.
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                result[a] += face;
                result[b] += face;
                result[c] += face;
            }
        for (var i = 0; i < result.Length; i++) result[i] = Mathx.Normalized(result[i]);
        Normals = result;
    }

    /// <summary>
    /// The mesh cut into pieces a 16-bit index buffer can address (at most <see cref="MeshChunk.MaxVertices"/>
    /// vertices each), one or more per sub-mesh. Refreshed when the mesh changed; a small mesh refreshes its
    /// chunks in place, so per-frame updates allocate nothing.
    /// </summary>
    public IReadOnlyList<MeshChunk> Chunks
    {
        get
        {
            if (chunkedVersion != Version)
            {
                MeshChunker.Refresh(this, chunks);
                chunkedVersion = Version;
            }
            return chunks;
        }
    }

    internal IReadOnlyList<int[]> SubMeshTriangles => subMeshes;
}
