/*
 * Checks two ways of cutting track geometry into smaller meshes: road markings and barriers split
 * into square ground cells, and land tiles built in several levels of detail. The cell tests
 * flatten the meshes before and after a split into sorted lists of triangle texts and compare
 * them, so neither the order of pieces nor their vertex numbering matters. The land test samples
 * heights through SurfaceAt and compares the versions of a tile point by point, with version 0 the
 * most detailed.
 */
using System.Numerics;
using Apex.Content;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Tests.Content;

public class TrackCullingTests
{
    /// <summary>
    /// Resolves three consecutive indices, so i must be the first index of a triangle: triangle t
    /// starts at 3 * t. The corners keep their index order, which is what lets a text comparison
    /// notice changed winding.
    /// </summary>
    static (Vector3, Vector3, Vector3) Corners(MeshData m, int i) => (m.Positions[m.Indices[i]], m.Positions[m.Indices[i + 1]], m.Positions[m.Indices[i + 2]]);

    /// <summary>Every triangle as its corners in order, written out so that lists of them sort and compare.</summary>
    static List<string> TrianglesOf(IEnumerable<MeshData> meshes) =>
        [.. meshes.SelectMany(m => Enumerable.Range(0, m.TriangleCount).Select(t => Corners(m, 3 * t).ToString())).Order(StringComparer.Ordinal)];

    [Fact]
    public void Cutting_into_cells_keeps_every_triangle_once_with_its_winding_and_each_piece_in_one_cell()
    {
        var world = TrackGenerator.World(TrackGenerator.Race(LevelTable.Level(3)));
        var meshes = world.Road.Markings.Concat(world.Barriers.Meshes).ToList();

        // The cell size of 128 must match the divisor used for the centroids below, or the
        // single-cell check would measure a different grid.
        var pieces = MeshCells.Split(meshes, 128f);

        Assert.True(pieces.Count > 10, $"{pieces.Count} pieces");
        // Sorted lists catch a lost, doubled or flipped triangle alike, since each leaves a text
        // without its partner.
        Assert.Equal(TrianglesOf(meshes), TrianglesOf(pieces));
        foreach (var piece in pieces)
        {
            // A triangle belongs to the cell of its centroid, so its corners may stick out over
            // the border. Floor keeps negative coordinates apart from positive ones: a centroid at
            // x = 130, z = -5 lies in cell (1, -1).
            var cells = Enumerable.Range(0, piece.TriangleCount).Select(t => Corners(piece, 3 * t))
                .Select(c => (c.Item1 + c.Item2 + c.Item3) / 3f).Select(p => (MathF.Floor(p.X / 128f), MathF.Floor(p.Z / 128f))).Distinct();
            Assert.Single(cells);
        }
    }

    [Fact]
    public void A_cell_with_more_vertices_than_one_mesh_holds_goes_on_in_another()
    {
        // 30,000 separate triangles in one cell need 90,000 vertices.
        var positions = new Vector3[90_000];
        // Integer division gives the three corners of a triangle the same z, and each triangle its
        // own. The last lies at z of about 30, so everything stays inside one 128-wide cell.
        for (var i = 0; i < positions.Length; i++) positions[i] = new Vector3(i % 3 * 0.01f, 0f, i / 3 * 0.001f);
        // The input comes in two halves because indices are ushort: 45,000 vertices can be
        // addressed in one mesh, 90,000 cannot.
        var meshes = Enumerable.Range(0, 2).Select(half => new MeshData
        {
            Positions = positions[(half * 45_000)..((half + 1) * 45_000)],
            Normals = new Vector3[45_000],
            TexCoords = new Vector2[45_000],
            Indices = [.. Enumerable.Range(0, 45_000).Select(i => (ushort)i)],
        }).ToList();

        var pieces = MeshCells.Split(meshes, 128f);

        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.InRange(p.VertexCount, 1, MeshData.MaxVertices));
        Assert.Equal(TrianglesOf(meshes), TrianglesOf(pieces));
    }

    /// <summary>Height of a mesh's upward-facing surface over a point, if one of its triangles lies over it.</summary>
    static float? SurfaceAt(MeshData mesh, float x, float z)
    {
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = Corners(mesh, i);
            // Twice the signed area of the triangle seen from above. It is near zero for a
            // vertical triangle, which covers no ground and would make the divisions below blow
            // up.
            var d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-6f) continue; // a hanging skirt
            // Weights of corners a and b at the point; c gets the rest. With (x, y, z) corners a =
            // (0, 0, 0), b = (0, 3, 10), c = (10, 0, 0) and the point x = 2, z = 5, d is -100, u
            // is 0.3 and v is 0.5, so the height is 0.5 * 3 = 1.5.
            var u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            var v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            // The small tolerance lets a point on an edge shared by two triangles count as covered
            // despite rounding.
            if (u < -1e-4f || v < -1e-4f || u + v > 1.0001f) continue;
            return u * a.Y + v * b.Y + (1f - u - v) * c.Y;
        }
        return null;
    }

    [Fact]
    public void Coarser_land_lies_below_the_detailed_land_and_hangs_skirts_below_the_coarsest_edge()
    {
        var track = TrackGenerator.Race(LevelTable.Level(12));
        var field = TrackGenerator.World(track).Ground;
        var tiles = TerrainBuilder.Tiles(field);
        // Tiles the road runs through: where a coarse version rising above the land would cover the asphalt.
        var roadTiles = tiles.Where(t => track.Path.Samples.Any(s => Inside(t[0], s.Position))).Take(4).ToList();
        // Without a road tile the loop below would pass without checking anything.
        Assert.NotEmpty(roadTiles);

        foreach (var versions in roadTiles)
        {
            Assert.True(versions[0].TriangleCount > versions[1].TriangleCount && versions[1].TriangleCount > versions[2].TriangleCount);
            var (min, max) = (versions[0].Positions.Aggregate(Vector3.Min), versions[0].Positions.Aggregate(Vector3.Max));
            for (var x = min.X + 0.5f; x < max.X; x += 7.3f)
                for (var z = min.Z + 0.5f; z < max.Z; z += 7.3f)
                {
                    var land = SurfaceAt(versions[0], x, z)!.Value;
                    // A null height compares as false, so a hole in a coarser version fails here
                    // just as a surface above the land does.
                    for (var v = 1; v < versions.Length; v++)
                        Assert.True(SurfaceAt(versions[v], x, z) <= land + 1e-3f, $"version {v + 1} above the land at {x:0.0}, {z:0.0}");
                }
            // Where this tile meets a coarsest neighbour, the finer versions' skirts reach below its edge.
            var coarsest = versions[^1];
            // Border vertices are matched by exact x and z, so each finer version needs a vertex
            // at the same spot; Min throws if there is none.
            foreach (var p in coarsest.Positions.Where(p => p.X == min.X || p.X == max.X || p.Z == min.Z || p.Z == max.Z))
                for (var v = 0; v < versions.Length - 1; v++)
                    Assert.True(versions[v].Positions.Where(q => q.X == p.X && q.Z == p.Z).Min(q => q.Y) <= p.Y, $"version {v + 1} has no skirt at {p}");
        }
    }

    static bool Inside(MeshData tile, Vector3 p)
    {
        var (min, max) = (tile.Positions.Aggregate(Vector3.Min), tile.Positions.Aggregate(Vector3.Max));
        return p.X > min.X && p.X < max.X && p.Z > min.Z && p.Z < max.Z;
    }
}
