using System.Numerics;

namespace Apex.Content.Tracks;

/// <summary>
/// The shape of a circuit: control points in any unit across the ground (x, z) with heights in metres (y),
/// scaled so the loop measures <see cref="Length"/> metres. Banking follows the bends by itself.
/// </summary>
public sealed record TrackLayout(string Name, float Length, float Width, IReadOnlyList<Vector3> Shape)
{
    const float BankPerCurvature = 600f;
    const float MaxBank = 7f;

    /// <summary>The shape scaled to length, with width and bend-following banking at every point.</summary>
    public IReadOnlyList<ControlPoint> ControlPoints()
    {
        var scale = 1f;
        IReadOnlyList<ControlPoint> points = Scaled(scale);
        // The length grows with the ground scale but not with the heights: settle it in a few rounds.
        for (var round = 0; round < 4; round++)
        {
            scale *= Length / CatmullRomLoop.Sample(points, 4f).Length;
            points = Scaled(scale);
        }
        return points;
    }

    ControlPoint[] Scaled(float scale)
    {
        var n = Shape.Count;
        var positions = Shape.Select(p => new Vector3(p.X * scale, p.Y, p.Z * scale)).ToArray();
        var points = new ControlPoint[n];
        for (var i = 0; i < n; i++)
        {
            var curvature = TrackPath.SignedCurvature(positions[(i - 1 + n) % n], positions[i], positions[(i + 1) % n]);
            points[i] = new ControlPoint(positions[i], Width, Math.Clamp(curvature * BankPerCurvature, -MaxBank, MaxBank));
        }
        return points;
    }

    /// <summary>
    /// A star-shaped loop: radius 1 plus cosine ripples (harmonic, amount, phase in degrees) round the
    /// centre, stretched by (sx, sz), with hills as sine waves (harmonic, metres, phase) along the way.
    /// A shape drawn this way can never cross itself.
    /// </summary>
    public static Vector3[] Polar(int points, float sx, float sz, (int K, float A, float Phase)[] ripples,
        (int K, float A, float Phase)[] hills)
    {
        var shape = new Vector3[points];
        for (var i = 0; i < points; i++)
        {
            // Clockwise seen from above, so the loop is driven turning right, like most circuits.
            var t = -i * MathF.Tau / points;
            var r = 1f + ripples.Sum(h => h.A * MathF.Cos(h.K * t + h.Phase * MathF.PI / 180f));
            var y = hills.Sum(h => h.A * MathF.Sin(h.K * t + h.Phase * MathF.PI / 180f));
            shape[i] = new Vector3(sx * r * MathF.Cos(t), y, sz * r * MathF.Sin(t));
        }
        return shape;
    }

    /// <summary>
    /// A street-like loop through corner points (x, z, height), each corner rounded by a true circular arc of
    /// <paramref name="radius"/> (in the corner points' unit) tangent to both streets. Points on the
    /// streets before and after each arc keep the curve straight between corners.
    /// </summary>
    public static Vector3[] Corners(float radius, params Vector3[] corners)
    {
        var n = corners.Length;
        Vector2 Flat(int i) => new(corners[(i + n) % n].X, corners[(i + n) % n].Z);
        Vector2 Direction(int from) => Vector2.Normalize(Flat(from + 1) - Flat(from));
        float EdgeLength(int from) => Vector2.Distance(Flat(from), Flat(from + 1));
        float Turn(int i) => MathF.Acos(Math.Clamp(Vector2.Dot(Direction(i - 1), Direction(i)), -1f, 1f));
        // How far back along each street the arc begins.
        var tangent = Enumerable.Range(0, n).Select(i => radius * MathF.Tan(Turn(i) * 0.5f)).ToArray();

        var shape = new List<Vector3>(n * 7);
        for (var i = 0; i < n; i++)
        {
            var here = corners[i];
            var dIn = Direction(i - 1);
            var dOut = Direction(i);
            var d = tangent[i];
            var freeIn = EdgeLength(i - 1) - d - tangent[(i - 1 + n) % n];
            var freeOut = EdgeLength(i) - d - tangent[(i + 1) % n];
            if (freeIn < 0f || freeOut < 0f) throw new ArgumentException("Corner radius too large for its streets.", nameof(radius));

            var height = here.Y;
            Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);
            var corner = Flat(i);
            shape.Add(At(corner - dIn * (d + 0.3f * freeIn), float.Lerp(height, corners[(i - 1 + n) % n].Y, 0.3f)));
            // The arc: turn the incoming direction toward the outgoing one about the arc's centre.
            var left = dIn.X * dOut.Y - dIn.Y * dOut.X > 0f ? 1f : -1f;
            var normal = new Vector2(-dIn.Y, dIn.X) * left;
            var start = corner - dIn * d;
            var centre = start + normal * radius;
            var spoke = start - centre;
            const int arcPoints = 5;
            for (var k = 0; k < arcPoints; k++)
            {
                var a = left * Turn(i) * k / (arcPoints - 1);
                var (sin, cos) = MathF.SinCos(a);
                shape.Add(At(centre + new Vector2(spoke.X * cos - spoke.Y * sin, spoke.X * sin + spoke.Y * cos), height));
            }
            shape.Add(At(corner + dOut * (d + 0.3f * freeOut), float.Lerp(height, corners[(i + 1) % n].Y, 0.3f)));
        }
        return shape.ToArray();
    }
}
