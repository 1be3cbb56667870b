using System.Numerics;
using Apex.Engine;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Apex.Tests.Physics;

/// <summary>
/// The cheap apart-tests skip Jitter2's contact test, so they may only say "apart" when that test finds no
/// contact; and they are only worth having if they say it for most pairs that are apart.
/// </summary>
public class QuickSeparationTests
{
    [Fact]
    public void Pairs_proven_apart_never_touch_and_most_pairs_that_do_not_touch_are_proven_apart()
    {
        var host = new HeadlessHost();
        var random = new Random(3);
        float Next(float range) => ((float)random.NextDouble() * 2f - 1f) * range;

        // Bumpy ground and a tilted wall, both static; a crowd of turned boxes just above and among them.
        var (vertices, triangles) = PhysicsFixtures.Grid(20f, 10, 0f);
        for (var i = 0; i < vertices.Length; i++) vertices[i].Y = Next(0.6f);
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 0f);
        wall.Transform.EulerAngles = new Vector3(10f, 35f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 2f, 0.5f);
        var bodies = new List<RigidBody>();
        for (var k = 0; k < 60; k++)
        {
            var body = PhysicsFixtures.Box($"Box {k}", new Vector3(Next(8f), 0.8f + Next(0.8f), Next(8f)), new Vector3(0.45f, 0.6f, 1.5f));
            body.Transform.EulerAngles = new Vector3(Next(30f), Next(180f), Next(30f));
            body.IsKinematic = true;
            bodies.Add(body);
        }
        host.Step(1);

        var moving = bodies.SelectMany(b => b.shapes).Cast<RigidBodyShape>().ToList();
        var still = ground.GetComponent<MeshCollider>()!.staticBody!.Shapes.Concat(wall.GetComponent<BoxCollider>()!.staticBody!.Shapes).ToList();
        int apartPairs = 0, proven = 0;
        for (var i = 0; i < moving.Count; i++)
            foreach (var other in moving.Skip(i + 1).Concat(still))
            {
                var a = moving[i];
                // Only pairs whose boxes overlap ever reach the test.
                if (Jitter2.LinearMath.JBoundingBox.Disjoint(a.WorldBoundingBox, other.WorldBoundingBox)) continue;
                var touching = NarrowPhase.MprEpa(a, other, a.RigidBody.Orientation, other.RigidBody.Orientation,
                    a.RigidBody.Position, other.RigidBody.Position, out _, out _, out _, out _);
                var apart = QuickSeparation.Apart(a, other) || QuickSeparation.Apart(other, a);
                if (touching) Assert.False(apart, $"{a} and {other} touch but were called apart");
                else
                {
                    apartPairs++;
                    if (apart) proven++;
                }
            }
        Assert.True(proven > apartPairs / 2, $"only {proven} of {apartPairs} pairs apart were proven so");
    }
}
