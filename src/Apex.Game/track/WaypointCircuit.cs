using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The closed racing line: a Catmull-Rom curve through the waypoints, looked up by distance along the loop.
/// Lookups keep their scratch values in fields, so two lookups on one route must not overlap.
/// </summary>
public class WaypointCircuit : Component
{
    public WaypointList waypointList = new();
    public float[] distances = [];
    public int numPoints;
    public Vector3[] points = [];

    public int p0n, p1n, p2n, p3n;
    public float i;
    public Vector3 P0, P1, P2, P3;

    public bool showPath = true;
    public float pathSmoothness = 100f;
    public Color pathColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    float length;

    // The running maximum of the distance table, for a binary search: its first entry reaching a distance is
    // the table's own first one (entries left at zero by a missing waypoint never come first).
    float[] reached = [];
    float[]? reachedOf;

    RouteBends? bends;

    /// <summary>The route's bends per 8 m, measured again whenever the waypoint tables or the length change.</summary>
    public RouteBends Bends => bends is { } measured && measured.Describes(this) ? measured : bends = new RouteBends(this);

    /// <summary>Loop length; filled by the first lookup unless set before it.</summary>
    public float Length
    {
        get => length;
        set => length = value;
    }

    public SceneObject?[] Waypoints => waypointList.items;

    protected override void OnCreated()
    {
        if (waypointList.items.Length >= 2) CachePositionsAndDistances();
        else Log.Error($"Route '{Name}' needs at least two waypoints; its lookups return the route's own position");
        numPoints = waypointList.items.Length;
        // The tables keep the designer's order; the list itself now mirrors the children.
        var children = Transform.Children;
        var items = new SceneObject?[children.Count];
        for (var k = 0; k < items.Length; k++) items[k] = children[k].SceneObject;
        waypointList.items = items;
    }

    public RoutePoint GetRoutePoint(float dist)
    {
        var p = GetRoutePosition(dist);
        var q = GetRoutePosition(dist + 0.1f);
        var delta = q - p;
        var size = delta.Length();
        return new RoutePoint(p, size > 0.00001f ? delta / size : Vector3.Zero);
    }

    public Vector3 GetRoutePosition(float dist)
    {
        if (distances.Length < 3) return Transform.Position;
        if (length == 0f) length = distances[^1];
        if (!(length > 0f)) return points[0];

        var d = dist - MathF.Floor(dist / length) * length;
        d = Math.Clamp(d, 0f, length);

        var point = FirstDistanceReaching(d);

        p1n = (point - 1 + numPoints) % numPoints;
        p2n = point;
        var from = distances[p1n];
        var to = distances[point];
        i = from == to ? 0f : Math.Clamp((d - from) / (to - from), 0f, 1f);

        p0n = (point - 2 + numPoints) % numPoints;
        p3n = (point + 1) % numPoints;
        p2n = point % numPoints;

        P0 = points[p0n];
        P1 = points[p1n];
        P2 = points[p2n];
        P3 = points[p3n];
        return CatmullRom(P0, P1, P2, P3, i);
    }

    /// <summary>Index of the first distance at or beyond <paramref name="d"/>; the last index when there is none.</summary>
    int FirstDistanceReaching(float d)
    {
        if (!ReferenceEquals(reachedOf, distances)) TabulateReached();
        int low = 0, high = reached.Length - 1;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (reached[middle] >= d) high = middle;
            else low = middle + 1;
        }
        return low;
    }

    void TabulateReached()
    {
        reached = new float[distances.Length];
        var most = float.NegativeInfinity;
        for (var k = 0; k < reached.Length; k++) reached[k] = most = MathF.Max(most, distances[k]);
        reachedOf = distances;
    }

    /// <summary>Editing aid: the waypoints become the route's direct children, sorted by name.</summary>
    public void AddWaypointsFromChildren()
    {
        var children = new List<SceneObject>();
        foreach (var child in Transform.Children) children.Add(child.SceneObject);
        children.Sort(new TransformNameComparer());
        waypointList.items = [.. children];
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * (t * t) + (-p0 + 3f * p1 - 3f * p2 + p3) * (t * t * t));

    void CachePositionsAndDistances()
    {
        var items = waypointList.items;
        var n = items.Length;
        points = new Vector3[n + 1];
        distances = new float[n + 1];
        var total = 0f;
        for (var k = 0; k <= n; k++)
        {
            var a = items[k % n];
            var b = items[(k + 1) % n];
            if (a is null || b is null) continue;
            var pa = a.Transform.Position;
            points[k] = pa;
            distances[k] = total;
            total += Vector3.Distance(pa, b.Transform.Position);
        }
    }
}
