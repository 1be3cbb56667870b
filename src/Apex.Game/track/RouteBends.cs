using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// How sharply the route bends along each <see cref="Step"/> metres of its loop, measured once from the
/// route's headings at fixed marks, so that riders looking far ahead every step read numbers instead of
/// walking the curve. Mark k covers the route from k × Step; the last mark closes the loop and may be shorter.
/// </summary>
public sealed class RouteBends
{
    /// <summary>Route metres between the marks whose headings give a bend's curvature.</summary>
    public const float Step = 8f;

    /// <summary>Below this turn between two marks, in radians, the stretch counts as straight.</summary>
    const float StraightTurn = 1e-4f;

    readonly float[] radii;
    readonly Vector3[] measuredPoints;
    readonly float[] measuredDistances;

    /// <summary>Measures the route as it is now.</summary>
    public RouteBends(WaypointCircuit route)
    {
        // A lookup fills the loop length, so it comes first.
        var heading = route.GetRoutePoint(0f).direction;
        Length = route.Length;
        measuredPoints = route.points;
        measuredDistances = route.distances;
        var marks = Length > 0f ? (int)MathF.Ceiling(Length / Step) : 0;
        radii = new float[marks];
        for (var k = 0; k < marks; k++)
        {
            var next = route.GetRoutePoint(k + 1 < marks ? (k + 1) * Step : Length).direction;
            var turn = Mathx.Angle(heading, next) * Mathx.Deg2Rad;
            radii[k] = turn < StraightTurn ? float.PositiveInfinity : MarkLength(k) / turn;
            heading = next;
        }
    }

    /// <summary>The loop length the marks were laid on, metres.</summary>
    public float Length { get; }

    public int Count => radii.Length;

    /// <summary>Radius of the bend along a mark, metres; infinite on a straight.</summary>
    public float Radius(int mark) => radii[mark];

    /// <summary>Route metres a mark covers.</summary>
    public float MarkLength(int mark) => MathF.Min(Step, Length - mark * Step);

    /// <summary>True while the route keeps the waypoint tables and the length these marks were measured on (the tables are replaced, never edited).</summary>
    public bool Describes(WaypointCircuit route) =>
        route.Length == Length && ReferenceEquals(route.points, measuredPoints) && ReferenceEquals(route.distances, measuredDistances);
}
