using System.Numerics;
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

/// <summary>Putting racers back on the route, and taking them out of control.</summary>
public class RespawnTests
{
    static (RaceScene Scene, Statistics Rival, Transform Node) Started()
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 6);
        foreach (var template in scene.Race.playerCar.Concat(scene.Race.opponentCars))
        {
            RaceFixture.AddBody(template, kinematic: false);
            template.GetComponent<ScriptedMover>()!.Enabled = false;
        }
        scene.Race.totalRacers = 2;
        scene.Race.playerStartRank = 1;
        scene.Start();
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 10f));
        return (scene, scene.Racers.Single(r => r != scene.Player), scene.Route.Transform.GetChild(2));
    }

    static int LayerOf(Statistics racer) => racer.Transform.GetChild(0).SceneObject.Layer;

    [Fact]
    public void An_upside_down_racer_comes_back_above_its_node_facing_along_it_at_rest_and_passes_through_others_for_3_s()
    {
        var (scene, rival, node) = Started();
        rival.Transform.WorldRotation = Rotation.Euler(0f, 30f, 180f);
        rival.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, -4f, 9f);

        scene.Race.RespawnRacer(rival.Transform, node, 3f);

        Assert.Equal(node.Position + new Vector3(0f, 5f, 0f), rival.Transform.Position);
        Assert.True(Rotation.Angle(node.WorldRotation, rival.Transform.WorldRotation) < 0.01f);
        Assert.Equal(Vector3.Zero, rival.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(Layers.IgnoreCollision, LayerOf(rival));
        scene.Host.RunSeconds(2.9f);
        Assert.Equal(Layers.IgnoreCollision, LayerOf(rival));
        scene.Host.RunSeconds(0.2f);
        Assert.Equal(Layers.Default, LayerOf(rival));
    }

    [Fact]
    public void A_second_respawn_within_3_s_is_cut_short_by_the_first()
    {
        var (scene, rival, node) = Started();
        scene.Race.RespawnRacer(rival.Transform, node, 3f);
        scene.Host.RunSeconds(2f);
        scene.Race.RespawnRacer(rival.Transform, node, 3f);
        scene.Host.RunSeconds(1.1f);
        Assert.Equal(Layers.Default, LayerOf(rival));
    }

    [Fact]
    public void Respawns_before_go_are_ignored()
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 6);
        scene.Race.showStartingGrid = true;
        scene.Start();
        var rival = scene.Racers.First(r => r != scene.Player);
        var before = rival.Transform.Position;
        scene.Race.RespawnRacer(rival.Transform, scene.Route.Transform.GetChild(2), 3f);
        scene.Host.Step();
        Assert.Equal(before, rival.Transform.Position);
    }

    [Fact]
    public void Taking_a_computer_rider_out_of_control_switches_its_driver_off()
    {
        var (scene, rival, _) = Started();
        var driver = rival.SceneObject.AddComponent<OpponentControl>();
        rival.FinishRace();
        Assert.False(driver.Enabled);
        Assert.True(rival.finishedRace);
    }

    [Fact]
    public void A_player_knocked_out_or_finished_is_handed_to_the_computer_rider()
    {
        var (scene, _, _) = Started();
        var controls = scene.Player.SceneObject.AddComponent<PlayerControl>();
        scene.Player.AIMode();
        Assert.False(controls.Enabled);
        var driver = scene.Player.GetComponent<OpponentControl>();
        Assert.True(driver is { Enabled: true });

        scene.Player.PlayerMode();
        Assert.True(controls.Enabled);
        Assert.False(driver!.Enabled);
        scene.Player.AIMode();
        Assert.Same(driver, scene.Player.GetComponent<OpponentControl>());
        Assert.True(driver.Enabled);
    }
}
