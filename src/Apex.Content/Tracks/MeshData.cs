using System.Numerics;

namespace Apex.Content.Tracks;

/// <summary>A triangle mesh as plain arrays, small enough for 16-bit indices.</summary>
public sealed class MeshData
{
    public const int MaxVertices = 65535;

    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required Vector2[] TexCoords { get; init; }
    public required ushort[] Indices { get; init; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// Collects vertices and triangles and cuts them into meshes of at most <see cref="MeshData.MaxVertices"/>
/// vertices. Geometry arrives in strips or patches whose vertices belong together; a patch that would not
/// fit starts the next mesh, so no triangle ever spans two meshes.
/// </summary>
public sealed class ChunkedMeshBuilder
{
    readonly List<MeshData> done = new();
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<ushort> indices = new();
    readonly int maxVertices;

    public ChunkedMeshBuilder(int maxVertices = MeshData.MaxVertices) => this.maxVertices = maxVertices;

    /// <summary>Makes room for a patch of <paramref name="vertexCount"/> vertices; returns the index of its first.</summary>
    public int BeginPatch(int vertexCount)
    {
        if (vertexCount > maxVertices) throw new ArgumentOutOfRangeException(nameof(vertexCount), "A patch must fit in one mesh.");
        if (positions.Count + vertexCount > maxVertices) Flush();
        return positions.Count;
    }

    public void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
    }

    /// <summary>A triangle of patch vertices, wound so that Cross(b - a, c - a) points out of its front face.</summary>
    public void Triangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>Two triangles over the quad a-b-c-d, corners in the winding order of <see cref="Triangle"/>.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// A strip along the closed loop: <paramref name="rows"/> cross-sections of <paramref name="columns"/>
    /// vertices each, row r joined to row r + 1 and the last row back to a copy of row 0 (so texture
    /// coordinates can run on). Long strips are cut between rows, repeating the row at the cut.
    /// Column 0 lies on the left of the front face as one walks along increasing rows.
    /// </summary>
    public void LoopStrip(int rows, int columns, Func<int, int, (Vector3 Position, Vector3 Normal, Vector2 Uv)> vertex)
    {
        var rowsPerPatch = Math.Max(2, maxVertices / columns);
        for (var first = 0; first < rows; first += rowsPerPatch - 1)
        {
            var last = Math.Min(rows, first + rowsPerPatch - 1);
            var start = BeginPatch((last - first + 1) * columns);
            for (var r = first; r <= last; r++)
                for (var c = 0; c < columns; c++)
                {
                    var v = vertex(r, c);
                    Vertex(v.Position, v.Normal, v.Uv);
                }
            for (var r = 0; r < last - first; r++)
                for (var c = 0; c < columns - 1; c++)
                {
                    var a = start + r * columns + c;
                    // a = left-near, a + columns = left-far; with column 0 on the left the front faces "up".
                    Quad(a, a + columns, a + columns + 1, a + 1);
                }
        }
    }

    public IReadOnlyList<MeshData> Finish()
    {
        Flush();
        return done;
    }

    void Flush()
    {
        if (positions.Count == 0) return;
        done.Add(new MeshData
        {
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            TexCoords = uvs.ToArray(),
            Indices = indices.ToArray(),
        });
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        indices.Clear();
    }
}
