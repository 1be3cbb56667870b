/*
 * Simulates a bike leaving the road and measures how it copes. The test picks the straightest
 * stretch of a level, launches the bike at an angle to it, then steps the physics while recording
 * the worst tilt, the fastest rise and the last speed on grass or sand. The limits are asserted
 * only after the run, so the summary line is written even when one fails.
 */
using System.Numerics;
using Apex.Content.Bikes;
using Apex.Content.Tracks;
using Apex.Engine;
using Apex.Tests.Vehicles;
using Xunit.Abstractions;

namespace Apex.Tests.Content;

/// <summary>A bike running off a straight of a real level at speed, throttle open: over the kerb and down the verge to the wall.</summary>
public class RoadEdgeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(20)]
    public void Running_off_the_road_at_speed_stays_upright_and_the_verge_slows_the_bike(int levelNumber)
    {
        var host = new HeadlessHost();
        var data = TrackRideTests.RideableTrack(LevelTable.Level(levelNumber));
        GroundSurfaces.Build();
        BikeFixture.Race();

        // The straightest stretch, aimed 10 degrees toward its right edge from the middle of the road.
        var path = data.Path;
        // Scores each sample by the sharpest curvature among the 40 samples from it onward,
        // wrapping at the loop's end, and takes the lowest score.
        var start = Enumerable.Range(0, path.Count).MinBy(i => Enumerable.Range(0, 40).Max(k => MathF.Abs(path[(i + k) % path.Count].Curvature)));
        var s = path[start];
        var heading = Rotation.LookRotation(Vector3.Transform(s.Forward, Rotation.AngleAxis(10f, s.Up)), s.Up);
        var bike = SceneObject.Copy(BikeTemplate.Build(BikeSetup.Default, player: false), s.Across(0f, 0.05f), heading);
        bike.SetActive(true);
        var controller = bike.GetComponent<Motorbike_Controller>()!;
        var body = bike.GetComponent<RigidBody>()!;
        host.Step();
        controller.controllable = true;
        controller.motorInput = 1f;
        // At 10 degrees off the road's direction, 45 m/s carries the bike sideways at about 7.8
        // m/s.
        body.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * 45f;

        float lowestUp = 1f, fastestRise = 0f, offRoadSpeed = 0f;
        var offRoadFrames = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            host.Step();
            // 1 is upright and 0 is flat on its side; the 0.8 limit below allows a lean of about
            // 37 degrees.
            lowestUp = MathF.Min(lowestUp, Vector3.Dot(bike.Transform.Up, Vector3.UnitY));
            // Away from the road's surface, over the kerb and down the verge, short of the wall beyond it.
            var here = bike.Transform.Position;
            var near = path[Enumerable.Range(start, 60).MinBy(i => Vector3.DistanceSquared(path[i % path.Count].Position, here)) % path.Count];
            if (Vector3.Dot(here - near.Position, near.Right) < near.HalfWidth + RoadBuilder.KerbWidth + 2f)
                fastestRise = MathF.Max(fastestRise, Vector3.Dot(body.Velocity, near.Up));
            // The single | binds tighter than &&, so this reads as contact and (grass or sand),
            // and the collider is looked at only after a contact.
            if (controller.rearWheelCollider!.GetGroundHit(out var hit) && hit.Collider.Material == GroundSurfaces.Grass | hit.Collider.Material == GroundSurfaces.Sand)
            {
                offRoadSpeed = controller.currentSpeed;
                offRoadFrames++;
            }
        }
        output.WriteLine($"level {levelNumber}: lowest up {lowestUp:F2}, fastest rise {fastestRise:F2} m/s, last off-road speed {offRoadSpeed} MPH, {offRoadFrames} frames off-road");
        Assert.True(lowestUp > 0.8f, $"the bike tipped over to {lowestUp:F2}");
        Assert.True(fastestRise < 1.5f, $"the road's edge threw the bike up at {fastestRise:F2} m/s");
        Assert.True(offRoadFrames > 60, "the bike should have spent a second off the road");
        // The launch speed is about 100 MPH, so 55 proves a real loss of speed, while the lower
        // bound rejects a bike that has stopped dead.
        Assert.InRange(offRoadSpeed, 1f, 55f);
    }
}
