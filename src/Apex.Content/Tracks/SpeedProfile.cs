namespace Apex.Content.Tracks;

/// <summary>
/// How fast a rider gets round the track: it aims at a point 20 m plus half a second ahead and slows in
/// proportion to how far that point's heading has turned (full caution at 45 degrees), never takes a bend
/// faster than a fair lean allows, and gains and sheds speed at a bike's pace. Used to space time
/// checkpoints and to place speed traps and nitro gates.
/// </summary>
public sealed class SpeedProfile
{
    public const float Acceleration = 4.5f;
    public const float Braking = 8f;
    /// <summary>Sideways acceleration a rider holds through a bend, m/s²: well inside what the bikes can.</summary>
    public const float Grip = 12f;
    const float CautionAngle = 45f;

    readonly float[] speeds;
    readonly TrackPath path;

    /// <param name="topSpeed">metres per second</param>
    /// <param name="cautionSpeed">share of the top speed kept at full caution</param>
    public SpeedProfile(TrackPath path, float topSpeed, float cautionSpeed)
    {
        this.path = path;
        var n = path.Count;
        speeds = new float[n];
        for (var i = 0; i < n; i++)
        {
            // The look-ahead distance grows with speed, so settle the pair with a few rounds.
            var v = topSpeed;
            for (var round = 0; round < 4; round++)
            {
                var ahead = path.At(path[i].Distance + 20f + 0.5f * v);
                var angle = MathF.Acos(Math.Clamp(System.Numerics.Vector3.Dot(path[i].Forward, ahead.Forward), -1f, 1f)) * 180f / MathF.PI;
                var caution = Math.Clamp(angle / CautionAngle, 0f, 1f);
                v = topSpeed * (1f - (1f - cautionSpeed) * caution);
            }
            speeds[i] = MathF.Min(v, MathF.Sqrt(Grip / MathF.Max(MathF.Abs(path[i].Curvature), 1e-5f)));
        }
        // Braking backwards and accelerating forwards, twice round so the loop closes smoothly.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 2 * n - 1; i >= 0; i--)
            {
                var next = speeds[(i + 1) % n];
                speeds[i % n] = MathF.Min(speeds[i % n], MathF.Sqrt(next * next + 2f * Braking * path.Spacing));
            }
            for (var i = 1; i <= 2 * n; i++)
            {
                var prev = speeds[(i - 1) % n];
                speeds[i % n] = MathF.Min(speeds[i % n], MathF.Sqrt(prev * prev + 2f * Acceleration * path.Spacing));
            }
        }
    }

    public float SpeedAt(float distance) => speeds[path.IndexAt(distance)];

    /// <summary>Seconds to ride from one distance to a later one (wrapping over the lap line).</summary>
    public float TimeBetween(float from, float to)
    {
        var span = to - from;
        if (span < 0f) span += path.Length;
        var time = 0f;
        for (var d = 0f; d < span; d += path.Spacing) time += path.Spacing / MathF.Max(SpeedAt(from + d), 1f);
        return time;
    }

    /// <summary>Seconds from a standstill <paramref name="behind"/> metres before distance 0 to distance <paramref name="to"/>.</summary>
    public float TimeFromStandstill(float behind, float to)
    {
        var v = 0f;
        var time = 0f;
        for (var d = -behind; d < to; d += path.Spacing)
        {
            var limit = SpeedAt(d);
            var next = MathF.Min(limit, MathF.Sqrt(v * v + 2f * Acceleration * path.Spacing));
            time += path.Spacing / MathF.Max((v + next) * 0.5f, 0.5f);
            v = next;
        }
        return time;
    }
}
