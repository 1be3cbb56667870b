using System.Numerics;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Content.Demos;

/// <summary>
/// A level's track with nobody on it: a camera waits behind the grid for two seconds, then rides the
/// racing line at racing speed, a little above and behind an imaginary bike.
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

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 60f;
        view.FarClipPlane = 1500f;
        camera.AddComponent<TrackRide>().path = track.Path;
    }

    /// <summary>Moves its camera along the centre line.</summary>
    sealed class TrackRide : Component
    {
        public TrackPath? path;
        const float Speed = 40f;
        const float Wait = 2f;
        float distance = -(RaceMarkerPlanner.BackOfGrid + 10f);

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
