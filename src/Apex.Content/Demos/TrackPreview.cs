using System.Numerics;
using Apex.Content.Bikes;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Content.Demos;

/// <summary>
/// A level's track with six bikes waiting on the grid: a camera waits behind them for two seconds, then
/// rides the racing line at racing speed, a little above and behind an imaginary bike.
/// </summary>
public static class TrackPreview
{
    public static void Build(int levelNumber)
    {
        var level = LevelTable.Level(levelNumber);
        var track = TrackGenerator.Race(level);
        var look = new TrackLook(level.Theme);
        look.ApplySky();

        var sun = new SceneObject("Sun");
        var (colour, intensity, euler) = look.Sun;
        var light = sun.AddComponent<Light>();
        light.Color = colour;
        light.Intensity = intensity;
        sun.Transform.EulerAngles = euler;

        var objects = TrackSceneBuilder.Build(track);
        TrackSceneBuilder.AddWorld(objects, TrackGenerator.World(track), look);
        objects.Root.SetActive(true);

        var bike = BikeTemplate.Build(BikeSetup.Default, player: false, name: "Grid bike");
        foreach (var slot in track.Markers.GridSlots.Take(6))
            SceneObject.Copy(bike, slot.Position, slot.Rotation).SetActive(true);

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 60f;
        view.FarClipPlane = 1500f;
        view.CullingMask = Layers.Everything & ~(1 << MinimapRoad.Layer);
        camera.AddComponent<TrackRide>().path = track.Path;
    }

    /// <summary>Moves its camera along the centre line.</summary>
    sealed class TrackRide : Component
    {
        public TrackPath? path;
        const float Speed = 40f;
        const float Wait = 2f;
        // Just behind the sixth slot, so the whole field is in view.
        float distance = -(RaceMarkerPlanner.GridFrontGap + 5 * RaceMarkerPlanner.GridRowGap + 9f);

        protected override void AfterFrameUpdates()
        {
            if (path is null) return;
            if (GameTime.Elapsed > Wait) distance += Speed * GameTime.Delta;
            var here = path.At(distance);
            var ahead = path.At(distance + 30f);
            Transform.Position = here.Position + Vector3.UnitY * 3.2f;
            Transform.LookAt(ahead.Position + Vector3.UnitY * 1.2f);
        }
    }
}
