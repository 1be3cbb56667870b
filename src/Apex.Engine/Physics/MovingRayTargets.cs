using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// The shapes of the moving bodies as bounding spheres sorted along the ground axis they spread most on: a
/// hundred racers cast hundreds of rays a step, and a ray then looks only at the spheres beside its own
/// stretch of that axis, each turned away in a few multiplications. Taken afresh after anything may have moved.
/// </summary>
sealed class MovingRayTargets
{
    struct Target
    {
        public Vector4 Sphere;
        public ColliderShape Shape;
        public RigidBody Owner;
    }

    Target[] targets = [];
    float[] keys = [];
    int count;
    bool stale = true, alongX;
    float largestRadius;

    public void MarkStale() => stale = true;

    public void Cast(List<RigidBody> bodies, Vector3 origin, Vector3 dir, int layerMask, RigidBody? ignore, ref ClosestHit best)
    {
        if (stale) Take(bodies);
        if (count == 0) return;
        var o = alongX ? origin.X : origin.Z;
        var d = alongX ? dir.X : dir.Z;
        var reach = float.IsFinite(best.Distance) ? d * best.Distance : (d < 0f ? float.NegativeInfinity : d > 0f ? float.PositiveInfinity : 0f);
        var low = MathF.Min(o, o + reach) - largestRadius;
        var high = MathF.Max(o, o + reach) + largestRadius;
        for (var i = FirstAtOrAbove(low); i < count && keys[i] <= high; i++)
        {
            ref var t = ref targets[i];
            var s = t.Sphere;
            var toCentre = new Vector3(s.X, s.Y, s.Z) - origin;
            var along = Vector3.Dot(toCentre, dir);
            var r = s.W;
            if (along + r < 0f || along - r > best.Distance || toCentre.LengthSquared() - along * along > r * r) continue;
            if (t.Owner == ignore || (layerMask & (1 << t.Shape.Collider.SceneObject.Layer)) == 0) continue;
            var box = t.Shape.WorldBoundingBox;
            float enter = 0f, exit = best.Distance;
            if (!StaticRayIndex.ClipToBox(origin, dir, box.Min, box.Max, ref enter, ref exit)) continue;
            // A ray that starts inside a shape does not hit it (Jitter2 reports that at distance 0 with no
            // normal), so a sensor cast from a racer's own centre sees what is around it rather than the racer.
            if (t.Shape.RayCast(origin, dir, out var normal, out var lambda) && ((Vector3)normal).LengthSquared() > 0f)
                best.Offer(lambda, normal, t.Shape.Collider);
        }
    }

    int FirstAtOrAbove(float key)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid] < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    void Take(List<RigidBody> bodies)
    {
        stale = false;
        var needed = 0;
        foreach (var rb in bodies) needed += rb.shapes.Count;
        if (targets.Length < needed)
        {
            targets = new Target[Math.Max(needed, targets.Length * 2)];
            keys = new float[targets.Length];
        }
        Array.Clear(targets, needed, targets.Length - needed);
        count = 0;
        largestRadius = 0f;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var rb in bodies)
            foreach (var shape in rb.shapes)
            {
                var box = shape.WorldBoundingBox;
                Vector3 lo = box.Min, hi = box.Max;
                var centre = (lo + hi) * 0.5f;
                var radius = Vector3.Distance(lo, hi) * 0.5f;
                largestRadius = MathF.Max(largestRadius, radius);
                min = Vector2.Min(min, new Vector2(centre.X, centre.Z));
                max = Vector2.Max(max, new Vector2(centre.X, centre.Z));
                targets[count++] = new Target { Sphere = new Vector4(centre, radius), Shape = shape, Owner = rb };
            }
        alongX = max.X - min.X >= max.Y - min.Y;
        for (var i = 0; i < count; i++) keys[i] = alongX ? targets[i].Sphere.X : targets[i].Sphere.Z;
        Array.Sort(keys, targets, 0, count);
    }
}
