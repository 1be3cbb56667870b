using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>
/// One evenly spaced point of the centre line with its road frame: forward along the road, right across it
/// and up out of it, all three turned by the banking.
/// </summary>
public readonly record struct TrackSample(
    float Distance, Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up,
    float Width, float Banking, float Curvature)
{
    public float HalfWidth => Width * 0.5f;

    /// <summary>The road surface <paramref name="lateral"/> metres right of the centre (negative is left).</summary>
    public Vector3 Across(float lateral, float lift = 0f) => Position + Right * lateral + Up * lift;

    /// <summary>Facing along the road, level with the world (no banking), as grid slots and gates want.</summary>
    public Quaternion Heading => Rotation.LookRotation(new Vector3(Forward.X, 0f, Forward.Z));
}

/// <summary>The closed centre line of a track, sampled at one arc-length step all round.</summary>
public sealed class TrackPath
{
    internal readonly record struct RawSample(Vector3 Position, float Width, float Banking);

    const float CurvatureBase = 8f;

    readonly TrackSample[] samples;

    public float Length { get; }
    public float Spacing { get; }
    public IReadOnlyList<TrackSample> Samples => samples;
    public int Count => samples.Length;

    internal TrackPath(RawSample[] raw, float spacing)
    {
        Spacing = spacing;
        Length = spacing * raw.Length;
        var n = raw.Length;
        samples = new TrackSample[n];
        for (var i = 0; i < n; i++)
        {
            var prev = raw[(i - 1 + n) % n].Position;
            var next = raw[(i + 1) % n].Position;
            var forward = Vector3.Normalize(next - prev);
            var flatRight = Mathx.Normalized(Vector3.Cross(Vector3.UnitY, forward));
            var flatUp = Vector3.Cross(forward, flatRight);
            // Positive banking lifts the left edge: turn right and up about forward.
            var bank = Rotation.AngleAxis(-raw[i].Banking, forward);
            var right = Vector3.Transform(flatRight, bank);
            var up = Vector3.Transform(flatUp, bank);
            // Curvature over a longer base than one step, so it measures the bend and not the sampling.
            var reach = Math.Max(1, (int)MathF.Round(CurvatureBase / spacing));
            var curvature = SignedCurvature(raw[(i - reach + n) % n].Position, raw[i].Position, raw[(i + reach) % n].Position);
            samples[i] = new TrackSample(i * spacing, raw[i].Position, forward, right, up, raw[i].Width, raw[i].Banking, curvature);
        }
    }

    /// <summary>Curvature in the ground plane (1 / radius) through three points, positive when the road bends right.</summary>
    internal static float SignedCurvature(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var bc = new Vector2(c.X - b.X, c.Z - b.Z);
        var ac = new Vector2(c.X - a.X, c.Z - a.Z);
        var cross = ab.X * bc.Y - ab.Y * bc.X;
        var denominator = ab.Length() * bc.Length() * ac.Length();
        // Turning toward +x from +z is a right turn: that is a negative cross product in (x, z).
        return denominator < 1e-6f ? 0f : -2f * cross / denominator;
    }

    public TrackSample this[int index] => samples[((index % samples.Length) + samples.Length) % samples.Length];

    /// <summary>Index of the sample at or just before a distance, wrapped onto the loop.</summary>
    public int IndexAt(float distance) => (int)MathF.Floor(Wrap(distance) / Spacing) % samples.Length;

    public float Wrap(float distance) => Mathx.Repeat(distance, Length) % Length;

    /// <summary>The road frame at any distance, between samples by straight interpolation.</summary>
    public TrackSample At(float distance)
    {
        var d = Wrap(distance);
        var i = (int)MathF.Floor(d / Spacing) % samples.Length;
        var a = samples[i];
        var b = this[i + 1];
        var f = Math.Clamp((d - a.Distance) / Spacing, 0f, 1f);
        return new TrackSample(d,
            Vector3.Lerp(a.Position, b.Position, f),
            Mathx.Normalized(Vector3.Lerp(a.Forward, b.Forward, f)),
            Mathx.Normalized(Vector3.Lerp(a.Right, b.Right, f)),
            Mathx.Normalized(Vector3.Lerp(a.Up, b.Up, f)),
            float.Lerp(a.Width, b.Width, f), float.Lerp(a.Banking, b.Banking, f), float.Lerp(a.Curvature, b.Curvature, f));
    }

    /// <summary>
    /// The same loop with distance 0 moved to the sample at or just before <paramref name="distance"/>
    /// (so the lap line can sit wherever the layout wants it). <paramref name="reverse"/> runs it the other way.
    /// </summary>
    public TrackPath Rebased(float distance, bool reverse = false)
    {
        var start = IndexAt(distance);
        var n = samples.Length;
        var raw = new RawSample[n];
        for (var i = 0; i < n; i++)
        {
            var s = this[reverse ? start - i : start + i];
            // Driven the other way, a left-lifting bank becomes a right-lifting one.
            raw[i] = new RawSample(s.Position, s.Width, reverse ? -s.Banking : s.Banking);
        }
        return new TrackPath(raw, Spacing);
    }

    /// <summary>Smallest and largest corner of the centre line's bounding box.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in samples)
        {
            min = Vector3.Min(min, s.Position);
            max = Vector3.Max(max, s.Position);
        }
        return (min, max);
    }
}
