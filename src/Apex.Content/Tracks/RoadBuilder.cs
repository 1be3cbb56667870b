using System.Numerics;

namespace Apex.Content.Tracks;

/// <summary>The road's meshes, one list per material, each list already cut into renderable chunks.</summary>
public sealed record RoadMeshes(
    IReadOnlyList<MeshData> Surface,
    IReadOnlyList<MeshData> Markings,
    IReadOnlyList<MeshData> KerbRed,
    IReadOnlyList<MeshData> KerbWhite,
    IReadOnlyList<MeshData> Verge);

/// <summary>
/// Builds the road from the sampled centre line: the asphalt, painted lines (edges, dashed lane lines, the
/// lap line and the grid's bars), striped kerbs on both edges and a sloping verge that hides the seam with the terrain.
/// </summary>
public static class RoadBuilder
{
    public const float KerbWidth = 1.2f;
    public const float VergeWidth = 3f;
    const float KerbStripe = 3f;
    const float PaintLift = 0.02f;
    const float KerbLift = 0.05f;
    const float VergeDrop = 1.2f;
    const float EdgeLineInset = 0.5f;
    const float LineWidth = 0.25f;
    const float DashLength = 3f;
    const float DashGap = 6f;
    const float GridMarkWidth = 2f;

    /// <summary>Lanes across the road; two dashed lines between three lanes fit six bikes two abreast each.</summary>
    public const int Lanes = 3;

    public static RoadMeshes Build(TrackPath path)
    {
        return new RoadMeshes(Surface(path), Markings(path), Kerbs(path, red: true), Kerbs(path, red: false), Verge(path));
    }

    static IReadOnlyList<MeshData> Surface(TrackPath path)
    {
        var b = new ChunkedMeshBuilder();
        b.LoopStrip(path.Count, 2, (r, c) =>
        {
            var s = path[r];
            var lateral = c == 0 ? -s.HalfWidth : s.HalfWidth;
            return (s.Across(lateral), s.Up, new Vector2(c, r * path.Spacing / s.Width));
        });
        return b.Finish();
    }

    static IReadOnlyList<MeshData> Markings(TrackPath path)
    {
        var b = new ChunkedMeshBuilder();
        foreach (var side in new[] { -1f, 1f })
            b.LoopStrip(path.Count, 2, (r, c) =>
            {
                var s = path[r];
                var centre = side * (s.HalfWidth - EdgeLineInset);
                return (s.Across(centre + (c - 0.5f) * LineWidth, PaintLift), s.Up, new Vector2(c, r));
            });

        // Dashed lane lines, one patch per dash; none across the grid, which has its own bars.
        var gridStart = path.Length - RaceMarkerPlanner.BackOfGrid - 2f * DashGap;
        for (var lane = 1; lane < Lanes; lane++)
        {
            var fraction = lane / (float)Lanes - 0.5f;
            for (var d = DashGap; d + DashLength < gridStart; d += DashLength + DashGap)
                Patch(b, path, d, d + DashLength, s => fraction * s.Width, LineWidth);
        }

        // The lap line: a broad band across the road at distance 0.
        Patch(b, path, -1f, 1f, _ => 0f, 0f);
        // A painted bar in front of each grid slot.
        foreach (var (distance, lateral) in RaceMarkerPlanner.GridSpots(path))
            Patch(b, path, distance + 1.2f, distance + 1.6f, _ => lateral, GridMarkWidth);
        return b.Finish();
    }

    /// <summary>
    /// A flat painted quad from distance <paramref name="from"/> to <paramref name="to"/>, centred on a lateral
    /// offset; a width of 0 spans the whole road.
    /// </summary>
    static void Patch(ChunkedMeshBuilder b, TrackPath path, float from, float to, Func<TrackSample, float> centre, float width)
    {
        var start = b.BeginPatch(4);
        foreach (var d in new[] { from, to })
        {
            var s = path.At(d);
            var half = width > 0f ? width * 0.5f : s.HalfWidth;
            var c = centre(s);
            b.Vertex(s.Across(c - half, PaintLift), s.Up, new Vector2(0f, d));
            b.Vertex(s.Across(c + half, PaintLift), s.Up, new Vector2(1f, d));
        }
        b.Quad(start, start + 2, start + 3, start + 1);
    }

    /// <summary>Kerbs alternate red and white stripes; each colour is its own mesh so it can have its own material.</summary>
    static IReadOnlyList<MeshData> Kerbs(TrackPath path, bool red)
    {
        var b = new ChunkedMeshBuilder();
        var stripes = (int)(path.Length / KerbStripe);
        for (var k = red ? 0 : 1; k < stripes; k += 2)
        {
            var from = k * KerbStripe;
            var to = k + 1 == stripes ? path.Length : from + KerbStripe;
            foreach (var side in new[] { -1f, 1f })
            {
                var start = b.BeginPatch(6);
                foreach (var d in new[] { from, (from + to) * 0.5f, to })
                {
                    var s = path.At(d);
                    var inner = side * s.HalfWidth;
                    var outer = side * (s.HalfWidth + KerbWidth);
                    b.Vertex(s.Across(side < 0 ? outer : inner, KerbLift), s.Up, new Vector2(0f, d));
                    b.Vertex(s.Across(side < 0 ? inner : outer, KerbLift), s.Up, new Vector2(1f, d));
                }
                b.Quad(start, start + 2, start + 3, start + 1);
                b.Quad(start + 2, start + 4, start + 5, start + 3);
            }
        }
        return b.Finish();
    }

    /// <summary>From the kerb's outer edge the verge slopes down and out, into the flattened terrain.</summary>
    static IReadOnlyList<MeshData> Verge(TrackPath path)
    {
        var b = new ChunkedMeshBuilder();
        foreach (var side in new[] { -1f, 1f })
            b.LoopStrip(path.Count, 2, (r, c) =>
            {
                var s = path[r];
                // Column 0 must be the left one: on the left side that is the outer edge.
                var outer = side < 0 ? c == 0 : c == 1;
                var lateral = side * (s.HalfWidth + KerbWidth + (outer ? VergeWidth : 0f));
                var p = s.Across(lateral, KerbLift) - (outer ? Vector3.UnitY * VergeDrop : Vector3.Zero);
                var normal = Vector3.Normalize(s.Up * VergeWidth + s.Right * side * VergeDrop);
                return (p, normal, new Vector2(c, r * path.Spacing * 0.25f));
            });
        return b.Finish();
    }
}
