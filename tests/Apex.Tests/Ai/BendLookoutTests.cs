using System.Numerics;
using Apex;
using Apex.Engine;
using Apex.Tests.Vehicles;

namespace Apex.Tests.Ai;

public class BendLookoutTests
{
    const float Radius = 60f;
    const float Straight = 1200f;

    /// <summary>
    /// A stadium loop: two straights up and down z, joined by half circles of 60 m radius, waypoints every 10 m
    /// (the first bend starts at z = <see cref="Straight"/>).
    /// </summary>
    static WaypointCircuit Stadium()
    {
        var points = new List<Vector3>();
        for (var z = 0f; z < Straight; z += 10f) points.Add(new(0f, 0f, z));
        AddHalfCircle(points, new(Radius, 0f, Straight), 0f);
        for (var z = Straight; z > 0f; z -= 10f) points.Add(new(2f * Radius, 0f, z));
        AddHalfCircle(points, new(Radius, 0f, 0f), 180f);
        return BikeFixture.Make<WaypointCircuit>("Route", c =>
        {
            var nodes = new SceneObject?[points.Count];
            for (var k = 0; k < nodes.Length; k++)
            {
                nodes[k] = new SceneObject($"Node {k:000}");
                nodes[k]!.Transform.SetParent(c.Transform, keepWorld: false);
                nodes[k]!.Transform.Position = points[k];
            }
            c.waypointList.items = nodes;
        });
    }

    static void AddHalfCircle(List<Vector3> points, Vector3 centre, float startDegrees)
    {
        var steps = (int)(MathF.PI * Radius / 10f);
        for (var k = 0; k < steps; k++)
        {
            var a = (startDegrees + 180f * k / steps) * Mathx.Deg2Rad;
            points.Add(centre + new Vector3(-MathF.Cos(a), 0f, MathF.Sin(a)) * Radius);
        }
    }

    [Fact]
    public void The_allowed_speed_is_free_far_from_a_bend_and_falls_to_the_grip_limit_in_it()
    {
        new HeadlessHost();
        var route = Stadium();
        const float grip = 20f, braking = 8f;
        var inBend = MathF.Sqrt(grip * Radius);

        // Slow and far from the bend: nothing within stopping distance.
        Assert.Equal(float.PositiveInfinity, BendLookout.SafeSpeed(route, 100f, 20f, grip, braking));
        // In the bend itself only the grip limit is left.
        Assert.InRange(BendLookout.SafeSpeed(route, Straight + 30f, 100f, grip, braking), inBend * 0.9f, inBend * 1.15f);
        // 400 m out the brakes have room: v² = vBend² + 2 a d.
        var at400 = MathF.Sqrt(inBend * inBend + 2f * braking * 400f);
        Assert.InRange(BendLookout.SafeSpeed(route, Straight - 400f, 110f, grip, braking), at400 * 0.97f, at400 * 1.03f);

        // Cut short at the end of the straight, the loop no longer reaches the bend: the lookout measures it anew.
        var before = BendLookout.SafeSpeed(route, Straight - 400f, 110f, grip, braking);
        route.Length = Straight;
        var fresh = Stadium();
        fresh.Length = Straight;
        var cut = BendLookout.SafeSpeed(fresh, Straight - 400f, 110f, grip, braking);
        Assert.NotEqual(before, cut);
        Assert.Equal(cut, BendLookout.SafeSpeed(route, Straight - 400f, 110f, grip, braking));
    }

    [Theory]
    [InlineData(null, true)]
    // A rider that trusts its tyres without limit only slows once the bend turns its target: it runs wide.
    [InlineData(float.PositiveInfinity, false)]
    public void A_rider_at_250_mph_slows_for_a_60_m_bend_and_stays_on_the_road(float? grip, bool staysOnRoad)
    {
        WaypointCircuit? route = null;
        var scene = new RiderScene(tracked: true, scene: () => route = Stadium(), tune: d =>
        {
            if (grip is { } g) d.bendGrip = g;
            d.randomBehaviour = false;
            d.maxWanderDistance = 0f;
            d.GetComponent<Motorbike_Controller>()!.topSpeed = 260f;
        });
        scene.Driver.SetDifficulty(OpponentControl.AiDifficulty.TooHard7);
        scene.Bike.controllable = true;
        scene.Race.raceStarted = true;
        var tracker = scene.Rider.GetComponent<ProgressTracker>()!;
        scene.Record.target = tracker.target;
        var start = Straight - 700f;
        scene.Rider.Transform.Position = new Vector3(0f, 0.5f, start);
        tracker.progressDistance = start;
        tracker.lastPosition = scene.Rider.Transform.Position;
        scene.Rider.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 250f / 2.237f);
        tracker.speed = 250f / 2.237f;

        // Through the bend and onto the far straight; the road is 14 m wide.
        var worst = 0f;
        for (var frame = 0; frame < 60 * 25 && tracker.progressDistance < Straight + MathF.PI * Radius + 100f; frame++)
        {
            scene.Step();
            worst = MathF.Max(worst, OffRoute(scene.Rider.Transform.Position));
        }
        Assert.Equal(staysOnRoad, worst < 7f);
        if (staysOnRoad) Assert.True(tracker.progressDistance > Straight + MathF.PI * Radius, "the rider got round the bend");
    }

    /// <summary>Horizontal distance from the stadium's centre line.</summary>
    static float OffRoute(Vector3 p)
    {
        if (p.Z > Straight) return MathF.Abs(Vector2.Distance(new(p.X, p.Z), new(Radius, Straight)) - Radius);
        if (p.Z < 0f) return MathF.Abs(Vector2.Distance(new(p.X, p.Z), new(Radius, 0f)) - Radius);
        return MathF.Min(MathF.Abs(p.X), MathF.Abs(p.X - 2f * Radius));
    }
}
