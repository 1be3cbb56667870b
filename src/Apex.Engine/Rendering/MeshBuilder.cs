using System.Numerics;

namespace Apex.Engine;

/// <summary>Collects vertices and triangles and makes a <see cref="Mesh"/> of them.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<Vector2> uvs = [];
    readonly List<Color32> colors = [];
    readonly List<int> triangles = [];

    public int VertexCount => positions.Count;

    /// <summary>Colour given to the vertices added from now on.</summary>
    public Color32 VertexColor { get; set; } = new(255, 255, 255);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(VertexColor);
        return positions.Count - 1;
    }

    /// <summary>A triangle as given: clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>A triangle turned so that its front faces the way its vertex normals point.</summary>
    public void AddFacingTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>Two triangles over the corners a, b, c, d in order around the quad, facing along the normals.</summary>
    public void AddFacingQuad(int a, int b, int c, int d)
    {
        AddFacingTriangle(a, b, c);
        AddFacingTriangle(a, c, d);
    }

    /// <summary>Adds another mesh's vertices and triangles, moved by a matrix.</summary>
    public void Append(Mesh mesh, in Matrix4x4 transform)
    {
        var first = positions.Count;
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var normal = mesh.Normals is { } n ? Mathx.Normalized(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.UnitY;
            AddVertex(Vector3.Transform(mesh.Vertices[i], transform), normal, mesh.Uv?[i] ?? default);
            if (mesh.Colors is { } c) colors[^1] = c[i];
        }
        for (var s = 0; s < mesh.SubMeshCount; s++)
            foreach (var index in mesh.GetTriangles(s)) triangles.Add(first + index);
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [.. positions],
            Normals = [.. normals],
            Uv = [.. uvs],
            Colors = [.. colors],
        };
        mesh.Triangles = [.. triangles];
        mesh.RecalculateBounds();
        return mesh;
    }
}
