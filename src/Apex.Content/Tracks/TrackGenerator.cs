namespace Apex.Content.Tracks;

/// <summary>Everything generated for one level, as plain data for the scene to turn into objects.</summary>
public sealed record TrackData(
    LevelDefinition Level,
    TrackPath Path,
    RoadMeshes Road,
    Barriers Barriers,
    Heightfield Ground,
    IReadOnlyList<MeshData> GroundMeshes,
    IReadOnlyList<WaterBody> Lakes,
    IReadOnlyList<SceneryItem> Scenery,
    RaceMarkers Markers)
{
    public TrackTheme Theme => Level.Theme;
}

/// <summary>
/// Turns a level into its track: the layout's loop sampled every 2 m, turned to the level's direction and
/// started on its longest straight, then road, walls, ground, water, scenery and race objects.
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

    public static TrackData Build(LevelDefinition level)
    {
        var path = Path(level.Layout, level.Reversed);
        var markers = RaceMarkerPlanner.Plan(path, RiderPace.Profile(path, level.Difficulty), InitialCheckpointTime);
        var (ground, lakes) = TerrainBuilder.Build(path, level.Theme, level.Number);
        var scenery = SceneryPlanner.Place(path, level.Theme, ground, lakes, markers.CameraSpots, level.Number);
        return new TrackData(level, path, RoadBuilder.Build(path), BarrierBuilder.Build(path), ground,
            TerrainBuilder.Mesh(ground), lakes, scenery, markers);
    }
}
