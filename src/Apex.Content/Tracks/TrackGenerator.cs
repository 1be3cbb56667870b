namespace Apex.Content.Tracks;

/// <summary>A level's racing line and race objects: cheap to make, needed for every level of the race scene.</summary>
public sealed record TrackData(LevelDefinition Level, TrackPath Path, RaceMarkers Markers)
{
    public TrackTheme Theme => Level.Theme;
}

/// <summary>Everything that is seen and ridden on: made only for the level being raced.</summary>
public sealed record TrackWorld(
    RoadMeshes Road,
    Barriers Barriers,
    Heightfield Ground,
    IReadOnlyList<MeshData> GroundMeshes,
    IReadOnlyList<WaterBody> Lakes,
    IReadOnlyList<SceneryItem> Scenery);

/// <summary>
/// Turns a level into its track: the layout's loop sampled every 2 m, turned to the level's direction and
/// started on its longest straight, then the race objects; and on demand the road, walls, ground, water
/// and scenery.
/// </summary>
public static class TrackGenerator
{
    public const float SampleSpacing = 2f;

    /// <summary>Seconds on a checkpoint racer's clock when the race starts (the race manager's own default).</summary>
    public const float InitialCheckpointTime = 10f;

    public static TrackPath Path(TrackLayout layout, bool reversed)
    {
        var loop = CatmullRomLoop.Sample(layout.ControlPoints(), SampleSpacing);
        if (reversed) loop = loop.Rebased(0f, reverse: true);
        // The lap line goes on the longest straight, far enough in for the whole grid to stand on it.
        var straights = RaceMarkerPlanner.FindStraights(loop);
        if (straights.Count == 0) return loop;
        var longest = straights.MaxBy(s => s.Length);
        var start = longest.Start + MathF.Min(longest.Length * 0.45f, RaceMarkerPlanner.BackOfGrid + 45f);
        return loop.Rebased(start);
    }

    public static TrackData Race(LevelDefinition level)
    {
        var path = Path(level.Layout, level.Reversed);
        return new TrackData(level, path, RaceMarkerPlanner.Plan(path, RiderPace.Profile(path, level.Difficulty), InitialCheckpointTime));
    }

    public static TrackWorld World(TrackData track)
    {
        var (ground, lakes) = TerrainBuilder.Build(track.Path, track.Theme, track.Level.Number);
        var scenery = SceneryPlanner.Place(track.Path, track.Theme, ground, lakes, track.Markers.CameraSpots, track.Level.Number);
        return new TrackWorld(RoadBuilder.Build(track.Path), BarrierBuilder.Build(track.Path), ground,
            TerrainBuilder.Mesh(ground), lakes, scenery);
    }
}
