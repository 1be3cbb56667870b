/*
 * Checks the two building blocks of track geometry on small hand-made inputs: the closed curve
 * sampled through control points, and the builder that cuts long strips into meshes of limited
 * size. The curve tests use simple loops on flat ground, where directions and turn signs are known
 * beforehand. The builder tests set a tiny vertex limit, so that a short strip already has to be
 * cut.
 */
using System.Numerics;
using Apex.Content.Tracks;

namespace Apex.Tests.Content;

public class TrackSplineTests
{
    static ControlPoint P(float x, float z, float width = 14f, float bank = 0f) => new(new Vector3(x, 0f, z), width, bank);

    [Fact]
    public void Sampling_is_even_by_arc_length_and_closes_the_loop_through_every_control_point()
    {
        // Unevenly spaced points: a plain parameter walk would bunch samples on the short edges.
        var points = new[] { P(0, 0), P(0, 300), P(40, 320), P(200, 300), P(220, 0) };
        var path = CatmullRomLoop.Sample(points, 2f);

        // The last step reads path[Count], so the stretch that closes the loop is measured too. A
        // chord is a little shorter than its arc in a bend, hence the wider tolerance downwards.
        for (var i = 0; i < path.Count; i++)
            Assert.InRange(Vector3.Distance(path[i].Position, path[i + 1].Position), path.Spacing * 0.95f, path.Spacing * 1.001f);
        // A sample need not fall exactly on a control point, only within one spacing of it.
        foreach (var p in points)
            Assert.True(path.Samples.Min(s => Vector3.Distance(s.Position, p.Position)) <= path.Spacing, $"the loop misses {p.Position}");
        Assert.Equal(path.Length, path.Count * path.Spacing, 3);
    }

    [Fact]
    public void Road_frame_is_level_on_flat_ground_and_banking_lifts_the_left_edge()
    {
        var square = new[] { P(0, 0), P(0, 200), P(200, 200), P(200, 0) };
        var flat = CatmullRomLoop.Sample(square, 2f);
        var s = flat[10];
        Assert.Equal(1f, s.Up.Y, 3);
        Assert.Equal(0f, Vector3.Dot(s.Right, s.Forward), 3);
        // Driving up the left edge (+z) of a clockwise loop: right is +x and the bend ahead turns right.
        Assert.True(s.Right.X > 0.9f);
        // Positive curvature means a right turn. A tenth of the samples may differ, since the
        // curve need not bend right everywhere along the sides.
        Assert.True(flat.Samples.Count(x => x.Curvature > 0f) > flat.Count * 0.9f, "a clockwise loop turns right");

        var banked = CatmullRomLoop.Sample(square.Select(p => p with { Banking = 5f }).ToArray(), 2f);
        // Negative offsets in Across lie to the left, so positive banking must leave the left side
        // higher.
        Assert.True(banked[10].Across(-5f).Y > banked[10].Across(5f).Y);
    }

    [Fact]
    public void Rebasing_moves_distance_zero_and_reversing_runs_the_loop_the_other_way()
    {
        var path = CatmullRomLoop.Sample(new[] { P(0, 0), P(0, 200), P(200, 200), P(200, 0) }, 2f);
        var moved = path.Rebased(100f);
        Assert.Equal(path[path.IndexAt(100f)].Position, moved[0].Position);
        // Reversing keeps the start where it was: sample 0 stays in place and sample 1 is the
        // former last one, with the forward direction turned about.
        var back = path.Rebased(0f, reverse: true);
        Assert.Equal(path[path.Count - 1].Position, back[1].Position);
        Assert.True(Vector3.Dot(path[0].Forward, back[0].Forward) < -0.99f);
    }

    [Theory]
    [InlineData(2, 2f)]
    [InlineData(4, 0f)]
    [InlineData(4, -1f)]
    public void Too_few_points_or_a_non_positive_spacing_are_refused(int points, float spacing)
    {
        // Each case breaks one rule only: two points with a good spacing, or four points with a
        // spacing of zero or below.
        var list = Enumerable.Range(0, points).Select(i => P(MathF.Cos(i) * 100f, MathF.Sin(i) * 100f)).ToArray();
        Assert.ThrowsAny<ArgumentException>(() => CatmullRomLoop.Sample(list, spacing));
    }
}

public class ChunkedMeshBuilderTests
{
    [Fact]
    public void Long_strips_are_cut_into_meshes_under_the_limit_without_losing_a_quad()
    {
        // Twelve rows of two vertices need at least 24, so a limit of 10 forces cuts. A row at a
        // cut has to appear in both meshes, or the quad between them would be lost.
        var b = new ChunkedMeshBuilder(maxVertices: 10);
        b.LoopStrip(12, 2, (r, c) => (new Vector3(c, 0f, r), Vector3.UnitY, new Vector2(c, r)));
        var meshes = b.Finish();

        Assert.True(meshes.Count > 1);
        Assert.All(meshes, m =>
        {
            Assert.InRange(m.VertexCount, 1, 10);
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        });
        // 12 rows joined in a loop make 12 quads, wherever the cuts fall.
        Assert.Equal(24, meshes.Sum(m => m.TriangleCount));
        // Every triangle faces up.
        foreach (var m in meshes)
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                // For corners a, bb, c the cross product of the two edges points to the side the
                // triangle faces, so a positive Y means up.
                var (a, bb, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
                Assert.True(Vector3.Cross(bb - a, c - a).Y > 0f);
            }
    }

    [Fact]
    public void A_patch_larger_than_a_mesh_is_refused()
    {
        // A patch of 9 vertices cannot fit a limit of 8, and it is refused on BeginPatch, before
        // any vertex is added.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ChunkedMeshBuilder(maxVertices: 8).BeginPatch(9));
    }
}
