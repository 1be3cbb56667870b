using System.Numerics;
using Apex.Engine;
using static Apex.Tests.Physics.PhysicsFixtures;

namespace Apex.Tests.Physics;

/// <summary>What the engine reaches inside Jitter2 for: the broadphase's pair table and the room bodies need to touch.</summary>
public class JitterInternalsTests
{
    [Fact]
    public void Jitter2_still_has_the_private_members_the_engine_reaches()
    {
        Assert.True(PairTableFit.Available, "Jitter2's DynamicTree.potentialPairs or PairHashSet.Resize(int) is gone: "
            + "the pair table keeps its 16,384 slots and every step walks them; update PairTableFit for the new Jitter2");
        Assert.True(ContactRoom.Available, "Jitter2's RigidBody.InternalContacts/InternalConnections, Island.InternalBodies or "
            + "World.islandPool/arbiters changed: bodies allocate when they first touch; update ContactRoom for the new Jitter2");
    }

    [Fact]
    public void Bodies_that_meet_and_part_for_the_first_time_allocate_nothing()
    {
        var host = new HeadlessHost();
        Floor(size: 40f, cells: 4);
        // A pair that meets first sizes what every step of this scene shares (its lists of contacts and islands).
        var (first, firstBack) = Pair(z: 6f);
        var (left, right) = Pair(z: -6f);
        host.RunSeconds(0.3f);
        Meet(host, first, firstBack);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var gap = Meet(host, left, right);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1f, gap, 0.05f);
        Assert.True(right.Position.X - left.Position.X > 2f, "the boxes did not part");
        Assert.Equal(0, bytes);
    }

    static (RigidBody, RigidBody) Pair(float z) => (Box("Left", new Vector3(-3f, 0.5f, z)), Box("Right", new Vector3(3f, 0.5f, z)));

    /// <summary>Two boxes on the floor slide into each other and are pushed apart; the gap between their centres when they met.</summary>
    static float Meet(HeadlessHost host, RigidBody left, RigidBody right)
    {
        left.Velocity = new Vector3(8f, 0f, 0f);
        right.Velocity = new Vector3(-8f, 0f, 0f);
        host.RunSeconds(0.6f);
        var gap = right.Position.X - left.Position.X;
        left.Velocity = new Vector3(-5f, 0f, 0f);
        right.Velocity = new Vector3(5f, 0f, 0f);
        host.RunSeconds(0.5f);
        return gap;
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
