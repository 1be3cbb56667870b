/*
 * Runs short simulations and checks what collision callbacks report, which layer pairs collide,
 * and how colliders on child objects belong to the rigid body above them. Each test creates a
 * HeadlessHost first, builds its objects with the shared fixtures or by hand, then advances time
 * through the host. Results are read from transforms, from raycasts, or from a CollisionLog
 * component placed on the objects that touch.
 */
using System.Numerics;
using Apex.Engine;
using static Apex.Tests.Physics.PhysicsFixtures;

namespace Apex.Tests.Physics;

public class CollisionAndLayerTests
{
    /// <summary>
    /// Flattens each callback into a plain tuple the test can read after the run. Contact 0 is read
    /// only when there is at least one contact; otherwise point and normal stay zero vectors.
    /// </summary>
    sealed class CollisionLog : Component
    {
        public readonly List<(string Other, float Speed, int Contacts, Vector3 Point, Vector3 Normal)> Hits = [];

        protected override void OnCollision(Collision collision) =>
            Hits.Add((collision.Collider.Name, collision.RelativeVelocity.Length(), collision.ContactCount,
                collision.ContactCount > 0 ? collision.GetContact(0).Point : default,
                collision.ContactCount > 0 ? collision.GetContact(0).Normal : default));
    }

    [Fact]
    public void A_collision_is_told_once_to_both_sides_with_the_impact_speed_and_contacts()
    {
        var host = new HeadlessHost();
        var floor = Floor();
        var floorLog = floor.SceneObject.AddComponent<CollisionLog>();
        // With its centre at 5.5 the 1 m box has its underside 5 m above the floor. The fall takes
        // about one second, so the rest of the two seconds is resting contact, during which no
        // second callback may arrive.
        var box = Box("Crate", new Vector3(0f, 5.5f, 0f), mass: 10f);
        var log = box.SceneObject.AddComponent<CollisionLog>();
        host.RunSeconds(2f);

        var hit = Assert.Single(log.Hits);
        Assert.Equal("Floor", hit.Other);
        // Falling 5 m: about 9.9 m/s at impact.
        Assert.InRange(hit.Speed, 9.2f, 10.4f);
        Assert.InRange(hit.Contacts, 1, 4);
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal} should point up toward the box");
        var other = Assert.Single(floorLog.Hits);
        Assert.Equal("Crate", other.Other);
        // Each side gets the normal from its own point of view, so the two logs must show opposite
        // signs.
        Assert.True(other.Normal.Y < -0.9f, $"the floor's normal {other.Normal} should point down toward the floor");
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_pass_through_while_both_stand_on_the_ground()
    {
        var host = new HeadlessHost();
        var ghost = Layers.Define("Ghost");
        Floor();
        var below = Box("Below", new Vector3(0f, 0.5f, 0f), mass: 5f);
        // The underside starts at 1.5, half a metre above the lower box's top, so the box has to
        // fall through it to reach the floor.
        var above = Box("Above", new Vector3(0f, 2f, 0f), mass: 5f, layer: ghost);
        // Only the ghost and default pair is switched off. Both layers still collide with the
        // ground, so both boxes end at 0.5; if the pair still collided, the upper one would stop
        // at 1.5.
        Apex.Engine.Physics.IgnoreLayerCollision(ghost, Layers.Default);
        host.RunSeconds(2f);
        Assert.InRange(below.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(above.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Moving_a_tree_to_an_ignored_layer_takes_effect_at_the_next_step()
    {
        var host = new HeadlessHost();
        Floor();
        Box("Below", new Vector3(0f, 0.5f, 0f), mass: 5f);
        var above = Box("Above", new Vector3(0f, 1.5f, 0f), mass: 5f);
        host.RunSeconds(1f);
        // Proves the upper box really rests on the lower one before the layer changes; without
        // this the later drop to 0.5 would show nothing.
        Assert.InRange(above.Transform.Position.Y, 1.45f, 1.52f);

        // No set-up: the layer ignores everything but the ground and water from the start.
        Assert.True(Apex.Engine.Physics.GetIgnoreLayerCollision(Layers.IgnoreCollision, Layers.Default));
        Assert.False(Apex.Engine.Physics.GetIgnoreLayerCollision(Layers.IgnoreCollision, Layers.Ground));
        above.SceneObject.SetLayerRecursively(Layers.IgnoreCollision);
        host.RunSeconds(1f);
        Assert.InRange(above.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Colliders_on_children_make_one_body()
    {
        var host = new HeadlessHost();
        Floor();
        var root = new SceneObject("Dumbbell");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        foreach (var x in new[] { -1f, 1f })
        {
            var end = new SceneObject("End");
            // With keepWorld false the child takes its place relative to the root, so the local x
            // of -1 or 1 is measured from the dumbbell's centre.
            end.Transform.SetParent(root.Transform, keepWorld: false);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<SphereCollider>().Radius = 0.25f;
        }
        // The body sits on the root, which has no collider of its own; its shapes come from the
        // two children. Spheres of radius 0.25 on a floor at 0 leave the root at 0.25.
        var body = root.AddComponent<RigidBody>();
        host.RunSeconds(3f);
        // Two spheres 2 m apart rest level on the floor, the body's centre between them.
        Assert.InRange(root.Transform.Position.Y, 0.2f, 0.3f);
        Assert.InRange(Mathx.DeltaAngle(0f, root.Transform.EulerAngles.Z), -2f, 2f);
        // This ray comes down over the sphere at x 1, and the hit must name the root's body
        // although the collider is on a child.
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.RigidBody);
    }

    [Fact]
    public void A_collider_on_a_child_that_moves_on_its_body_takes_the_shape_along()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Bike");
        var chassis = new SceneObject("Chassis");
        chassis.Transform.SetParent(root.Transform, keepWorld: false);
        chassis.AddComponent<BoxCollider>();
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        // Steps once with the chassis at the origin, so the move that follows changes a body
        // already being simulated. With gravity off the root stays put.
        host.Step();
        chassis.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        // The turn widens the box's reach along x from 0.5 to about 0.707, so a probe at 0.65 hits
        // only if rotation was carried over as well as position.
        chassis.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        host.Step();
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(0f, 5f, 5f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(body, hit.RigidBody);
        // The shape must also be gone from its old place, not just present at the new one.
        Assert.False(Apex.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
        // Turned 45°, the unit box reaches out to half its diagonal.
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(0.65f, 5f, 5f), -Vector3.UnitY, 10f));
    }
}
