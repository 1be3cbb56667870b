using System.Numerics;

namespace Apex.Content.Tracks;

/// <summary>
/// A closed centripetal Catmull-Rom curve through control points. The centripetal form never loops or
/// overshoots between points that are unevenly spaced, which hand-laid tracks always are.
/// </summary>
public static class CatmullRomLoop
{
    const float Alpha = 0.5f;

    /// <summary>Point on segment <paramref name="segment"/> (from control point k to k + 1) at t in [0, 1].</summary>
    public static Vector3 Evaluate(IReadOnlyList<ControlPoint> points, int segment, float t)
    {
        var n = points.Count;
        var p0 = points[(segment - 1 + n) % n].Position;
        var p1 = points[segment % n].Position;
        var p2 = points[(segment + 1) % n].Position;
        var p3 = points[(segment + 2) % n].Position;

        // Barry-Goldman pyramid with knot gaps of |d|^alpha.
        var t0 = 0f;
        var t1 = t0 + Knot(p0, p1);
        var t2 = t1 + Knot(p1, p2);
        var t3 = t2 + Knot(p2, p3);
        var u = t1 + (t2 - t1) * t;

        var a1 = Blend(p0, p1, t0, t1, u);
        var a2 = Blend(p1, p2, t1, t2, u);
        var a3 = Blend(p2, p3, t2, t3, u);
        var b1 = Blend(a1, a2, t0, t2, u);
        var b2 = Blend(a2, a3, t1, t3, u);
        return Blend(b1, b2, t1, t2, u);
    }

    static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Pow(Vector3.DistanceSquared(a, b), Alpha * 0.5f), 1e-4f);

    static Vector3 Blend(Vector3 a, Vector3 b, float ta, float tb, float u) =>
        (tb - u) / (tb - ta) * a + (u - ta) / (tb - ta) * b;

    /// <summary>
    /// Samples the loop every <paramref name="spacing"/> metres of arc length (the spacing is adjusted so the
    /// loop divides into whole steps). Width and banking ease smoothly from one control point to the next.
    /// </summary>
    public static TrackPath Sample(IReadOnlyList<ControlPoint> points, float spacing)
    {
        if (points.Count < 3) throw new ArgumentException("A closed track needs at least three control points.", nameof(points));
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "Spacing must be positive.");

        // A fine polyline first (a fifth of the spacing), remembering the segment and fraction of each point
        // for width and banking.
        var n = points.Count;
        var steps = new int[n + 1];
        for (var s = 0; s < n; s++)
        {
            var chord = Vector3.Distance(points[s].Position, points[(s + 1) % n].Position);
            steps[s + 1] = steps[s] + Math.Clamp((int)MathF.Ceiling(chord * 5f / spacing), 8, 20000);
        }
        var fine = new Vector3[steps[n] + 1];
        var param = new float[fine.Length];
        var arc = new float[fine.Length];
        for (var s = 0; s < n; s++)
        {
            var segmentSteps = steps[s + 1] - steps[s];
            for (var k = 0; k < segmentSteps; k++)
            {
                fine[steps[s] + k] = Evaluate(points, s, k / (float)segmentSteps);
                param[steps[s] + k] = s + k / (float)segmentSteps;
            }
        }
        fine[^1] = fine[0];
        param[^1] = n;
        for (var i = 1; i < fine.Length; i++) arc[i] = arc[i - 1] + Vector3.Distance(fine[i - 1], fine[i]);

        var length = arc[^1];
        var count = Math.Max(3, (int)MathF.Round(length / spacing));
        var step = length / count;
        var samples = new TrackPath.RawSample[count];
        var j = 0;
        for (var i = 0; i < count; i++)
        {
            var d = i * step;
            while (arc[j + 1] < d) j++;
            var f = arc[j + 1] > arc[j] ? (d - arc[j]) / (arc[j + 1] - arc[j]) : 0f;
            var position = Vector3.Lerp(fine[j], fine[j + 1], f);
            var at = float.Lerp(param[j], param[j + 1], f);
            var segment = Math.Min((int)at, n - 1);
            var ease = Smooth(at - segment);
            var a = points[segment];
            var b = points[(segment + 1) % n];
            samples[i] = new TrackPath.RawSample(position, float.Lerp(a.Width, b.Width, ease), float.Lerp(a.Banking, b.Banking, ease));
        }
        return new TrackPath(samples, step);
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);
}
