using System.Numerics;

namespace Apex.Content.Tracks;

/// <summary>Where a ground point lies relative to the road: how far from the centre line and at what height.</summary>
public readonly record struct RoadHit(float Distance, float Lateral, float RoadHeight, int SampleIndex);

/// <summary>
/// Answers "how far is this point from the road?" quickly, through a grid of the centre-line samples.
/// Terrain flattening and scenery placement ask it for every vertex and every candidate.
/// </summary>
public sealed class RoadProximity
{
    readonly TrackPath path;
    readonly float cellSize;
    readonly Dictionary<(int, int), List<int>> cells = new();

    public RoadProximity(TrackPath path, float cellSize = 16f)
    {
        this.path = path;
        this.cellSize = cellSize;
        for (var i = 0; i < path.Count; i++)
        {
            var key = Cell(path[i].Position);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(i);
        }
    }

    (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));

    /// <summary>
    /// The nearest point of the centre line within <paramref name="searchRadius"/> in the ground plane,
    /// or null when the road is further away than that.
    /// </summary>
    public RoadHit? Nearest(Vector3 point, float searchRadius)
    {
        var (cx, cz) = Cell(point);
        var reach = (int)MathF.Ceiling(searchRadius / cellSize);
        var best = -1;
        var bestSq = searchRadius * searchRadius;
        for (var x = cx - reach; x <= cx + reach; x++)
            for (var z = cz - reach; z <= cz + reach; z++)
            {
                if (!cells.TryGetValue((x, z), out var list)) continue;
                foreach (var i in list)
                {
                    var sq = FlatDistanceSquared(path[i].Position, point);
                    if (sq < bestSq) { bestSq = sq; best = i; }
                }
            }
        if (best < 0) return null;

        // Refine on the two segments beside the nearest sample: samples are a couple of metres apart.
        var hit = Refine(point, best);
        return hit.Distance <= searchRadius ? hit : null;
    }

    /// <summary>The nearest point near a sample already known to be the closest one.</summary>
    public RoadHit Refine(Vector3 point, int nearestSample)
    {
        var hit = OnSegment(point, nearestSample, nearestSample + 1);
        var other = OnSegment(point, nearestSample - 1, nearestSample);
        return other.Distance < hit.Distance ? other : hit;
    }

    RoadHit OnSegment(Vector3 point, int from, int to)
    {
        var a = path[from];
        var b = path[to];
        var ab = new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z);
        var ap = new Vector2(point.X - a.Position.X, point.Z - a.Position.Z);
        var t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        var centre = Vector3.Lerp(a.Position, b.Position, t);
        var right = Vector3.Lerp(a.Right, b.Right, t);
        var offset = point - centre;
        var flatRight = new Vector2(right.X, right.Z);
        var lateral = Vector2.Dot(new Vector2(offset.X, offset.Z), Vector2.Normalize(flatRight));
        // Height of the (possibly banked) surface at that lateral offset.
        var height = centre.Y + right.Y / MathF.Max(flatRight.Length(), 1e-3f) * lateral;
        var index = t < 0.5f ? from : to;
        index = ((index % path.Count) + path.Count) % path.Count;
        return new RoadHit(new Vector2(offset.X, offset.Z).Length(), lateral, height, index);
    }

    static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
