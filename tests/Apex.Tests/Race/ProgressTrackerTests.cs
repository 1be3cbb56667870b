/*
 * Checks how a ProgressTracker moves its progress point along the 100 m square route and turns it
 * into speed, completion and a look-ahead target. Scene builds a host, the route, a disabled race
 * manager and one racer, then hands them back together. Nothing drives the racer by itself: each
 * test places it or sets its record by hand, steps the host, and reads the tracker's fields
 * afterwards.
 */
using System.Numerics;
using Apex;
using Apex.Engine;

namespace Apex.Tests.Race;

public class ProgressTrackerTests
{
    sealed record TrackerScene(HeadlessHost Host, WaypointCircuit Route, ProgressTracker Tracker, Statistics Record);

    /// <summary>A square route, a race manager that only serves as the instance, and one racer standing still.</summary>
    static TrackerScene Scene(Vector3 racerAt, bool withRace = true, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        Log.Echo = false;
        var route = RaceFixture.Square();
        var manager = new SceneObject("Race manager");
        // Held inactive while it is set up, so the component wakes with its fields filled, or not
        // at all when withRace is false.
        manager.SetActive(false);
        var race = manager.AddComponent<RaceManager>();
        race.Enabled = false;
        // Three laps of the 400 m square make the 1200 m that completion is measured against.
        race.totalLaps = 3;
        manager.SetActive(withRace);

        var racer = new SceneObject("Rider");
        racer.SetActive(false);
        racer.Transform.Position = racerAt;
        var record = racer.AddComponent<Statistics>();
        record.racerDetails.racerName = "Ada";
        record.Enabled = false;
        var tracker = racer.AddComponent<ProgressTracker>();
        // Without this the first frame would see a jump from the origin to racerAt.
        tracker.lastPosition = racerAt;
        racer.SetActive(true);
        return new TrackerScene(host, route, tracker, record);
    }

    [Theory]
    [InlineData(0f, 0f)]     // on the progress point
    [InlineData(10f, 5f)]    // 10 m ahead of it: half the gap
    [InlineData(-3f, 0f)]    // progress point 3 m ahead: at rest
    [InlineData(-10f, -5f)]  // progress point 10 m ahead: pulled back by half
    public void The_progress_point_closes_half_the_gap_and_rests_up_to_five_metres_ahead(float racerZ, float expected)
    {
        // The first leg runs along +z from the origin, so racerZ is also the racer's distance from
        // the progress point at 0. Behind the start the result goes negative rather than wrapping
        // to the end of the lap.
        var s = Scene(new Vector3(0, 0, racerZ));
        s.Host.Step();
        Assert.Equal(expected, s.Tracker.progressDistance, 3);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(4)]   // a slow machine: the point keeps up as closely, so computer riders look as far ahead
    public void A_racer_driving_the_route_is_followed_and_its_completion_has_two_decimals(int framesPerSecond)
    {
        var s = Scene(new Vector3(0, 0, 0), frameTime: 1f / framesPerSecond);
        var distance = 0f;
        // Both cases ride 5.5 s (330 frames at 60, 22 at 4), about 110 m at 20 m/s, which is just
        // past the first corner at 100 m.
        for (var frame = 0; frame < 11 * framesPerSecond / 2; frame++)
        {
            distance += 20f / framesPerSecond;
            s.Tracker.Transform.Position = s.Route.GetRoutePosition(distance);
            s.Host.Step();
        }
        // Behind by at most the rounding of the square's corner, at any frame rate (6.5 m at 4 a second when each frame closed half).
        Assert.InRange(s.Tracker.progressDistance, distance - 2f, distance + 5f);
        var exact = s.Tracker.progressDistance / 1200f * 100f;
        Assert.Equal(MathF.Round(exact, 2), s.Tracker.raceCompletion);
        Assert.Equal(s.Tracker.raceCompletion, MathF.Round(s.Tracker.raceCompletion * 100f) / 100f);
        Assert.InRange(s.Tracker.speed, 17f, 23f);
    }

    [Fact]
    public void Finished_racers_report_one_hundred_and_knocked_out_racers_keep_their_completion()
    {
        var s = Scene(new Vector3(0, 0, 0));
        s.Tracker.progressDistance = 120f;
        s.Tracker.Transform.Position = s.Route.GetRoutePosition(120f);
        // With the racer and its last position on the 120 m point, the step leaves progress alone:
        // 120 / 1200 is 10 %.
        s.Tracker.lastPosition = s.Tracker.Transform.Position;
        s.Host.Step();
        Assert.Equal(10f, s.Tracker.raceCompletion);

        s.Record.knockedOut = true;
        // Would read 50 % if completion were still worked out for a knocked-out racer.
        s.Tracker.progressDistance = 600f;
        s.Host.Step();
        Assert.Equal(10f, s.Tracker.raceCompletion);

        // knockedOut is still set here, so finishing takes precedence over it.
        s.Record.finishedRace = true;
        s.Host.Step();
        Assert.Equal(100f, s.Tracker.raceCompletion);
    }

    [Fact]
    public void The_look_ahead_point_leads_the_racer_and_is_named_after_it()
    {
        var s = Scene(new Vector3(0, 0, 0));
        var target = s.Record.target!;
        Assert.Same(s.Tracker.target, target);
        Assert.Equal("pt", target.Name);

        s.Host.Step();
        Assert.Equal("Ada Progress Tracker", target.Name);
        // Progress is 0 after this step, so the target sits 20 m along the route.
        Assert.Equal(s.Route.GetRoutePosition(20f), target.Transform.Position);
        Assert.True(Vector3.Dot(target.Transform.Forward, s.Route.GetRoutePoint(20f).direction) > 0.99f);

        SceneObject.Destroy(s.Tracker.SceneObject);
        s.Host.Step(2);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void Without_a_race_manager_the_tracker_stands_still()
    {
        // The same 10 m gap moves the point to 5 in one frame when a manager exists.
        var s = Scene(new Vector3(0, 0, 10), withRace: false);
        s.Host.Step(3);
        Assert.Equal(0f, s.Tracker.progressDistance);
    }
}
