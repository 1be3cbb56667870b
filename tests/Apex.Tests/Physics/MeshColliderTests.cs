/*
 * Checks how MeshCollider takes its triangles: from a render mesh with several sub-meshes, from
 * raw arrays with bad indices, and as a convex hull on a moving body. Static cases are probed with
 * a ray or an expected exception and need no step. The convex case runs the simulation, then turns
 * the same collider into a plain triangle mesh and reads the log.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Physics;

public class MeshColliderTests
{
    [Fact]
    public void A_render_mesh_collides_with_the_triangles_of_all_its_sub_meshes()
    {
        new HeadlessHost();
        // The two sub-meshes lie apart, one at x 0 to 1 and the other at x 5 to 6 and one metre
        // higher, so a ray can tell which was used.
        var mesh = new Mesh
        {
            Vertices = [new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 0f), new(5f, 1f, 0f), new(5f, 1f, 1f), new(6f, 1f, 0f)],
            SubMeshCount = 2,
        };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([3, 4, 5], 1);
        var o = new SceneObject("Road");
        o.Transform.Position = new Vector3(0f, 2f, 0f);
        o.AddComponent<MeshCollider>().SetMesh(mesh);
        // Only the second sub-mesh lies under x 5.2. Its height 1 plus the object's 2 puts the
        // surface at 3, so a ray from 10 travels 7.
        Assert.True(Apex.Engine.Physics.Raycast(new Vector3(5.2f, 10f, 0.2f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(7f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]       // not whole triangles
    [InlineData(new[] { 0, 1, 3 })]    // index past the vertices
    [InlineData(new[] { 0, -1, 2 })]
    public void Bad_triangles_are_refused(int[] triangles)
    {
        new HeadlessHost();
        var collider = new SceneObject("Bad").AddComponent<MeshCollider>();
        // Three vertices make 0 to 2 the valid indices. ThrowsAny also accepts exceptions derived
        // from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => collider.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], triangles));
    }

    [Fact]
    public void A_convex_mesh_moves_with_its_body_and_a_plain_one_on_a_body_is_refused_aloud()
    {
        var host = new HeadlessHost();
        PhysicsFixtures.Floor();
        Vector3[] cube = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
            new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f)];
        int[] faces = [0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5];
        var hull = new SceneObject("Hull");
        hull.Transform.Position = new Vector3(0f, 3f, 0f);
        var shape = hull.AddComponent<MeshCollider>();
        shape.Convex = true;
        shape.SetMesh(cube, faces);
        hull.AddComponent<RigidBody>();
        host.RunSeconds(2f);
        // The cube reaches 0.5 below its centre, so it rests at 0.5.
        Assert.InRange(hull.Transform.Position.Y, 0.45f, 0.55f);

        // Recording starts before the switch, so the warning is caught whether the setter or the
        // step writes it. The refusal is a log line, not an exception.
        using var log = Log.Record();
        shape.Convex = false;
        host.Step();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Hull': a triangle mesh collider cannot move with a rigid body"));
    }
}
