using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>
/// The track content of the race scene: every level's route, grid and gates under its own inactive
/// <see cref="TrackManager"/> (the level setup switches the chosen one on), and the world of the level
/// being raced. The sky takes that level's theme.
/// </summary>
public static class LevelTracks
{
    /// <returns>One track manager per level, index = level number - 1.</returns>
    public static TrackManager[] Build(int raced, SceneObject? parent = null)
    {
        var chosen = LevelTable.Level(raced);
        var managers = new TrackManager[LevelTable.Levels.Count];
        foreach (var level in LevelTable.Levels)
        {
            var track = TrackGenerator.Race(level);
            var objects = TrackSceneBuilder.Build(track);
            if (parent is not null) objects.Root.Transform.SetParent(parent.Transform, keepWorld: false);
            if (level == chosen)
            {
                var look = new TrackLook(level.Theme);
                look.ApplySky();
                TrackSceneBuilder.AddWorld(objects, TrackGenerator.World(track), look);
            }
            managers[level.Number - 1] = objects.Manager;
        }
        return managers;
    }
}
