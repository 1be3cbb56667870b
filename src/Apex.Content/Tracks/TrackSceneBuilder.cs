using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>The scene objects of one level's track, by the role the race gives them.</summary>
public sealed record TrackObjects(
    SceneObject Root,
    SceneObject PathContainer,
    SceneObject SpawnPoints,
    SceneObject FinishLine,
    SceneObject CheckpointParent,
    SceneObject CheckPointObj,
    SceneObject SpeedTrapObj,
    SceneObject NitroTriggers,
    SceneObject CinematicCamParent,
    SceneObject Scenery);

/// <summary>
/// Lays a level's generated track out as scene objects: route nodes, grid slots, the lap line, the two
/// groups of checkpoints, nitro gates, camera spots and scenery, under one root that stays inactive until
/// the level is chosen.
/// </summary>
public static class TrackSceneBuilder
{
    public const string FinishLineTag = "FinishLine";
    public const string NitroTriggerTag = "NitroTrigger";

    public static TrackObjects Build(TrackData track)
    {
        var level = track.Level;
        var root = new SceneObject($"Level {level.Number:00} {level.Name}");
        root.SetActive(false);

        var path = Group("pathContainer", root);
        var nodes = track.Markers.RouteNodes;
        // Three-digit names, so sorting by name keeps the driving order.
        for (var i = 0; i < nodes.Count; i++) Place(i.ToString("000"), path, nodes[i]);

        var grid = Group("SpawnPoints", root);
        for (var k = 0; k < track.Markers.GridSlots.Count; k++) Place($"Slot {k + 1}", grid, track.Markers.GridSlots[k]);

        var finish = Gate("FinishLine", root, track.Markers.LapLine);
        finish.Tag = FinishLineTag;

        var checkpoints = Group("Checkpoints", root);
        var timeGates = Group("CheckPointObj", checkpoints);
        for (var k = 0; k < track.Markers.TimeCheckpoints.Count; k++) Gate($"Checkpoint {k + 1}", timeGates, track.Markers.TimeCheckpoints[k].Volume);
        var traps = Group("SpeedTrapObj", checkpoints);
        for (var k = 0; k < track.Markers.SpeedTraps.Count; k++) Gate($"Speed trap {k + 1}", traps, track.Markers.SpeedTraps[k].Volume);

        var nitro = Group("NitroTriggers", root);
        for (var k = 0; k < track.Markers.NitroTriggers.Count; k++)
            Gate($"Nitro {k + 1}", nitro, track.Markers.NitroTriggers[k]).Tag = NitroTriggerTag;

        var cameras = Group("CinematicCameras", root);
        for (var k = 0; k < track.Markers.CameraSpots.Count; k++) Place($"Camera spot {k + 1}", cameras, track.Markers.CameraSpots[k]);

        var scenery = Group("Scenery", root);
        return new TrackObjects(root, path, grid, finish, checkpoints, timeGates, traps, nitro, cameras, scenery);
    }

    static SceneObject Group(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    static SceneObject Place(string name, SceneObject parent, Placement at)
    {
        var o = Group(name, parent);
        o.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        return o;
    }

    /// <summary>An object where a gate's volume is, facing along the road; the volume's size goes to its trigger.</summary>
    static SceneObject Gate(string name, SceneObject parent, BoxVolume volume) =>
        Place(name, parent, new Placement(volume.Center, volume.Rotation));
}
