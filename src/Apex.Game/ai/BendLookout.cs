namespace Apex;

/// <summary>
/// Looks down the route as far as a rider needs to stop and finds the speed it may hold now so that, braking
/// at <c>braking</c>, it enters every bend in that stretch no faster than <c>grip</c> lets it round it
/// (v² = grip × radius). Without it the fastest riders only slow once a bend is already under their wheels.
/// </summary>
public static class BendLookout
{
    /// <summary>The farthest it looks, metres: a stop from the fastest table speed fits in it.</summary>
    public const float MaxRange = 700f;

    /// <param name="from">the rider's distance along the route</param>
    /// <param name="speed">the rider's speed, m/s</param>
    /// <param name="grip">sideways acceleration held through a bend, m/s²</param>
    /// <param name="braking">deceleration while braking, m/s²</param>
    /// <returns>the speed allowed now, m/s (infinite where no bend ahead calls for less)</returns>
    public static float SafeSpeed(WaypointCircuit circuit, float from, float speed, float grip, float braking)
    {
        var bends = circuit.Bends;
        var length = bends.Length;
        if (bends.Count == 0) return float.PositiveInfinity;
        var range = MathF.Min(speed * speed / (2f * braking) + 2f * RouteBends.Step, MaxRange);

        // Walk the route's marks from the one the rider is on; the square root of the lowest square is taken once.
        var along = from - MathF.Floor(from / length) * length;
        var mark = Math.Clamp((int)(along / RouteBends.Step), 0, bends.Count - 1);
        var start = mark * RouteBends.Step - along;
        var allowedSquared = float.PositiveInfinity;
        // A second time round the loop only adds braking room, so one lap of marks is the most worth reading.
        for (var read = 0; read < bends.Count; read++)
        {
            var end = start + bends.MarkLength(mark);
            if (end > range) break;
            var radius = bends.Radius(mark);
            // The bend begins where its mark does, so the rider has the metres up to it to brake in.
            if (radius < float.PositiveInfinity)
                allowedSquared = MathF.Min(allowedSquared, grip * radius + 2f * braking * MathF.Max(start, 0f));
            start = end;
            mark = mark + 1 == bends.Count ? 0 : mark + 1;
        }
        return MathF.Sqrt(allowedSquared);
    }
}
