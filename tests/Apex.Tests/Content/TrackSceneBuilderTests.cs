/*
 * Checks that generated track data turns into a scene the race can use. The first test compares
 * the built tree with the data it came from, while the tree is still inactive, and checks that the
 * manager refers to those same objects. The second adds road, walls and ground, switches the root
 * on, and then probes the result with the route's measured distances and with raycasts. Each test
 * creates a HeadlessHost before it builds any scene objects.
 */
using System.Numerics;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Tests.Content;

public class TrackSceneBuilderTests
{
    [Fact]
    public void A_track_becomes_an_inactive_tree_of_race_objects_its_track_manager_points_at()
    {
        _ = new HeadlessHost();
        var data = TrackGenerator.Race(LevelTable.Level(3));
        var track = TrackSceneBuilder.Build(data);

        Assert.False(track.Root.ActiveSelf);
        var nodes = track.PathContainer.Transform.Children;
        Assert.Equal(data.Markers.RouteNodes.Count, nodes.Count);
        // Nodes are named by zero-padded index and must keep the order of the route.
        Assert.Equal(["000", "001", "002"], nodes.Take(3).Select(n => n.SceneObject.Name));
        Assert.Equal(data.Markers.RouteNodes[5].Position, nodes[5].Position);
        Assert.Equal(data.Markers.GridSlots.Select(s => s.Position), track.SpawnPoints.Transform.Children.Select(c => c.Position));

        Assert.Equal("FinishLine", track.FinishLine.Tag);
        Assert.True(track.FinishLine.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(data.Markers.NitroTriggers.Count, track.NitroTriggers.Transform.Children.Count(c => c.SceneObject.Tag == "NitroTrigger"));
        // Both kinds of gate sit under the one checkpoint parent, each kind in its own group.
        var gates = track.CheckpointParent.GetComponentsInChildren<Checkpoint>(includeInactive: true);
        // The tree is still inactive, so the search above has to include inactive objects. The
        // sequences are compared in order, so the gates must follow the order of the data too.
        Assert.Equal(data.Markers.TimeCheckpoints.Select(c => c.TimeToAdd),
            gates.Where(g => g.checkpointType == Checkpoint.CheckpointType.TimeCheckpoint).Select(g => g.timeToAdd));
        Assert.Equal(data.Markers.SpeedTraps.Count, track.SpeedTrapObj.GetComponentsInChildren<Checkpoint>(includeInactive: true).Count);

        var manager = track.Manager;
        // These compare references, not contents: the manager must hold the very objects in the
        // tree, not equal ones.
        Assert.Same(track.PathContainer, manager.mPathContainer);
        Assert.Same(track.SpawnPoints, manager.SpawnPointObj);
        Assert.Same(track.CheckpointParent, manager.MainChecpointkParent);
        Assert.Same(track.SpeedTrapObj, manager.SpeedTrapObj);
        Assert.Same(track.CheckPointObj, manager.CheckPointObj);
        Assert.Same(track.CinematicCamParent, manager.CinematicCamParent);
        Assert.Equal(data.Markers.MiniMapCameraSize, manager.MiniMapCameraSize);
    }

    [Fact]
    public void Once_switched_on_the_route_measures_the_loop_and_bikes_find_road_under_the_grid_and_walls_beside_it()
    {
        _ = new HeadlessHost();
        var level = LevelTable.Level(5);
        var data = TrackGenerator.Race(level);
        var track = TrackSceneBuilder.Build(data);
        TrackSceneBuilder.AddWorld(track, TrackGenerator.World(data), new TrackLook(level.Theme));
        // The world is added while the root is off, and switching it on comes before the distances
        // are read and the rays are cast.
        track.Root.SetActive(true);

        var circuit = track.PathContainer.GetComponent<WaypointCircuit>()!;
        // One entry more than there are nodes, because the last holds the distance back round to
        // the start, which is the full lap.
        Assert.Equal(data.Markers.RouteNodes.Count + 1, circuit.distances.Length);
        Assert.InRange(circuit.distances[^1], data.Path.Length * 0.99f, data.Path.Length * 1.01f);

        foreach (var slot in data.Markers.GridSlots)
        {
            // Starts 5 m above the slot, so the 20 m ray reaches well below the road, and the
            // layer check shows that ground was the first thing hit.
            Assert.True(Apex.Engine.Physics.Raycast(slot.Position + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 20f));
            Assert.Equal(Layers.Ground, hit.Collider.SceneObject.Layer);
            // Slots float above the road by GridLift, so that much is taken off before comparing
            // heights.
            Assert.Equal(slot.Position.Y - RaceMarkerPlanner.GridLift, hit.Point.Y, 0.1f);
        }
        var s = data.Path[data.Path.Count / 3];
        // Flattened so that banking cannot tip the ray into the road or over the wall.
        var sideways = Vector3.Normalize(s.Right with { Y = 0f });
        foreach (var side in new[] { -1f, 1f })
        {
            Assert.True(Apex.Engine.Physics.Raycast(s.Position + Vector3.UnitY * 0.6f, sideways * side, out var wall, 40f));
            // The wall must stand beyond the kerb, yet no more than half a metre past its planned
            // offset.
            Assert.InRange(wall.Distance, s.HalfWidth + RoadBuilder.KerbWidth, BarrierBuilder.Lateral(s) + 0.5f);
        }
    }
}
