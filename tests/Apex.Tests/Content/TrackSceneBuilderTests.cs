using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Tests.Content;

public class TrackSceneBuilderTests
{
    [Fact]
    public void A_track_becomes_an_inactive_tree_of_race_objects_in_driving_order()
    {
        _ = new HeadlessHost();
        var data = TrackGenerator.Build(LevelTable.Level(3));
        var track = TrackSceneBuilder.Build(data);

        Assert.False(track.Root.ActiveSelf);
        var nodes = track.PathContainer.Transform.Children;
        Assert.Equal(data.Markers.RouteNodes.Count, nodes.Count);
        Assert.Equal(["000", "001", "002"], nodes.Take(3).Select(n => n.SceneObject.Name));
        Assert.Equal(data.Markers.RouteNodes[5].Position, nodes[5].Position);
        Assert.Equal(data.Markers.GridSlots.Select(s => s.Position), track.SpawnPoints.Transform.Children.Select(c => c.Position));

        Assert.Equal("FinishLine", track.FinishLine.Tag);
        Assert.Equal(data.Markers.NitroTriggers.Count, track.NitroTriggers.Transform.Children.Count(c => c.SceneObject.Tag == "NitroTrigger"));
        // Both kinds of gate sit under the one checkpoint parent, each kind in its own group.
        Assert.Same(track.CheckpointParent.Transform, track.CheckPointObj.Transform.Parent);
        Assert.Same(track.CheckpointParent.Transform, track.SpeedTrapObj.Transform.Parent);
        Assert.Equal(data.Markers.TimeCheckpoints.Count, track.CheckPointObj.Transform.ChildCount);
        Assert.Equal(data.Markers.SpeedTraps.Count, track.SpeedTrapObj.Transform.ChildCount);
    }
}
