/*
 * Covers respawning, the switch between player and computer control, and the ghost copy of a
 * racer. Most tests begin with Started, which runs a two-racer circuit until the race is under
 * way, because a respawn before that does nothing. They then call RaceManager or Statistics
 * directly and read position, layer or component state, stepping the host only where time or a
 * delayed destroy matters.
 */
using System.Numerics;
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

/// <summary>Putting racers back on the route, and taking them out of control.</summary>
public class RespawnTests
{
    /// <summary>
    /// Returns the running scene, its one opponent and the third node of the route, which serves as
    /// the respawn point.
    /// </summary>
    static (RaceScene Scene, Statistics Rival, Transform Node) Started()
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 6);
        // Changes the templates before Start, since racers are copied from them. A body that is
        // not kinematic has a velocity to clear, and with the mover off no script drives the
        // racers away.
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

    /// <summary>
    /// Reads the first child, because the layer is changed on the racer's parts.
    /// </summary>
    static int LayerOf(Statistics racer) => racer.Transform.GetChild(0).SceneObject.Layer;

    [Fact]
    public void An_upside_down_racer_comes_back_above_its_node_facing_along_it_at_rest_and_passes_through_others_for_3_s()
    {
        var (scene, rival, node) = Started();
        rival.Transform.WorldRotation = Rotation.Euler(0f, 30f, 180f);
        rival.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, -4f, 9f);

        scene.Race.RespawnRacer(rival.Transform, node, 3f);

        // No step has run since the call, so the move, the turn and the stop all happen inside
        // RespawnRacer and gravity has not acted yet.
        Assert.Equal(node.Position + new Vector3(0f, 5f, 0f), rival.Transform.Position);
        Assert.True(Rotation.Angle(node.WorldRotation, rival.Transform.WorldRotation) < 0.01f);
        Assert.Equal(Vector3.Zero, rival.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(Layers.IgnoreCollision, LayerOf(rival));
        // Checks on both sides of the limit: still passing through others at 2.9 s, solid again at
        // 3.1 s.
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
        // The first respawn ends at 3 s and the second would end at 5 s. At 3.1 s the layer is
        // already back, so a new respawn does not cancel the timer of the one before.
        scene.Host.RunSeconds(1.1f);
        Assert.Equal(Layers.Default, LayerOf(rival));
    }

    [Fact]
    public void Respawns_before_go_are_ignored()
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 6);
        scene.Race.showStartingGrid = true;
        // Unlike Started, this does not wait for the race to begin, so the call below arrives too
        // early and must leave the racer in its slot.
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
        // The player had no computer driver, so AIMode adds one the first time.
        var driver = scene.Player.GetComponent<OpponentControl>();
        Assert.True(driver is { Enabled: true });

        scene.Player.PlayerMode();
        Assert.True(controls.Enabled);
        Assert.False(driver!.Enabled);
        scene.Player.AIMode();
        // Going back to player control only disables the driver. The second AIMode has to find and
        // reuse it, or drivers would pile up on the racer.
        Assert.Same(driver, scene.Player.GetComponent<OpponentControl>());
        Assert.True(driver.Enabled);
    }

    [Fact]
    public void A_new_lap_ghost_replaces_the_last_one_and_is_a_see_through_copy_nothing_drives()
    {
        var (scene, _, _) = Started();
        var player = scene.Player.SceneObject;
        var paint = Material.Lit(new Color(0.8f, 0.1f, 0.1f));
        var model = player.Transform.GetChild(0).SceneObject;
        // The ghost is a copy, so the model needs its mesh and paint before the ghost is made.
        model.AddComponent<MeshFilter>().Mesh = Shapes.Box(Vector3.One);
        model.AddComponent<MeshRenderer>().SharedMaterial = paint;
        player.AddComponent<PlayerControl>();

        scene.Race.CreateGhostVehicle(player);
        var first = scene.Race.activeGhostCar!;
        scene.Race.CreateGhostVehicle(player);
        var ghost = scene.Race.activeGhostCar!;
        // Read before the step, so this is the place where the ghost is created.
        Assert.Equal(Vector3.Zero, ghost.Transform.Position);
        scene.Host.Step();

        // The replaced ghost is checked only after a step, which gives a delayed destroy time to
        // take effect.
        Assert.True(first.IsDestroyed);
        Assert.Equal(("Ghost", SceneObject.Untagged), (ghost.Name, ghost.Tag));
        Assert.Equal(Layers.IgnoreCollision, ghost.Transform.GetChild(0).SceneObject.Layer);
        var look = ghost.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The colour carries over, with red still at 0.8; only the shader and the alpha of 0.3
        // make it see-through.
        Assert.Equal(("Transparent/Diffuse", 0.3f, 0.8f), (look.Shader.Name, look.Color.A, look.Color.R));
        Assert.False(ghost.GetComponent<PlayerControl>()!.Enabled);
        // Marked as finished, so the copy does not take part as another racer.
        Assert.True(ghost.GetComponent<Statistics>()!.finishedRace);
        // The racer it was copied from keeps its own look and stays in the race.
        Assert.Equal((1f, "Standard"), (paint.Color.A, paint.Shader.Name));
        Assert.False(scene.Player.finishedRace);
    }

    [Fact]
    public void With_a_ghost_material_every_slot_takes_it()
    {
        var (scene, _, _) = Started();
        var ghostLook = Material.Translucent(new Color(0.5f, 0.7f, 1f, 0.25f));
        scene.Race.useGhostMaterial = true;
        scene.Race.ghostMaterial = ghostLook;
        var model = scene.Player.Transform.GetChild(0).SceneObject;
        // Two slots with different materials, so replacing only the first one would be noticed.
        model.AddComponent<MeshRenderer>().SharedMaterials = [Material.Lit(Color.Red), Material.Lit(Color.Blue)];

        scene.Race.ChangeMaterial(scene.Player.SceneObject);

        // Same compares references: the slots share the given material itself, not copies of it.
        Assert.All(model.GetComponent<MeshRenderer>()!.SharedMaterials, m => Assert.Same(ghostLook, m));
    }
}
