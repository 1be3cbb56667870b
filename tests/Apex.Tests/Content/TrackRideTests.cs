using System.Numerics;
using Apex.Content.Bikes;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Tests.Content;

/// <summary>A real bike, steered along the racing line by a simple rider, on the generated tracks.</summary>
public class TrackRideTests
{
    /// <summary>Aims a little ahead on the racing line and eases off where the bend ahead is tight.</summary>
    sealed class LineRider : Component
    {
        public TrackPath path = null!;
        /// <summary>Metres per second at most, and the sideways grip the rider dares in bends (m/s²).</summary>
        public float topSpeed = 45f, grip = 5f;
        public float travelled;
        public float widest;
        Motorbike_Controller bike = null!;
        int sample;

        protected override void BeforeFirstFrame()
        {
            bike = GetComponent<Motorbike_Controller>()!;
            bike.topSpeed = topSpeed * 2.237f;
        }

        protected override void EveryPhysicsStep()
        {
            bike.controllable = true;
            var here = Transform.Position;
            // Walk the nearest sample forward as the bike goes.
            while (Flat(path[sample + 1].Position - here).Length() < Flat(path[sample].Position - here).Length()) { sample++; travelled += path.Spacing; }
            var s = path[sample];
            widest = MathF.Max(widest, MathF.Abs(Vector3.Dot(here - s.Position, Vector3.Normalize(Flat(s.Right)))));

            var speed = Rigid.Velocity.Length();
            var aim = RaceMarkerPlanner.RacingLine(path, s.Distance + 12f + 0.3f * speed);
            var local = Transform.InverseTransformPoint(aim);
            bike.steerInput = Math.Clamp(MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg / 20f, -1f, 1f);

            var bend = 0f;
            for (var d = 0f; d < 80f; d += 4f) bend = MathF.Max(bend, MathF.Abs(path.At(s.Distance + d).Curvature));
            var wanted = MathF.Min(topSpeed, MathF.Sqrt(grip / MathF.Max(bend, 1e-4f)));
            bike.motorInput = speed < wanted ? 1f : 0f;
            bike.brakeInput = speed > wanted + 3f ? 1f : 0f;
        }

        RigidBody Rigid => GetComponent<RigidBody>()!;
        static Vector3 Flat(Vector3 v) => v with { Y = 0f };
    }

    /// <summary>The level's track with its road, walls and ground, running.</summary>
    internal static TrackData RideableTrack(LevelDefinition level)
    {
        var data = TrackGenerator.Race(level);
        var track = TrackSceneBuilder.Build(data);
        TrackSceneBuilder.AddWorld(track, TrackGenerator.World(data), new TrackLook(level.Theme));
        track.Root.SetActive(true);
        return data;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(12)]
    public void A_bike_ridden_along_the_racing_line_gets_round_a_lap_on_the_road(int levelNumber)
    {
        var host = new HeadlessHost();
        var level = LevelTable.Level(levelNumber);
        var data = RideableTrack(level);
        var template = BikeTemplate.Build(BikeSetup.Default, player: false);
        template.AddComponent<LineRider>().path = data.Path;
        var slot = data.Markers.GridSlots[0];
        var bike = SceneObject.Copy(template, slot.Position, slot.Rotation);
        bike.SetActive(true);
        var rider = bike.GetComponent<LineRider>()!;

        var laps = host.RunUntil(() => rider.travelled > data.Path.Length, 240f);

        Assert.True(laps, $"after 240 s the bike had ridden {rider.travelled:0} m of {data.Path.Length:0} m");
        Assert.True(rider.widest < data.Path[0].HalfWidth + RoadBuilder.KerbWidth, $"the bike ran {rider.widest:0.0} m off the centre line");
    }

    /// <summary>
    /// A rider at the level's pace, on the bike the level asks for, starting from the back of the grid, keeps
    /// time on the count-down clock at every checkpoint for two laps. A checkpoint counts when the bike
    /// reaches its gate's distance along the road.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(18)]
    public void A_rider_at_the_level_pace_makes_every_checkpoint_in_time(int levelNumber)
    {
        var host = new HeadlessHost();
        var level = LevelTable.Level(levelNumber);
        var data = RideableTrack(level);
        var template = BikeTemplate.Build(BikeSetup.Default, player: false);
        var line = template.AddComponent<LineRider>();
        line.path = data.Path;
        line.topSpeed = RiderPace.TopSpeed(level);
        line.grip = SpeedProfile.Grip;
        var back = data.Markers.GridSlots[^1];
        var bike = SceneObject.Copy(template, back.Position, back.Rotation);
        bike.SetActive(true);
        var rider = bike.GetComponent<LineRider>()!;

        var gates = data.Markers.TimeCheckpoints;
        // The rider starts counting from its slot, which lies behind the line.
        var behind = data.Path.Length - data.Path.Samples.MinBy(s => Vector3.DistanceSquared(s.Position, back.Position)).Distance;
        var deadline = TrackGenerator.InitialCheckpointTime;
        for (var k = 0; k < 2 * gates.Count; k++)
        {
            var gate = gates[k % gates.Count];
            var at = behind + gate.Distance + k / gates.Count * data.Path.Length;
            Assert.True(host.RunUntil(() => rider.travelled >= at, 60f), $"the bike stopped before checkpoint {k + 1}");
            var spare = deadline - (float)GameTime.Elapsed;
            Assert.True(spare > 0f, $"{level.Name}: checkpoint {k % gates.Count + 1} of lap {k / gates.Count + 1} reached {-spare:0.0} s after the clock ran out");
            deadline += gate.TimeToAdd;
        }
    }
}
