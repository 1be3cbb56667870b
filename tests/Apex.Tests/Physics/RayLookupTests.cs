/*
 * Checks Physics.Raycast against a slow reference that tries each shape in turn. Build or the test
 * itself creates colliders and records the same geometry in a Scene; Nearest then walks that
 * record with RayTriangle and RayBox and returns the expected distance and collider. Random scenes
 * and rays come from fixed seeds, so a failing ray number can be run again. One test uses no
 * reference and instead changes the ground between rays to see that the answers keep up.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Physics;

/// <summary>
/// Rays look static ground up in a grid of columns and moving bodies in a sorted list; these compare their
/// answers with testing every triangle and box one by one, for rays of every slope, length and direction.
/// </summary>
public class RayLookupTests
{
    const float Size = 120f;
    const int Cells = 40;

    /// <summary>
    /// World-space copy of what the colliders hold. Boxes[k] must be the bounds of Walls[k], since
    /// Nearest uses one index for both. Vertices are used without a transform, so the ground object
    /// has to stay at the origin, and the boxes must not be rotated.
    /// </summary>
    sealed record Scene(Vector3[] Vertices, int[] Triangles, (Vector3 Min, Vector3 Max)[] Boxes, Collider Ground, Collider[] Walls);

    static Scene Build()
    {
        var random = new Random(7);
        var (vertices, triangles) = PhysicsFixtures.Grid(Size, Cells, 0f);
        // Heights between 0 and 3 are set before SetMesh, so the collider and the reference see
        // the same bumps.
        for (var i = 0; i < vertices.Length; i++) vertices[i].Y = (float)random.NextDouble() * 3f;
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        var mesh = ground.AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, triangles);

        var boxes = new List<(Vector3, Vector3)>();
        var walls = new List<Collider>();
        for (var k = 0; k < 12; k++)
        {
            // Centres stay within 50 m of the middle, inside the ground's 60 m half width. Height
            // 8 around y 4 makes each wall run from 0 to 8, up through the bumps.
            var centre = new Vector3((float)random.NextDouble() * 100f - 50f, 4f, (float)random.NextDouble() * 100f - 50f);
            var size = new Vector3(1f + (float)random.NextDouble() * 8f, 8f, 1f + (float)random.NextDouble() * 8f);
            var wall = new SceneObject($"Wall {k}");
            wall.Transform.Position = centre;
            var box = wall.AddComponent<BoxCollider>();
            box.Size = size;
            walls.Add(box);
            boxes.Add((centre - size / 2f, centre + size / 2f));
        }
        // A floor far wider than any column keeps its own list and is met by every ray.
        var slab = new SceneObject("Deep floor");
        slab.Transform.Position = new Vector3(0f, -20f, 0f);
        var slabBox = slab.AddComponent<BoxCollider>();
        slabBox.Size = new Vector3(5000f, 1f, 5000f);
        walls.Add(slabBox);
        // Bounds of the slab written out by hand: centre -20 and height 1 give -20.5 to -19.5.
        // Change them together with the position and size above.
        boxes.Add((new Vector3(-2500f, -20.5f, -2500f), new Vector3(2500f, -19.5f, 2500f)));
        return new Scene(vertices, triangles, [.. boxes], mesh, [.. walls]);
    }

    [Fact]
    public void Rays_find_the_same_nearest_hit_as_testing_every_shape()
    {
        new HeadlessHost();
        var scene = Build();
        var random = new Random(11);
        var hits = 0;
        // Every third ray may be steep, with y between -1 and 1 before normalising; the others
        // stay within 0.15. Every fifth has no length limit.
        for (var n = 0; n < 400; n++)
        {
            // Origins reach 100 m out while the ground ends at 60, and heights run from -2 to 12,
            // so some rays start beside or below the ground.
            var origin = new Vector3((float)random.NextDouble() * 200f - 100f, (float)random.NextDouble() * 14f - 2f, (float)random.NextDouble() * 200f - 100f);
            // Mostly flat rays (sensors) and steep ones (wheels), from outside the ground too.
            var dir = Vector3.Normalize(new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * (n % 3 == 0 ? 2f : 0.3f) - (n % 3 == 0 ? 1f : 0.15f), (float)random.NextDouble() * 2f - 1f));
            var length = n % 5 == 0 ? float.PositiveInfinity : 1f + (float)random.NextDouble() * 150f;

            var expected = Nearest(scene, origin, dir, length);
            var found = Apex.Engine.Physics.Raycast(origin, dir, out var hit, length);
            Assert.True(expected.HasValue == found, $"ray {n} from {origin} along {dir} for {length}: expected {expected}, found {found} {(found ? hit.Collider.Name + " at " + hit.Distance : "")}");
            // Both sides agreed on a miss, so there is no distance or collider to compare.
            if (expected is not { } e) continue;
            hits++;
            Assert.Equal(e.Distance, hit.Distance, 2);
            Assert.Same(e.Collider, hit.Collider);
        }
        // Guards the test itself: with hardly any hits, or hardly any misses, the comparison above
        // would prove little.
        Assert.InRange(hits, 100, 390);
    }

    /// <summary>
    /// No step is run here, so each change must be visible to the very next ray. The first ray is
    /// cast into an empty world on purpose, so that the floor is added after a lookup has already
    /// been made.
    /// </summary>
    [Fact]
    public void Rays_see_ground_added_removed_or_moved_since_the_last_ray()
    {
        new HeadlessHost();
        var down = -Vector3.UnitY;
        Assert.False(Apex.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), down, 50f));
        var floor = PhysicsFixtures.Floor(size: 20f, cells: 4);
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), down, out var hit, 50f));
        Assert.Equal(10f, hit.Distance, 3);

        // Lies 5 m above the first floor, so a ray from 10 must now meet it first; hiding it again
        // uncovers the lower one.
        var second = PhysicsFixtures.Floor(size: 20f, cells: 4, height: 5f);
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), down, out hit, 50f));
        Assert.Same(second, hit.Collider);

        second.SceneObject.SetActive(false);
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), down, out hit, 50f));
        Assert.Same(floor, hit.Collider);

        // The floor is only 20 m wide, so moving it 300 m leaves nothing under the old ray.
        // Checking both places catches a stale entry as well as a missing one.
        floor.Transform.Position = new Vector3(300f, 0f, 0f);
        Assert.False(Apex.Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), down, 50f));
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(300f, 10f, 0f), down, 50f));
    }

    [Fact]
    public void Rays_among_many_bodies_find_the_nearest_one_and_pass_through_the_ignored_one()
    {
        var host = new HeadlessHost();
        var random = new Random(5);
        var boxes = new List<(Vector3 Min, Vector3 Max)>();
        var bodies = new List<RigidBody>();
        for (var k = 0; k < 40; k++)
        {
            // A pack strung out along z, as racers on a straight.
            var centre = new Vector3((float)random.NextDouble() * 12f - 6f, 1f, (float)random.NextDouble() * 300f);
            var size = new Vector3(0.5f + (float)random.NextDouble(), 1f, 1f + (float)random.NextDouble() * 2f);
            var body = PhysicsFixtures.Box($"Racer {k}", centre, size);
            // Kinematic bodies are not pulled down by gravity, so the bounds recorded here still
            // hold after the step.
            body.IsKinematic = true;
            bodies.Add(body);
            boxes.Add((centre - size / 2f, centre + size / 2f));
        }
        // Bodies, colliders and boxes share one order, which lets a collider found by the
        // reference be traced back to its body by index.
        var colliders = bodies.Select(b => (Collider)b.GetComponent<BoxCollider>()!).ToArray();
        // With no triangles the ground collider is never returned; the first collider merely fills
        // the field.
        var scene = new Scene([], [], [.. boxes], colliders[0], colliders);
        host.Step(1);
        for (var n = 0; n < 300; n++)
        {
            // The boxes span heights 0.5 to 1.5 and so do the origins, so a ray may start inside a
            // box, which must then not count as a hit.
            var origin = new Vector3((float)random.NextDouble() * 16f - 8f, 0.5f + (float)random.NextDouble(), (float)random.NextDouble() * 320f - 10f);
            var dir = Vector3.Normalize(new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 0.2f - 0.1f, (float)random.NextDouble() * 2f - 1f));
            var length = n % 4 == 0 ? float.PositiveInfinity : 5f + (float)random.NextDouble() * 60f;
            var expected = Nearest(scene, origin, dir, length);
            Assert.Equal(expected.HasValue, Apex.Engine.Physics.Raycast(origin, dir, out var hit, length));
            if (expected is not { } e) continue;
            Assert.Equal(e.Distance, hit.Distance, 2);
            Assert.Same(e.Collider, hit.Collider);

            // The body hit first is passed through when it is the one casting.
            var owner = bodies[Array.IndexOf(colliders, e.Collider)];
            // With the first body ignored the ray may find another or nothing; only the ignored
            // one is ruled out.
            if (Apex.Engine.Physics.Raycast(origin, dir, out var past, length, Layers.Everything, owner))
                Assert.NotSame(e.Collider, past.Collider);
        }
    }

    /// <summary>
    /// The reference answer, or null when nothing is hit. A hit exactly at the length limit is a
    /// miss, and an infinite length accepts any finite distance. On equal distances the earlier
    /// shape wins, with triangles tried before boxes.
    /// </summary>
    static (float Distance, Collider Collider)? Nearest(Scene scene, Vector3 origin, Vector3 dir, float length)
    {
        (float, Collider)? best = null;
        var t = scene.Triangles;
        for (var i = 0; i < t.Length; i += 3)
            if (RayTriangle(origin, dir, scene.Vertices[t[i]], scene.Vertices[t[i + 1]], scene.Vertices[t[i + 2]], out var d) && d < length && (best is null || d < best.Value.Item1))
                best = (d, scene.Ground);
        for (var k = 0; k < scene.Boxes.Length; k++)
            if (RayBox(origin, dir, scene.Boxes[k].Min, scene.Boxes[k].Max, out var d) && d < length && (best is null || d < best.Value.Item1))
                best = (d, scene.Walls[k]);
        return best;
    }

    static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0f;
        // The normal is left unnormalised: its length appears above and below the division and
        // cancels out.
        var n = Vector3.Cross(b - a, c - a);
        var denom = Vector3.Dot(n, d);
        // A ray parallel to the plane, or a triangle without area, gives a value near zero and
        // would make the division meaningless. Taking the absolute value lets triangles be hit
        // from both sides.
        if (MathF.Abs(denom) < 1e-9f) return false;
        // Distance to the plane along d. From height 10 straight down to a plane at 0 with normal
        // (0, 1, 0), this is -10 / -1 = 10. It is a length only because d is a unit vector.
        distance = Vector3.Dot(n, a - o) / denom;
        if (distance < 0f) return false;
        var p = o + d * distance;
        // Inside when p lies on the same side of all three edges.
        var s1 = Vector3.Dot(Vector3.Cross(b - a, p - a), n);
        var s2 = Vector3.Dot(Vector3.Cross(c - b, p - b), n);
        var s3 = Vector3.Dot(Vector3.Cross(a - c, p - c), n);
        // Zero counts as inside, so a ray through an edge shared by two triangles does not slip
        // between them.
        return s1 >= 0f && s2 >= 0f && s3 >= 0f;
    }

    /// <summary>Entry into a box from outside; a ray starting inside does not hit it.</summary>
    static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float distance)
    {
        distance = 0f;
        if (o.X > min.X && o.X < max.X && o.Y > min.Y && o.Y < max.Y && o.Z > min.Z && o.Z < max.Z) return false;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        // Each axis limits the ray to the stretch between two parallel faces. The ray is in the
        // box where all three stretches overlap: from the latest entry to the earliest exit.
        for (var axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(d[axis]) < 1e-9f)
            {
                // Along this axis the ray never moves, so it either misses outright or the axis
                // sets no limit.
                if (o[axis] < min[axis] || o[axis] > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o[axis]) / d[axis];
            var t2 = (max[axis] - o[axis]) / d[axis];
            // A negative direction meets the max face first, so the two distances are sorted
            // before use. Stretches 2 to 4 on x and 3 to 5 on z leave 3 to 4, a hit at 3.
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
        }
        // No common stretch means the ray passes by; a negative entry means the box was entered
        // behind the origin.
        if (near > far || near < 0f) return false;
        distance = near;
        return true;
    }
}
