using Apex.Engine;

namespace Apex;

/// <summary>
/// Looks down the route as far as a rider needs to stop and finds the speed it may hold now so that, braking
/// at <c>braking</c>, it enters every bend in that stretch no faster than <c>grip</c> lets it round it
/// (v² = grip × radius). Without it the fastest riders only slow once a bend is already under their wheels.
/// </summary>
public static class BendLookout
{
    /// <summary>Route metres between the samples whose headings give a bend's curvature.</summary>
    public const float Step = 8f;

    /// <summary>The farthest it looks, metres: a stop from the fastest table speed fits in it.</summary>
    public const float MaxRange = 700f;

    /// <param name="from">the rider's distance along the route</param>
    /// <param name="speed">the rider's speed, m/s</param>
    /// <param name="grip">sideways acceleration held through a bend, m/s²</param>
    /// <param name="braking">deceleration while braking, m/s²</param>
    /// <returns>the speed allowed now, m/s (infinite where no bend ahead calls for less)</returns>
    public static float SafeSpeed(WaypointCircuit circuit, float from, float speed, float grip, float braking)
    {
        var range = MathF.Min(speed * speed / (2f * braking) + 2f * Step, MaxRange);
        var allowed = float.PositiveInfinity;
        var heading = circuit.GetRoutePoint(from).direction;
        for (var d = Step; d <= range; d += Step)
        {
            var next = circuit.GetRoutePoint(from + d).direction;
            var turn = Mathx.Angle(heading, next) * Mathx.Deg2Rad;
            heading = next;
            if (turn < 1e-4f) continue;
            // The bend begins at the start of this sample, so the rider has d - Step metres to brake in.
            var bendSpeedSquared = grip * Step / turn;
            allowed = MathF.Min(allowed, MathF.Sqrt(bendSpeedSquared + 2f * braking * (d - Step)));
        }
        return allowed;
    }
}
