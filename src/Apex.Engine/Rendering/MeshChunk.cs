using System.Numerics;

namespace Apex.Engine;

/// <summary>A piece of a mesh with 16-bit indices: what the backend uploads as one GPU mesh.</summary>
public sealed class MeshChunk
{
    /// <summary>The most vertices one 16-bit index buffer addresses here (65,535, leaving 0xFFFF unused).</summary>
    public const int MaxVertices = 65535;

    internal MeshChunk(int subMesh, int vertexCount, int indexCount)
    {
        SubMesh = subMesh;
        Positions = new Vector3[vertexCount];
        Normals = new Vector3[vertexCount];
        Uv = new Vector2[vertexCount];
        Colors = new Color32[vertexCount];
        Indices = new ushort[indexCount];
    }

    /// <summary>Which sub-mesh (and so which material of the renderer) this piece belongs to.</summary>
    public int SubMesh { get; }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uv { get; }
    public Color32[] Colors { get; }
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around this piece in the mesh's space: the mesh's own bounds when it is in one piece.</summary>
    public Bounds Bounds { get; internal set; }

    /// <summary>From a mesh marked dynamic: refreshed often, so the backend keeps its buffers writable.</summary>
    public bool IsDynamic { get; internal set; }

    /// <summary>Grows whenever the contents change; the backend re-uploads when it differs.</summary>
    public int Version { get; internal set; }

    /// <summary>The backend's GPU copy; the engine never looks inside.</summary>
    public object? BackendData { get; set; }
}

/// <summary>Cuts meshes into <see cref="MeshChunk"/>s.</summary>
static class MeshChunker
{
    static readonly Vector3 DefaultNormal = Vector3.UnitY;
    static readonly Color32 DefaultColor = new(255, 255, 255);

    public static void Refresh(Mesh mesh, List<MeshChunk> chunks)
    {
        var subMeshes = mesh.SubMeshTriangles;
        if (mesh.VertexCount <= MeshChunk.MaxVertices)
        {
            // Small meshes: one chunk per sub-mesh holding every vertex, so sizes stay put and updates are in place.
            if (!FitsInPlace(mesh, chunks))
            {
                chunks.Clear();
                for (var s = 0; s < subMeshes.Count; s++)
                    chunks.Add(new MeshChunk(s, mesh.VertexCount, subMeshes[s].Length));
            }
            foreach (var chunk in chunks)
            {
                chunk.IsDynamic = mesh.IsDynamic;
                chunk.Bounds = mesh.Bounds;
                for (var v = 0; v < mesh.VertexCount; v++) CopyVertex(mesh, v, chunk, v);
                var triangles = subMeshes[chunk.SubMesh];
                for (var i = 0; i < triangles.Length; i += 3)
                {
                    // Vertices cut shorter than the triangles need: that triangle collapses instead of reading past the buffer.
                    var valid = IsValid(triangles, i, mesh.VertexCount);
                    for (var k = 0; k < 3; k++) chunk.Indices[i + k] = valid ? (ushort)triangles[i + k] : (ushort)0;
                }
                chunk.Version++;
            }
            return;
        }
        chunks.Clear();
        for (var s = 0; s < subMeshes.Count; s++) Split(mesh, s, subMeshes[s], chunks);
    }

    static bool FitsInPlace(Mesh mesh, List<MeshChunk> chunks)
    {
        var subMeshes = mesh.SubMeshTriangles;
        if (chunks.Count != subMeshes.Count) return false;
        for (var s = 0; s < chunks.Count; s++)
            if (chunks[s].SubMesh != s || chunks[s].VertexCount != mesh.VertexCount || chunks[s].Indices.Length != subMeshes[s].Length)
                return false;
        return true;
    }

    /// <summary>Walks the triangles, starting a new chunk whenever the next one would need too many vertices.</summary>
    static void Split(Mesh mesh, int subMesh, int[] triangles, List<MeshChunk> chunks)
    {
        var local = new int[mesh.VertexCount];
        Array.Fill(local, -1);
        var start = 0;
        while (start < triangles.Length)
        {
            var used = new List<int>();
            var end = start;
            var kept = new List<ushort>();
            while (end < triangles.Length)
            {
                if (!IsValid(triangles, end, mesh.VertexCount))
                {
                    end += 3;
                    continue;
                }
                var fresh = 0;
                for (var k = 0; k < 3; k++)
                    if (local[triangles[end + k]] < 0 && !Repeats(triangles, end, k)) fresh++;
                if (used.Count + fresh > MeshChunk.MaxVertices) break;
                for (var k = 0; k < 3; k++)
                {
                    var v = triangles[end + k];
                    if (local[v] >= 0) continue;
                    local[v] = used.Count;
                    used.Add(v);
                }
                for (var k = 0; k < 3; k++) kept.Add((ushort)local[triangles[end + k]]);
                end += 3;
            }
            start = end;
            foreach (var v in used) local[v] = -1;
            if (kept.Count == 0) continue;
            var chunk = new MeshChunk(subMesh, used.Count, kept.Count);
            for (var i = 0; i < used.Count; i++) CopyVertex(mesh, used[i], chunk, i);
            kept.CopyTo(chunk.Indices);
            chunk.Version = 1;
            chunk.IsDynamic = mesh.IsDynamic;
            chunk.Bounds = Mesh.BoundsOf(chunk.Positions);
            chunks.Add(chunk);
        }
    }

    static bool IsValid(int[] triangles, int at, int vertexCount) =>
        (uint)triangles[at] < (uint)vertexCount && (uint)triangles[at + 1] < (uint)vertexCount && (uint)triangles[at + 2] < (uint)vertexCount;

    // A triangle may name the same vertex twice; count it once.
    static bool Repeats(int[] triangles, int at, int k)
    {
        for (var j = 0; j < k; j++)
            if (triangles[at + j] == triangles[at + k]) return true;
        return false;
    }

    static void CopyVertex(Mesh mesh, int from, MeshChunk chunk, int to)
    {
        chunk.Positions[to] = mesh.Vertices[from];
        chunk.Normals[to] = mesh.Normals is { } n && from < n.Length ? n[from] : DefaultNormal;
        chunk.Uv[to] = mesh.Uv is { } uv && from < uv.Length ? uv[from] : default;
        chunk.Colors[to] = mesh.Colors is { } c && from < c.Length ? c[from] : DefaultColor;
    }
}
