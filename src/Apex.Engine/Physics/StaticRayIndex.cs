using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Apex.Engine;

/// <summary>The closest hit a ray has found so far, shared by the static and the moving half of a query.</summary>
struct ClosestHit(float maxDistance)
{
    public float Distance = maxDistance;
    public Vector3 Normal;
    public Collider? Collider;

    public void Offer(float distance, Vector3 normal, Collider collider)
    {
        if (!(distance < Distance)) return;
        Distance = distance;
        Normal = normal;
        Collider = collider;
    }
}

/// <summary>
/// The static shapes bucketed in columns of a grid over the ground plane, so a ray tests only the triangles
/// of the columns it crosses, nearest first. Wheels, slipstreams and sensors cast thousands of short rays a
/// second against a track of tens of thousands of triangles; the broadphase tree made each cost microseconds.
/// Rebuilt on the first ray after a static collider comes, goes or moves.
/// </summary>
sealed class StaticRayIndex
{
    const float CellSize = 4f;
    const int MaxCells = 1 << 20;
    // A shape spread over more columns than this (a whole-level floor) is tested by every ray instead.
    const int MaxColumnsPerShape = 256;
    const float EdgeMargin = 1e-3f;

    bool stale = true;
    float minX, minZ, cell;
    int columnsX, columnsZ;
    Vector3 boundsMin, boundsMax;
    // Per entry: a triangle (a, b, c) or another shape, its bounding box, and its collider (layer and owner).
    Triangle[] corners = [];
    Vector3[] boxLow = [], boxHigh = [];
    RigidBodyShape?[] shapes = [];
    Collider[] owners = [];
    int[] columnStart = [], wide = [];
    // Each column's entries with their boxes beside them: a ray reads a column's boxes in one run instead of
    // hopping over megabytes of the whole track's boxes (the hops, not the tests, were most of a ray's cost).
    // An entry in two columns a ray crosses is tested twice, to the same result, which costs less than marking it.
    ColumnEntry[] columnEntries = [];
    // The lowest and highest point of each column's entries: a sensor ray over a flat stretch of road passes
    // over whole columns without reading their entries.
    Vector2[] columnHeights = [];

    struct Triangle
    {
        public Vector3 A, B, C;
    }

    struct ColumnEntry
    {
        public Vector3 Low, High;
        public int Entry;
    }
    // Triangles come first in the entries, the other shapes after them.
    int entryCount, triangleCount;

    public void MarkStale() => stale = true;

    public void Cast(List<Collider> statics, Vector3 origin, Vector3 dir, int layerMask, ref ClosestHit best)
    {
        if (stale) Build(statics);
        if (entryCount == 0) return;
        foreach (var e in wide) Test(e, origin, dir, layerMask, ref best);
        var t0 = 0f;
        var t1 = best.Distance;
        if (!ClipToBox(origin, dir, boundsMin, boundsMax, ref t0, ref t1)) return;
        Walk(origin, dir, t0, t1, layerMask, ref best);
    }

    /// <summary>Visits the columns under the ray from t0 to t1 in order, stopping once a hit is nearer than the next column.</summary>
    void Walk(Vector3 origin, Vector3 dir, float t0, float t1, int layerMask, ref ClosestHit best)
    {
        var start = origin + dir * t0;
        var x = Math.Clamp((int)MathF.Floor((start.X - minX) / cell), 0, columnsX - 1);
        var z = Math.Clamp((int)MathF.Floor((start.Z - minZ) / cell), 0, columnsZ - 1);
        Axis(dir.X, origin.X, minX, x, out var stepX, out var nextX, out var deltaX);
        Axis(dir.Z, origin.Z, minZ, z, out var stepZ, out var nextZ, out var deltaZ);
        var enter = t0;
        while (true)
        {
            // Only entries whose boxes meet the piece of the ray over this column can be hit in it.
            var exit = MathF.Min(nextX, nextZ);
            var p0 = origin + dir * enter;
            var p1 = origin + dir * MathF.Min(exit, MathF.Min(t1, best.Distance));
            var low = Vector3.Min(p0, p1);
            var high = Vector3.Max(p0, p1);
            var column = z * columnsX + x;
            ref var height = ref columnHeights[column];
            if (height.X <= high.Y && height.Y >= low.Y)
            {
                for (var k = columnStart[column]; k < columnStart[column + 1]; k++)
                {
                    ref var entry = ref columnEntries[k];
                    ref var l = ref entry.Low;
                    ref var h = ref entry.High;
                    if (l.Y <= high.Y && h.Y >= low.Y && l.X <= high.X && h.X >= low.X && l.Z <= high.Z && h.Z >= low.Z)
                        Test(entry.Entry, origin, dir, layerMask, ref best);
                }
            }
            if (best.Distance <= exit || exit > t1) return;
            enter = exit;
            if (nextX < nextZ)
            {
                x += stepX;
                if ((uint)x >= (uint)columnsX) return;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                if ((uint)z >= (uint)columnsZ) return;
                nextZ += deltaZ;
            }
        }
    }

    void Axis(float d, float o, float min, int index, out int step, out float next, out float delta)
    {
        if (MathF.Abs(d) < 1e-9f)
        {
            step = 0;
            next = delta = float.PositiveInfinity;
            return;
        }
        step = d > 0f ? 1 : -1;
        var boundary = min + (index + (d > 0f ? 1 : 0)) * cell;
        next = (boundary - o) / d;
        delta = cell / MathF.Abs(d);
    }

    void Test(int e, Vector3 origin, Vector3 dir, int layerMask, ref ClosestHit best)
    {
        if (e < triangleCount)
        {
            TestTriangle(e, origin, dir, layerMask, ref best);
            return;
        }
        var owner = owners[e];
        if ((layerMask & (1 << owner.SceneObject.Layer)) == 0) return;
        // Jitter2's shape test is meant for rays that meet the shape's box: it can report far-off hits otherwise.
        float enter = 0f, exit = best.Distance;
        if (!ClipToBox(origin, dir, boxLow[e], boxHigh[e], ref enter, ref exit)) return;
        // As with moving shapes, a ray that starts inside one does not hit it.
        if (shapes[e]!.RayCast(origin, dir, out var n, out var lambda) && ((Vector3)n).LengthSquared() > 0f)
            best.Offer(lambda, n, owner);
    }

    // The owner's layer and the normal are worked out only for a hit that would be the nearest: most triangles
    // tested are missed.
    void TestTriangle(int e, Vector3 origin, Vector3 dir, int layerMask, ref ClosestHit best)
    {
        ref var t = ref corners[e];
        if (!RayTriangle(origin, dir, t.A, t.B, t.C, out var distance) || !(distance < best.Distance)) return;
        var owner = owners[e];
        if ((layerMask & (1 << owner.SceneObject.Layer)) == 0) return;
        var normal = Vector3.Normalize(Vector3.Cross(t.B - t.A, t.C - t.A));
        best.Offer(distance, Vector3.Dot(normal, dir) > 0f ? -normal : normal, owner);
    }

    /// <summary>Two-sided ray against triangle, edges inclusive (a ray must not slip between two triangles).</summary>
    static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        const float edge = 1e-5f;
        distance = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var t = origin - a;
        var u = Vector3.Dot(t, p) * inv;
        if (u < -edge || u > 1f + edge) return false;
        var q = Vector3.Cross(t, e1);
        var v = Vector3.Dot(dir, q) * inv;
        if (v < -edge || u + v > 1f + edge) return false;
        distance = Vector3.Dot(e2, q) * inv;
        return distance >= 0f;
    }

    /// <summary>Narrows [t0, t1] to the stretch of the ray inside the box; false when none is left.</summary>
    public static bool ClipToBox(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, ref float t0, ref float t1)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = dir[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var near = (min[axis] - o) / d;
            var far = (max[axis] - o) / d;
            if (near > far) (near, far) = (far, near);
            t0 = MathF.Max(t0, near);
            t1 = MathF.Min(t1, far);
            if (t0 > t1) return false;
        }
        return true;
    }

    void Build(List<Collider> statics)
    {
        stale = false;
        // Counted first and written straight into place: a track has over a hundred thousand triangles, and
        // building lists of them to copy from was a good part of a race's first frame.
        triangleCount = 0;
        entryCount = 0;
        foreach (var collider in statics)
            foreach (var shape in collider.staticBody!.Shapes)
            {
                entryCount++;
                if (shape is ColliderTriangle) triangleCount++;
            }
        corners = new Triangle[entryCount];
        shapes = new RigidBodyShape?[entryCount];
        owners = new Collider[entryCount];
        var lows = boxLow = new Vector3[entryCount];
        var highs = boxHigh = new Vector3[entryCount];
        int nextTriangle = 0, nextOther = triangleCount;
        foreach (var collider in statics)
            foreach (var shape in collider.staticBody!.Shapes)
            {
                if (shape is ColliderTriangle triangle)
                {
                    var i = nextTriangle++;
                    triangle.GetWorldVertices(out var ta, out var tb, out var tc);
                    corners[i] = new Triangle { A = ta, B = tb, C = tc };
                    owners[i] = collider;
                    lows[i] = Vector3.Min(ta, Vector3.Min(tb, tc)) - new Vector3(EdgeMargin);
                    highs[i] = Vector3.Max(ta, Vector3.Max(tb, tc)) + new Vector3(EdgeMargin);
                }
                else
                {
                    var i = nextOther++;
                    shapes[i] = shape;
                    owners[i] = collider;
                    var box = shape.WorldBoundingBox;
                    lows[i] = box.Min;
                    highs[i] = box.Max;
                }
            }
        if (entryCount == 0) return;

        boundsMin = new Vector3(float.PositiveInfinity);
        boundsMax = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < entryCount; i++)
        {
            boundsMin = Vector3.Min(boundsMin, lows[i]);
            boundsMax = Vector3.Max(boundsMax, highs[i]);
        }
        minX = boundsMin.X;
        minZ = boundsMin.Z;
        var spanX = MathF.Max(boundsMax.X - minX, 1e-3f);
        var spanZ = MathF.Max(boundsMax.Z - minZ, 1e-3f);
        cell = MathF.Max(CellSize, MathF.Sqrt(spanX * spanZ / MaxCells));
        columnsX = Math.Max(1, (int)MathF.Ceiling(spanX / cell));
        columnsZ = Math.Max(1, (int)MathF.Ceiling(spanZ / cell));

        // Two passes: count each column's entries, then fill them in.
        columnStart = new int[columnsX * columnsZ + 1];
        var wideEntries = new List<int>();
        var spans = new (int X0, int X1, int Z0, int Z1)[entryCount];
        for (var i = 0; i < entryCount; i++)
        {
            var span = spans[i] = (Column(lows[i].X, minX, columnsX), Column(highs[i].X, minX, columnsX),
                Column(lows[i].Z, minZ, columnsZ), Column(highs[i].Z, minZ, columnsZ));
            if ((long)(span.X1 - span.X0 + 1) * (span.Z1 - span.Z0 + 1) > MaxColumnsPerShape)
            {
                wideEntries.Add(i);
                continue;
            }
            for (var z = span.Z0; z <= span.Z1; z++)
                for (var x = span.X0; x <= span.X1; x++)
                    columnStart[z * columnsX + x + 1]++;
        }
        wide = [.. wideEntries];
        for (var k = 1; k < columnStart.Length; k++) columnStart[k] += columnStart[k - 1];
        columnEntries = new ColumnEntry[columnStart[^1]];
        columnHeights = new Vector2[columnsX * columnsZ];
        Array.Fill(columnHeights, new Vector2(float.PositiveInfinity, float.NegativeInfinity));
        var fill = columnStart[..^1];
        for (var i = 0; i < entryCount; i++)
        {
            var span = spans[i];
            if ((long)(span.X1 - span.X0 + 1) * (span.Z1 - span.Z0 + 1) > MaxColumnsPerShape) continue;
            for (var z = span.Z0; z <= span.Z1; z++)
                for (var x = span.X0; x <= span.X1; x++)
                {
                    var column = z * columnsX + x;
                    columnEntries[fill[column]++] = new ColumnEntry { Low = lows[i], High = highs[i], Entry = i };
                    ref var height = ref columnHeights[column];
                    height = new Vector2(MathF.Min(height.X, lows[i].Y), MathF.Max(height.Y, highs[i].Y));
                }
        }
    }

    int Column(float v, float min, int count) => Math.Clamp((int)MathF.Floor((v - min) / cell), 0, count - 1);
}
