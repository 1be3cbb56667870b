/*
 * Checks how a Mesh turns its vertices and triangles into chunks, and that the shapes the kit
 * builds are wound outwards. Grid supplies meshes of a chosen size, and TrianglesOf turns chunks
 * back into corner positions to compare with the source mesh. Nothing is rendered: reading Chunks
 * is what brings them up to date after a change.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Rendering;

public class MeshTests
{
    /// <summary>A flat grid of cells x cells quads: (cells + 1)^2 vertices.</summary>
    internal static Mesh Grid(int cells)
    {
        var b = new MeshBuilder();
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++) b.AddVertex(new Vector3(x, 0f, z), Vector3.UnitY, default);
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                // Vertices lie row by row, cells + 1 to a row. With cells = 4, the quad at x = 1,
                // z = 2 has i = 2 * 5 + 1 = 11 and runs round its corners as 11, 12, 17, 16.
                var i = z * (cells + 1) + x;
                b.AddFacingQuad(i, i + 1, i + cells + 2, i + cells + 1);
            }
        return b.ToMesh();
    }

    /// <summary>
    /// Compares positions, not indices, because a chunk's indices count within its own vertices and
    /// differ from the mesh's once it is cut.
    /// </summary>
    static List<(Vector3, Vector3, Vector3)> TrianglesOf(IEnumerable<MeshChunk> chunks) =>
        [.. chunks.SelectMany(c => Enumerable.Range(0, c.TriangleCount).Select(t =>
            (c.Positions[c.Indices[3 * t]], c.Positions[c.Indices[3 * t + 1]], c.Positions[c.Indices[3 * t + 2]])))];

    [Fact]
    public void A_large_mesh_is_cut_into_16_bit_chunks_that_keep_every_triangle_in_order_and_winding()
    {
        // 301 * 301 = 90,601 vertices, more than the 65,536 a 16-bit index can tell apart, so one
        // chunk can't hold them.
        var mesh = Grid(300);
        Assert.True(mesh.VertexCount > 90_000);

        var chunks = mesh.Chunks;

        Assert.True(chunks.Count >= 2);
        Assert.All(chunks, c => Assert.True(c.VertexCount <= MeshChunk.MaxVertices));
        var t = mesh.Triangles;
        var v = mesh.Vertices;
        // Corners stay in their order within each triple, so a flipped winding fails as surely as
        // a lost or moved triangle.
        var expected = Enumerable.Range(0, t.Length / 3).Select(i => (v[t[3 * i]], v[t[3 * i + 1]], v[t[3 * i + 2]])).ToList();
        Assert.Equal(expected, TrianglesOf(chunks));
    }

    [Fact]
    public void A_small_mesh_updates_its_chunk_in_place_without_allocating()
    {
        var mesh = Grid(4);
        mesh.MarkDynamic();
        // This first read builds the chunk, so the measured read further down covers only the
        // update.
        var chunk = Assert.Single(mesh.Chunks);
        var positions = chunk.Positions;
        var version = chunk.Version;

        mesh.Vertices[3] = new Vector3(0f, 7f, 0f);
        // Writing into the Vertices array is followed by MarkChanged, which announces the edit
        // before Chunks is read again.
        mesh.MarkChanged();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Only the read stands between the two counter readings; an assertion here could add
        // allocations of its own.
        var again = mesh.Chunks[0];
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(chunk, again);
        Assert.Same(positions, again.Positions);
        Assert.Equal(new Vector3(0f, 7f, 0f), again.Positions[3]);
        Assert.True(again.Version > version);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Sub_meshes_get_chunks_of_their_own_and_bad_triangles_are_refused_or_collapsed()
    {
        // One quad has four vertices, so indices 0 to 3 are valid and 9 below is out of range.
        var mesh = Grid(1);
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 2, 1], 0);
        mesh.SetTriangles([1, 2, 3], 1);
        Assert.Equal([0, 1], mesh.Chunks.Select(c => c.SubMesh));

        var error = Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 9], 1));
        Assert.Contains("index 9", error.Message);
        // Two indices don't make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));

        // Vertices cut shorter after the triangles were set: the stale triangle collapses instead of reading past the end.
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        // Sub-mesh 1 still holds 1, 2, 3 because the refused call left it alone. With three
        // vertices left, index 3 is gone, and all three corners become 0, a triangle without area.
        Assert.Equal([0, 0, 0], mesh.Chunks[1].Indices.Select(i => (int)i));
    }

    public static TheoryData<string, Mesh> KitShapes => new()
    {
        { "box", Shapes.Box(new Vector3(1f, 2f, 3f)) },
        { "plane", Shapes.Plane(4f, 4f, 3) },
        { "cylinder", Shapes.Cylinder(0.5f, 2f) },
        { "cone", Shapes.Cone(0.5f, 1f) },
        { "sphere", Shapes.Sphere(1f) },
        { "capsule", Shapes.Capsule(0.4f, 2f) },
        { "torus", Shapes.Torus(1f, 0.25f) },
        { "round loft", Shapes.Loft([new(-1f, 0f, 0.2f, 0.1f), new(0f, 0.1f, 0.5f, 0.3f), new(1f, 0f, 0.3f, 0.2f)], 10) },
        { "boxy loft to a point", Shapes.Loft([new(-1f, 0f, 0.4f, 0.4f), new(0.5f, 0f, 0.5f, 0.3f), new(1f, 0f, 0f, 0f)], 12, squareness: 4f) },
        { "concave star", Shapes.Extrude([new(0f, 1f), new(0.3f, 0.3f), new(1f, 0f), new(0.3f, -0.3f), new(0f, -1f), new(-0.3f, -0.3f), new(-1f, 0f), new(-0.3f, 0.3f)], 0.5f) },
    };

    [Theory]
    [MemberData(nameof(KitShapes))]
    public void Kit_shapes_face_outwards_with_unit_normals(string name, Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals!;
        var t = mesh.Triangles;
        Assert.True(t.Length > 0, name);
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Triangles shrunk to a point or a line have no direction to test. The limit is on the
            // squared length, so it skips areas below about 5e-7.
            if (face.LengthSquared() < 1e-12f) continue;
            // Clockwise fronts: the face normal agrees with the vertex normals and points away from the shape's middle.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{name}: triangle {i / 3} faces inwards");
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // A torus faces its own middle on the inside of the ring, and a plane's middle lies in
            // its surface, which makes the product 0. The star passes despite its notches, since
            // each side still faces away from the centre.
            if (name != "torus" && name != "plane") Assert.True(Vector3.Dot(face, centre - mesh.Bounds.Center) > 0f, $"{name}: triangle {i / 3} points inwards");
        }
        Assert.All(n, normal => Assert.Equal(1f, normal.Length(), 3));
    }

    [Fact]
    public void An_extruded_concave_outline_caps_exactly_its_own_area()
    {
        Vector2[] outline = [new(0f, 0f), new(4f, 0f), new(4f, 3f), new(2f, 1f), new(0f, 3f)];
        var mesh = Shapes.Extrude(outline, 1f);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Counts one cap only, picking triangles whose first corner has a normal of exactly +z.
        // Lengths are never negative, so triangles laid across the notch would add to the sum:
        // filling it would give 12, not 8.
        var capArea = 0f;
        for (var i = 0; i < t.Length; i += 3)
            if (mesh.Normals![t[i]] == Vector3.UnitZ)
                capArea += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2f;
        // The notch takes 4 x 2 / 2 = 4 out of the 4 x 3 rectangle.
        Assert.Equal(8f, capArea, 3);
    }
}
