/*
 * Checks ray queries against meshes, boxes, moved ground, layers and triggers. Each test first
 * creates a HeadlessHost, whose reference is dropped because the scene objects and the static
 * Physics calls work without it, and then builds its colliders through the shared fixtures. No
 * test runs a simulation step, so a query has to work from the transforms as they stand at the
 * moment of the call. Expected distances are plain geometry between the ray's start and the
 * nearest face.
 */
using System.Numerics;
using Apex.Engine;
using static Apex.Tests.Physics.PhysicsFixtures;

namespace Apex.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void A_ray_reports_point_normal_distance_and_collider_on_a_mesh()
    {
        new HeadlessHost();
        var floor = Floor(height: 2f);
        // A 45° ramp rising toward +z, standing on the floor.
        var ramp = new SceneObject("Ramp") { Layer = Layers.Default };
        // The slope climbs 10 m in y over 10 m in z, so its surface follows y = z - 8. The winding
        // 0, 2, 1 gives a normal pointing up and toward -z, the side the second ray comes from.
        ramp.AddComponent<MeshCollider>().SetMesh(
            [new(-5f, 2f, 10f), new(5f, 2f, 10f), new(-5f, 12f, 20f), new(5f, 12f, 20f)],
            [0, 2, 1, 1, 2, 3]);

        // At z = -4 the ray is clear of the ramp, which begins at z = 10, and drops from y = 10 to
        // the floor at y = 2.
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(3f, 10f, -4f), -Vector3.UnitY, out var hit, 50f));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Equal(new Vector3(3f, 2f, -4f), hit.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-3f));
        Assert.Null(hit.RigidBody);

        // The direction has length 3, yet the distance must come back in metres: the ray at y = 7
        // meets the slope at z = 15. An unnormalised result would read 5.
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(0f, 7f, 0f), Vector3.UnitZ * 3f, out hit, 100f));
        Assert.Equal("Ramp", hit.Collider.Name);
        Assert.Equal(15f, hit.Distance, 3);
        // The normal faces the ray's origin: up the slope's front.
        Assert.Equal(new Vector3(0f, MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f)), hit.Normal, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_ray_sees_static_ground_where_it_was_moved_even_between_steps()
    {
        new HeadlessHost();
        var holder = new SceneObject("Holder");
        var floor = Floor(size: 20f, cells: 2);
        // Parenting lets the later moves reach the floor in two ways, through its own local
        // position and through its holder.
        floor.Transform.SetParent(holder.Transform);
        var down = -Vector3.UnitY;

        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), down, out var hit, 50f));
        Assert.Equal(10f, hit.Distance, 3);

        // Rays in a row with no step between: each must notice a move made just before it.
        floor.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), down, out hit, 50f));
        Assert.Equal(6f, hit.Distance, 3);

        // Only the parent moves here, so the floor's own local values stay as they were. The old
        // spot must now be empty and the new one hit at 10 - 4 = 6.
        holder.Transform.Position = new Vector3(100f, 0f, 0f);
        Assert.False(Apex.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), down, out _, 50f));
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(100f, 10f, 0f), down, out hit, 50f));
        Assert.Equal(6f, hit.Distance, 3);

        // Two moves before a single ray: only the last may count. The floor's height is now 2 from
        // the holder plus 4 of its own, leaving 10 - 6 = 4.
        holder.Transform.Position = new Vector3(100f, 2f, 0f);
        holder.Transform.Position = new Vector3(-100f, 2f, 0f);
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(-100f, 10f, 0f), down, out hit, 50f));
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(5f, Layers.Everything, false)]      // too short
    [InlineData(20f, 1 << Layers.Water, false)]     // floor is on Ground
    [InlineData(20f, 1 << Layers.Ground, true)]
    [InlineData(float.PositiveInfinity, Layers.Everything, true)]
    public void Length_and_layer_mask_limit_what_a_ray_hits(float length, int mask, bool hits)
    {
        new HeadlessHost();
        Floor();
        Assert.Equal(hits, Apex.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, length, mask));
    }

    [Fact]
    public void A_ray_from_inside_a_body_sees_past_it()
    {
        new HeadlessHost();
        Floor();
        var racer = Box("Racer", new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 2f));
        Box("Ahead", new Vector3(0f, 3f, 10f));
        // The ray starts at the racer's centre, inside its box, and must skip that box. The next
        // box is centred at z = 10 with a half depth of 0.5, hence 9.5.
        Assert.True(Apex.Engine.Physics.Raycast(racer.Transform.Position, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Ahead", hit.Collider.Name);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.True(Apex.Engine.Physics.Raycast(racer.Transform.Position, -Vector3.UnitY, out hit, 20f));
        Assert.Equal("Floor", hit.Collider.Name);
    }

    [Fact]
    public void A_body_ray_passes_through_static_ground_to_the_first_body()
    {
        new HeadlessHost();
        Floor();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 3f, 5f);
        // The wall gets a collider but no RigidBody, which makes it static ground to the body
        // query below.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        var near = Box("Near", new Vector3(0f, 3f, 10f));
        Box("Far", new Vector3(0f, 3f, 20f));
        var from = new Vector3(0f, 3f, 0f);

        Assert.True(Apex.Engine.Physics.Raycast(from, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.True(Apex.Engine.Physics.RaycastBodies(from, Vector3.UnitZ, out hit, 50f, Layers.Everything, null));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.Equal(9.5f, hit.Distance, 3);
        // The last argument names a body to leave out, so the ray carries on through Near and
        // finds Far.
        Assert.True(Apex.Engine.Physics.RaycastBodies(from, Vector3.UnitZ, out hit, 50f, Layers.Everything, near));
        Assert.Equal("Far", hit.Collider.Name);
        // The floor lies below, but it is no body, so the query finds nothing.
        Assert.False(Apex.Engine.Physics.RaycastBodies(from, -Vector3.UnitY, out _, 50f, Layers.Everything, null));
    }

    [Fact]
    public void Triggers_and_a_zero_direction_are_not_hit()
    {
        new HeadlessHost();
        var volume = new SceneObject("Checkpoint");
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        Assert.False(Apex.Engine.Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, 10f));
        // The floor is added only now, so the zero direction is tried with solid ground under the
        // start point.
        Floor();
        Assert.False(Apex.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.Zero, 10f));
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within tolerance count as equal and so must share a hash code. Rounding
        /// could not guarantee that near a boundary, while a constant does.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
