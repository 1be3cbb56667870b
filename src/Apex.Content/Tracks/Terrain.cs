using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>Ground heights on a regular grid; between grid points the height runs as the mesh does.</summary>
public sealed class Heightfield
{
    public Vector2 Origin { get; }
    public float Step { get; }
    public int Columns { get; }
    public int Rows { get; }
    internal readonly float[] Heights;

    internal Heightfield(Vector2 origin, float step, int columns, int rows)
    {
        Origin = origin;
        Step = step;
        Columns = columns;
        Rows = rows;
        Heights = new float[columns * rows];
    }

    public float this[int column, int row] => Heights[row * Columns + column];

    public Vector3 Point(int column, int row) => new(Origin.X + column * Step, this[column, row], Origin.Y + row * Step);

    public bool Contains(float x, float z) =>
        x >= Origin.X && z >= Origin.Y && x <= Origin.X + (Columns - 1) * Step && z <= Origin.Y + (Rows - 1) * Step;

    /// <summary>Height under a point, interpolated over the grid cell it falls in.</summary>
    public float HeightAt(float x, float z)
    {
        var fx = Math.Clamp((x - Origin.X) / Step, 0f, Columns - 1.001f);
        var fz = Math.Clamp((z - Origin.Y) / Step, 0f, Rows - 1.001f);
        int c = (int)fx, r = (int)fz;
        float tx = fx - c, tz = fz - r;
        var bottom = float.Lerp(this[c, r], this[c + 1, r], tx);
        var top = float.Lerp(this[c, r + 1], this[c + 1, r + 1], tx);
        return float.Lerp(bottom, top, tz);
    }
}

/// <summary>
/// The land around the track: rolling Perlin hills, lake beds dug where the theme wants water, and the
/// road's own strip flattened just below the asphalt, easing back into the hills over some tens of metres.
/// </summary>
public static class TerrainBuilder
{
    public const float Margin = 260f;
    const float TargetStep = 6f;
    const int MaxVertices = 160_000;
    const int TileCells = 120;
    const float UnderRoad = 0.35f;
    const float UnderVerge = 1.0f;
    const float Plateau = 10f;
    const float Blend = 55f;
    const float LakeDepth = 3f;
    const float LakeShore = 30f;

    /// <summary>The ground of a track and the lakes dug into it.</summary>
    public static (Heightfield Field, IReadOnlyList<WaterBody> Lakes) Build(TrackPath path, TrackTheme theme, int seed)
    {
        var (min, max) = path.Bounds();
        var size = new Vector2(max.X - min.X, max.Z - min.Z) + new Vector2(2f * Margin);
        var step = MathF.Max(TargetStep, MathF.Sqrt(size.X * size.Y / MaxVertices));
        var columns = (int)MathF.Ceiling(size.X / step) + 1;
        var rows = (int)MathF.Ceiling(size.Y / step) + 1;
        var field = new Heightfield(new Vector2(min.X - Margin, min.Z - Margin), step, columns, rows);

        var baseHeight = path.Samples.Average(s => s.Position.Y);
        var offset = new Vector2(seed * 17.3f % 97f, seed * 31.7f % 89f);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var x = field.Origin.X + c * step;
                var z = field.Origin.Y + r * step;
                field.Heights[r * columns + c] = baseHeight + theme.HillHeight * Hills(x / theme.HillSize + offset.X, z / theme.HillSize + offset.Y);
            }
        var lakes = PlanLakes(path, theme, field, seed);
        for (var k = 0; k < field.Heights.Length; k++)
            foreach (var lake in lakes)
                field.Heights[k] = DigLake(field.Heights[k], lake, field.Origin.X + k % columns * step, field.Origin.Y + k / columns * step);
        FlattenUnderRoad(path, field);
        return (field, lakes);
    }

    /// <summary>
    /// Lakes go where the whole basin and its shore stay clear of the road's level shelf; the water
    /// lies a little below the lowest point of the rim, so it never hangs above the land.
    /// </summary>
    static IReadOnlyList<WaterBody> PlanLakes(TrackPath path, TrackTheme theme, Heightfield field, int seed)
    {
        var lakes = new List<WaterBody>();
        if (theme.LakeCount == 0) return lakes;
        var proximity = new RoadProximity(path, 48f);
        var random = new Random(seed * 7919 + 1);
        var widest = path.Samples.Max(s => s.HalfWidth);
        var radius = theme.LakeRadius;
        // The lake's dug shore reaches 30 m past its edge; it must stop short of the road's level shelf.
        var clearance = radius + widest + Plateau + LakeShore + 5f;
        var extentX = (field.Columns - 1) * field.Step;
        var extentZ = (field.Rows - 1) * field.Step;
        for (var attempt = 0; attempt < 400 && lakes.Count < theme.LakeCount; attempt++)
        {
            var x = field.Origin.X + radius + (float)random.NextDouble() * (extentX - 2f * radius);
            var z = field.Origin.Y + radius + (float)random.NextDouble() * (extentZ - 2f * radius);
            var centre = new Vector3(x, 0f, z);
            if (proximity.Nearest(centre, clearance) is not null) continue;
            if (lakes.Any(l => Vector2.Distance(new(l.Center.X, l.Center.Z), new(x, z)) < l.Radius + radius + 40f)) continue;
            var rim = float.MaxValue;
            for (var k = 0; k < 24; k++)
            {
                var a = k * MathF.Tau / 24f;
                rim = MathF.Min(rim, field.HeightAt(x + MathF.Cos(a) * radius, z + MathF.Sin(a) * radius));
            }
            // The road's shelf pulls the land near it down toward the road: keep the water below that too.
            if (proximity.Nearest(centre, clearance + Blend) is { } road) rim = MathF.Min(rim, road.RoadHeight - UnderVerge);
            lakes.Add(new WaterBody(new Vector3(x, rim - 0.5f, z), radius));
        }
        return lakes;
    }

    /// <summary>Two octaves of noise centred on 0, so hills rise and dips fall about the road's mean height.</summary>
    static float Hills(float x, float z) =>
        (Perlin.Noise(x, z) - 0.5f) * 2f + (Perlin.Noise(x * 3.1f + 5.2f, z * 3.1f + 1.3f) - 0.5f) * 0.5f;

    static float DigLake(float h, WaterBody lake, float x, float z)
    {
        var d = Vector2.Distance(new Vector2(x, z), new Vector2(lake.Center.X, lake.Center.Z));
        var bed = lake.Center.Y - LakeDepth;
        var t = Smooth((d - lake.Radius * 0.8f) / (lake.Radius * 0.2f + LakeShore));
        return MathF.Min(h, float.Lerp(bed, h, t));
    }

    /// <summary>
    /// Every grid point within reach of the road takes the road's nearest sample (splatted from the samples,
    /// which is far cheaper than a search per point), then eases from just under the road into the hills.
    /// </summary>
    static void FlattenUnderRoad(TrackPath path, Heightfield field)
    {
        var proximity = new RoadProximity(path);
        var count = field.Columns * field.Rows;
        var nearest = new int[count];
        var nearestSq = new float[count];
        Array.Fill(nearest, -1);
        Array.Fill(nearestSq, float.MaxValue);
        for (var i = 0; i < path.Count; i++)
        {
            var s = path[i];
            var reach = s.HalfWidth + Plateau + Blend;
            int c0 = Column(field, s.Position.X - reach), c1 = Column(field, s.Position.X + reach);
            int r0 = Row(field, s.Position.Z - reach), r1 = Row(field, s.Position.Z + reach);
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++)
                {
                    var dx = field.Origin.X + c * field.Step - s.Position.X;
                    var dz = field.Origin.Y + r * field.Step - s.Position.Z;
                    var sq = dx * dx + dz * dz;
                    var k = r * field.Columns + c;
                    if (sq < nearestSq[k] && sq <= reach * reach) { nearestSq[k] = sq; nearest[k] = i; }
                }
        }

        for (var k = 0; k < count; k++)
        {
            if (nearest[k] < 0) continue;
            var c = k % field.Columns;
            var r = k / field.Columns;
            var point = new Vector3(field.Origin.X + c * field.Step, 0f, field.Origin.Y + r * field.Step);
            var hit = proximity.Refine(point, nearest[k]);
            field.Heights[k] = RoadSide(path[hit.SampleIndex], hit, field.Heights[k]);
        }
    }

    /// <summary>Height beside the road: under the asphalt, down the verge, a level shelf for the walls, then the hills.</summary>
    static float RoadSide(TrackSample s, RoadHit hit, float hills)
    {
        var d = MathF.Abs(hit.Lateral);
        var edge = s.HalfWidth + RoadBuilder.KerbWidth;
        var road = hit.RoadHeight;
        if (d <= edge) return road - UnderRoad;
        if (d <= edge + RoadBuilder.VergeWidth)
            return road - float.Lerp(UnderRoad, UnderVerge, (d - edge) / RoadBuilder.VergeWidth);
        var shelf = road - UnderVerge;
        var t = Smooth((d - s.HalfWidth - Plateau) / Blend);
        return float.Lerp(shelf, hills, t);
    }

    static int Column(Heightfield f, float x) => Math.Clamp((int)MathF.Round((x - f.Origin.X) / f.Step), 0, f.Columns - 1);
    static int Row(Heightfield f, float z) => Math.Clamp((int)MathF.Round((z - f.Origin.Y) / f.Step), 0, f.Rows - 1);

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The heightfield as square tiles of meshes, each well below the vertex limit.</summary>
    public static IReadOnlyList<MeshData> Mesh(Heightfield field)
    {
        var b = new ChunkedMeshBuilder();
        for (var r0 = 0; r0 < field.Rows - 1; r0 += TileCells)
            for (var c0 = 0; c0 < field.Columns - 1; c0 += TileCells)
            {
                var r1 = Math.Min(r0 + TileCells, field.Rows - 1);
                var c1 = Math.Min(c0 + TileCells, field.Columns - 1);
                var width = c1 - c0 + 1;
                var start = b.BeginPatch(width * (r1 - r0 + 1));
                for (var r = r0; r <= r1; r++)
                    for (var c = c0; c <= c1; c++)
                        b.Vertex(field.Point(c, r), Normal(field, c, r), Uv(field, c, r));
                for (var r = 0; r < r1 - r0; r++)
                    for (var c = 0; c < c1 - c0; c++)
                    {
                        // Rows run toward +z and columns toward +x: column c is left of c + 1 looking along +z.
                        var a = start + r * width + c;
                        b.Quad(a, a + width, a + width + 1, a + 1);
                    }
            }
        return b.Finish();
    }

    /// <summary>Grid cells along one side of a drawn tile of land: a multiple of the coarsest version's step.</summary>
    public const int DrawTileCells = 24;

    /// <summary>Grid points from one vertex to the next in each drawn version of a tile, the most detailed first.</summary>
    public static readonly IReadOnlyList<int> VersionSteps = [1, 2, 4];

    const float SkirtSlack = 1f;

    /// <summary>
    /// The land as square tiles for drawing, each in the versions of <see cref="VersionSteps"/>. A coarser
    /// version takes at each of its points the lowest ground around it, so it lies wholly below the detailed
    /// land and never rises through the road in the distance; skirts hanging from the edges of the finer
    /// versions fill the step down to a coarser neighbour, so the land shows no gap between them.
    /// </summary>
    public static IReadOnlyList<MeshData[]> Tiles(Heightfield field)
    {
        var tiles = new List<MeshData[]>();
        var coarsest = VersionSteps[^1];
        for (var r0 = 0; r0 < field.Rows - 1; r0 += DrawTileCells)
            for (var c0 = 0; c0 < field.Columns - 1; c0 += DrawTileCells)
            {
                var r1 = Math.Min(r0 + DrawTileCells, field.Rows - 1);
                var c1 = Math.Min(c0 + DrawTileCells, field.Columns - 1);
                var skirt = SkirtDepth(field, c0, c1, r0, r1, coarsest);
                var versions = new MeshData[VersionSteps.Count];
                for (var v = 0; v < versions.Length; v++)
                    versions[v] = TileVersion(field, Line(c0, c1, VersionSteps[v]), Line(r0, r1, VersionSteps[v]), VersionSteps[v],
                        v < versions.Length - 1 ? skirt : 0f);
                tiles.Add(versions);
            }
        return tiles;
    }

    /// <summary>Grid lines from <paramref name="first"/> to <paramref name="last"/> every <paramref name="step"/>, the last always included.</summary>
    static int[] Line(int first, int last, int step)
    {
        var line = new List<int>();
        for (var i = first; i < last; i += step) line.Add(i);
        line.Add(last);
        return [.. line];
    }

    static MeshData TileVersion(Heightfield field, int[] columns, int[] rows, int step, float skirt)
    {
        var edge = 2 * (columns.Length + rows.Length);
        var b = new ChunkedMeshBuilder();
        var start = b.BeginPatch(columns.Length * rows.Length + (skirt > 0f ? 2 * edge : 0));
        foreach (var r in rows)
            foreach (var c in columns)
                b.Vertex(Point(field, c, r, step), Normal(field, c, r), Uv(field, c, r));
        var width = columns.Length;
        for (var r = 0; r < rows.Length - 1; r++)
            for (var c = 0; c < width - 1; c++)
            {
                var a = start + r * width + c;
                b.Quad(a, a + width, a + width + 1, a + 1);
            }
        if (skirt > 0f)
        {
            // Round the edge with the outside on the left of the walk, so each hanging quad faces out.
            Skirt(b, field, step, skirt, columns.Select(c => (c, rows[0])));
            Skirt(b, field, step, skirt, rows.Select(r => (columns[^1], r)));
            Skirt(b, field, step, skirt, columns.Reverse().Select(c => (c, rows[^1])));
            Skirt(b, field, step, skirt, rows.Reverse().Select(r => (columns[0], r)));
        }
        return b.Finish().Single();
    }

    static void Skirt(ChunkedMeshBuilder b, Heightfield field, int step, float depth, IEnumerable<(int Column, int Row)> walk)
    {
        var points = walk.ToArray();
        var first = b.BeginPatch(2 * points.Length);
        foreach (var (c, r) in points)
        {
            var top = Point(field, c, r, step);
            b.Vertex(top, Normal(field, c, r), Uv(field, c, r));
            b.Vertex(top - Vector3.UnitY * depth, Normal(field, c, r), Uv(field, c, r));
        }
        for (var k = 0; k < points.Length - 1; k++)
        {
            var top = first + 2 * k;
            b.Quad(top, top + 2, top + 3, top + 1);
        }
    }

    /// <summary>How far the coarsest version can lie below the land along a tile's edges, and a little more.</summary>
    static float SkirtDepth(Heightfield field, int c0, int c1, int r0, int r1, int coarsest)
    {
        var depth = 0f;
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
                if (r == r0 || r == r1 || c == c0 || c == c1)
                    depth = MathF.Max(depth, field[c, r] - Lowest(field, c, r, coarsest));
        return depth + SkirtSlack;
    }

    /// <summary>A version's point: the grid point itself in the detailed version, else the lowest ground within one step of it.</summary>
    static Vector3 Point(Heightfield field, int c, int r, int step) => field.Point(c, r) with { Y = Lowest(field, c, r, step) };

    static float Lowest(Heightfield field, int c, int r, int step)
    {
        if (step == 1) return field[c, r];
        var lowest = float.MaxValue;
        for (var y = Math.Max(0, r - step); y <= Math.Min(field.Rows - 1, r + step); y++)
            for (var x = Math.Max(0, c - step); x <= Math.Min(field.Columns - 1, c + step); x++)
                lowest = MathF.Min(lowest, field[x, y]);
        return lowest;
    }

    static Vector2 Uv(Heightfield field, int c, int r) => new(c * field.Step / 8f, r * field.Step / 8f);

    static Vector3 Normal(Heightfield f, int c, int r)
    {
        var dx = f[Math.Min(c + 1, f.Columns - 1), r] - f[Math.Max(c - 1, 0), r];
        var dz = f[c, Math.Min(r + 1, f.Rows - 1)] - f[c, Math.Max(r - 1, 0)];
        return Vector3.Normalize(new Vector3(-dx, 2f * f.Step, -dz));
    }
}
