/*
 * Checks how a waypoint circuit turns a distance along a closed loop into a position and
 * direction. Each test makes a HeadlessHost first, builds a route through RaceFixture or by hand,
 * then asks GetRoutePoint or GetRoutePosition and compares the answer with the circuit's own
 * tables (points, distances) and its last lookup state (p1n, i). The distance table can be read as
 * soon as the fixture returns, while Length stays 0 until a first lookup fills it or a caller sets
 * it.
 */
using System.Numerics;
using Apex;
using Apex.Engine;

namespace Apex.Tests.Race;

public class RouteTests
{
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Square_route_passes_through_its_waypoints_and_wraps_any_distance()
    {
        // The square has 100 m sides, so corner k lies at 100 * k and the table's fifth entry,
        // 400, closes the loop back to the first corner.
        new HeadlessHost();
        var route = RaceFixture.Square();

        Assert.Equal(0f, route.Length);
        route.GetRoutePoint(10f);
        Assert.Equal(400f, route.Length);
        Assert.Equal([0f, 100f, 200f, 300f, 400f], route.distances);
        for (var k = 0; k < 4; k++) AssertNear(route.points[k], route.GetRoutePosition(100f * k));
        AssertNear(route.GetRoutePosition(0f), route.GetRoutePosition(400f));
        // Distances wrap in both directions: -50 becomes 350, and 130 + 1200 comes back to 130
        // after three laps.
        AssertNear(route.GetRoutePosition(350f), route.GetRoutePosition(-50f));
        AssertNear(route.GetRoutePosition(130f), route.GetRoutePosition(130f + 3 * 400f));
    }

    [Fact]
    public void Direction_is_unit_along_the_route_and_zero_where_the_curve_stands_still()
    {
        new HeadlessHost();
        var square = RaceFixture.Square();
        var along = square.GetRoutePoint(50f).direction;
        Assert.Equal(1f, along.Length(), 3);
        Assert.True(along.Z > 0.9f, $"first side runs along +z, got {along}");

        // A loop 0.1 m long wraps the sample ahead back onto the point itself.
        var tiny = RaceFixture.Square();
        tiny.Length = 0.1f;
        Assert.Equal(Vector3.Zero, tiny.GetRoutePoint(0f).direction);

        // Both waypoints share one spot, so the whole loop has length 0 and 7 m cannot be wrapped
        // by an ordinary division. The answer must be that exact spot with no direction.
        var collapsed = RaceFixture.Route(new Vector3(3, 0, 3), new Vector3(3, 0, 3));
        var point = collapsed.GetRoutePoint(7f);
        Assert.Equal(new Vector3(3, 0, 3), point.position);
        Assert.Equal(Vector3.Zero, point.direction);
    }

    [Fact]
    public void Coincident_waypoints_keep_every_lookup_finite_and_on_the_shared_spot()
    {
        new HeadlessHost();
        var route = RaceFixture.Route(new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(0, 0, 100), new Vector3(100, 0, 50));
        Assert.Equal(route.distances[1], route.distances[2]);

        AssertNear(new Vector3(0, 0, 100), route.GetRoutePosition(route.distances[1]));
        // The 0.05 m steps cross the zero-length segment at 100 m, where a fraction taken as
        // distance over segment length would divide by zero.
        for (var d = 99f; d <= 101f; d += 0.05f)
        {
            var p = route.GetRoutePoint(d);
            // One NaN or infinite component makes the sum non-finite, so a single check covers
            // them.
            Assert.True(float.IsFinite(p.position.X + p.position.Y + p.position.Z + p.direction.Length()), $"at {d}");
            Assert.InRange(route.i, 0f, 1f);
        }
    }

    [Fact]
    public void Every_lookup_uses_the_two_waypoints_whose_distances_bracket_it()
    {
        new HeadlessHost();
        // Forty waypoints round a ring at uneven gaps of 1 to 60 m.
        var random = new Random(7);
        var corners = new Vector3[40];
        var angle = 0f;
        for (var k = 0; k < corners.Length; k++)
        {
            corners[k] = 300f * new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            // An arc of g metres on a 300 m radius is g / 300 radians, so a 30 m gap turns the
            // angle by 0.1.
            angle += (1f + 59f * random.NextSingle()) / 300f;
        }
        var route = RaceFixture.Route(corners);
        var length = route.distances[^1];
        for (var d = 0.25f; d < length; d += 0.5f)
        {
            route.GetRoutePosition(d);
            Assert.InRange(d, route.distances[route.p1n], route.distances[route.p1n + 1]);
        }
    }

    [Fact]
    public void A_length_set_before_the_first_lookup_is_kept()
    {
        new HeadlessHost();
        var route = RaceFixture.Square();
        route.Length = 200f;
        // With 200 m kept, 250 wraps to 50. Had the lookup measured the square again, 250 would
        // lie on the opposite side.
        AssertNear(route.GetRoutePosition(50f), route.GetRoutePosition(250f));
        Assert.Equal(200f, route.Length);
    }

    [Fact]
    public void Tables_keep_the_designer_order_while_the_list_mirrors_the_children()
    {
        new HeadlessHost();
        var route = new SceneObject("Route");
        // The route stays inactive until the list is assigned, so the circuit comes alive with its
        // items in place.
        route.SetActive(false);
        var b = new SceneObject("B");
        var a = new SceneObject("A");
        b.Transform.SetParent(route.Transform);
        a.Transform.SetParent(route.Transform);
        a.Transform.Position = new Vector3(0, 0, 10);
        var circuit = route.AddComponent<WaypointCircuit>();
        circuit.waypointList.items = [a, b];
        route.SetActive(true);

        // B was attached first, so Waypoints shows child order b, a, while points[0] still follows
        // the assigned order a, b. Only A is moved off the origin, which tells the two apart.
        Assert.Equal(2, circuit.numPoints);
        Assert.Equal(a.Transform.Position, circuit.points[0]);
        Assert.Equal([b, a], circuit.Waypoints);

        circuit.AddWaypointsFromChildren();
        Assert.Equal([a, b], circuit.Waypoints);
    }

    [Fact]
    public void A_route_without_two_waypoints_reports_it_and_answers_with_its_own_position()
    {
        new HeadlessHost();
        // Recording starts before the route is built, because the error is expected before this
        // test makes any lookup.
        using var log = Log.Record();
        var route = RaceFixture.Route(new Vector3(5, 0, 5));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(route.Transform.Position, route.GetRoutePoint(10f).position);
    }
}
