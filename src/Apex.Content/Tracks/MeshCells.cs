using System.Numerics;

namespace Apex.Content.Tracks;

/// <summary>
/// Sorts a track's triangles into square cells of its ground plan, so a camera draws only the cells it can
/// see instead of a whole loop of road. A triangle goes whole to the cell its centre lies in; vertices it
/// shares with a neighbouring cell are repeated there, at the same place, so the pieces meet without a seam.
/// </summary>
public static class MeshCells
{
    /// <summary>The pieces, cell by cell (in a fixed order), each cell's triangles in the order they came.</summary>
    public static IReadOnlyList<MeshData> Split(IReadOnlyList<MeshData> meshes, float cellSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        var cells = new SortedDictionary<(int X, int Z), Cell>();
        for (var m = 0; m < meshes.Count; m++)
        {
            var mesh = meshes[m];
            var p = mesh.Positions;
            var indices = mesh.Indices;
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var centre = (p[indices[i]] + p[indices[i + 1]] + p[indices[i + 2]]) / 3f;
                var key = ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
                if (!cells.TryGetValue(key, out var cell)) cells[key] = cell = new Cell();
                cell.Triangle(m, mesh, indices[i], indices[i + 1], indices[i + 2]);
            }
        }
        var pieces = new List<MeshData>();
        foreach (var cell in cells.Values) pieces.AddRange(cell.Finish());
        return pieces;
    }

    /// <summary>One cell's triangles with their own vertices; a cell that outgrows a 16-bit mesh goes on in another.</summary>
    sealed class Cell
    {
        readonly List<MeshData> done = [];
        readonly Dictionary<(int Mesh, int Vertex), ushort> local = [];
        readonly List<Vector3> positions = [];
        readonly List<Vector3> normals = [];
        readonly List<Vector2> uvs = [];
        readonly List<ushort> indices = [];

        public void Triangle(int meshNumber, MeshData mesh, int a, int b, int c)
        {
            if (positions.Count + 3 > MeshData.MaxVertices) Flush();
            indices.Add(Vertex(meshNumber, mesh, a));
            indices.Add(Vertex(meshNumber, mesh, b));
            indices.Add(Vertex(meshNumber, mesh, c));
        }

        ushort Vertex(int meshNumber, MeshData mesh, int index)
        {
            if (local.TryGetValue((meshNumber, index), out var at)) return at;
            at = (ushort)positions.Count;
            local[(meshNumber, index)] = at;
            positions.Add(mesh.Positions[index]);
            normals.Add(mesh.Normals[index]);
            uvs.Add(mesh.TexCoords[index]);
            return at;
        }

        public List<MeshData> Finish()
        {
            Flush();
            return done;
        }

        void Flush()
        {
            if (indices.Count == 0) return;
            done.Add(new MeshData { Positions = [.. positions], Normals = [.. normals], TexCoords = [.. uvs], Indices = [.. indices] });
            local.Clear();
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            indices.Clear();
        }
    }
}
