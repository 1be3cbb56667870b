using System.Numerics;
using Apex.Engine;
using static Apex.Tests.Physics.PhysicsFixtures;

namespace Apex.Tests.Physics;

/// <summary>The broadphase's pair table, which the engine fits through Jitter2's private members.</summary>
public class PairTableTests
{
    [Fact]
    public void Jitter2_still_has_the_private_table_the_fit_reaches()
    {
        Assert.True(PairTableFit.Available, "Jitter2's DynamicTree.potentialPairs or PairHashSet.Resize(int) is gone: "
            + "the pair table keeps its 16,384 slots and every step walks them; update PairTableFit for the new Jitter2");
    }

    [Fact]
    public void The_table_shrinks_to_the_pairs_in_it_and_grows_back_with_a_crowd_that_all_lands()
    {
        var host = new HeadlessHost();
        Floor(size: 60f, cells: 30);
        Box("First", new Vector3(0f, 0.6f, 0f));
        host.RunSeconds(0.2f);
        var world = PhysicsWorld.Current;
        Assert.InRange(world.PairTable.Slots, 1, PairTableFit.MinimumSlots);

        // A crowd over a fine floor: each box touches several triangles, far more pairs than the small table holds.
        var crowd = new List<RigidBody>();
        for (var x = 0; x < 12; x++)
            for (var z = 0; z < 12; z++)
                crowd.Add(Box($"Box {x},{z}", new Vector3(-22f + 4f * x, 1f, -22f + 4f * z)));
        host.RunSeconds(1.5f);
        var (slots, pairs) = world.PairTable;
        Assert.True(pairs > PairTableFit.MinimumSlots / 2, $"only {pairs} pairs");
        Assert.InRange(slots, 2 * pairs, 16 * pairs);
        Assert.All(crowd, b => Assert.Equal(0.5f, b.Transform.Position.Y, 0.05f));
    }
}
