/*
 * Checks that the physics world follows the life of scene objects: scene loads, deactivation and
 * repeated runs. Rays show whether a shape is in the world, and distance travelled at a constant
 * velocity without gravity shows whether a body kept its motion.
 */
using System.Numerics;
using Apex.Engine;
using static Apex.Tests.Physics.PhysicsFixtures;

namespace Apex.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void A_scene_load_takes_its_colliders_out_of_the_world_and_kept_bodies_ride_on()
    {
        var host = new HeadlessHost();
        SceneLoader.Clear();
        // Filled in by the Track builder below, so it is null until that scene has been loaded.
        RigidBody? kept = null;
        SceneLoader.Register("Track", _ =>
        {
            Floor();
            kept = Box("Player", new Vector3(0f, 20f, 0f));
            kept.UseGravity = false;
            kept.Velocity = new Vector3(0f, 0f, 5f);
        });
        SceneLoader.Register("Menu", _ => { });
        SceneLoader.Load("Track");
        host.Step(2);
        kept!.SceneObject.KeepAcrossLoads();
        // The box hovers at height 20 around x 0, z 0, so this ray can only meet the floor. The
        // same ray must miss once the menu has replaced the track.
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(3f, 10f, 3f), -Vector3.UnitY, 20f));

        SceneLoader.Load("Menu");
        host.Step(2);
        Assert.False(Apex.Engine.Physics.Raycast(new Vector3(3f, 10f, 3f), -Vector3.UnitY, 20f));
        var z = kept.Transform.Position.Z;
        host.RunSeconds(1f);
        // At 5 m/s for one second the kept body moves 5 m, which shows that its velocity survived
        // the load.
        Assert.Equal(z + 5f, kept.Transform.Position.Z, 0.05f);
        Assert.True(Apex.Engine.Physics.Raycast(kept.Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void A_deactivated_body_leaves_the_world_and_comes_back_with_its_velocity()
    {
        var host = new HeadlessHost();
        var box = Box("Racer", Vector3.Zero);
        box.UseGravity = false;
        box.Velocity = new Vector3(2f, 0f, 0f);
        host.RunSeconds(0.5f);
        box.SceneObject.SetActive(false);
        // At 2 m/s for half a second the box has reached about x 1. It must vanish from rays at
        // once, with no step in between.
        Assert.False(Apex.Engine.Physics.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, 10f));
        host.RunSeconds(0.5f);
        // Read after the inactive half second, so the metre gained later comes only from the
        // velocity the body had before.
        var x = box.Transform.Position.X;
        box.SceneObject.SetActive(true);
        host.RunSeconds(0.5f);
        Assert.Equal(x + 1f, box.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void The_same_scene_runs_the_same_way_twice()
    {
        static Vector3 Ride()
        {
            var host = new HeadlessHost();
            Floor(size: 400f, cells: 40);
            var rig = new Rig(Vector3.Zero);
            Box("Crate", new Vector3(1f, 0.5f, 15f), mass: 30f);
            rig.Rear.MotorTorque = 300f;
            rig.Front.SteerAngle = 5f;
            host.RunSeconds(4f);
            return rig.Body.Transform.Position;
        }
        // Compared without a tolerance: any difference in the order or arithmetic of the two runs
        // fails the test.
        Assert.Equal(Ride(), Ride());
    }
}
