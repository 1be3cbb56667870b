using System.Reflection;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;
using JArbiter = Jitter2.Dynamics.Arbiter;

namespace Apex.Engine;

/// <summary>
/// Makes room, as a body joins the world, for what Jitter2 allocates the first time that body touches something:
/// its sets of contacts and connections, an island to split into, the world's table of contacts and its pool of
/// ended ones, and the lists each step sorts, makes and ends contacts in. Without it
/// the first crash of a race allocates in the middle of it. Jitter2 keeps these private, so this reaches into
/// them; when its insides change, <see cref="Available"/> turns false, bodies get no room and a test says so.
/// </summary>
static class ContactRoom
{
    /// <summary>Contacts and connections a body gets room for; a bike touching the ground, a barrier and a rival.</summary>
    const int PerBody = 8;

    const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    static readonly FieldInfo? Contacts = typeof(JBody).GetField("InternalContacts", Private);
    static readonly FieldInfo? Connections = typeof(JBody).GetField("InternalConnections", Private);
    static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Private);
    static readonly FieldInfo? IslandPool = typeof(Jitter2.World).GetField("islandPool", Private);
    static readonly FieldInfo? ArbiterPool = typeof(Jitter2.World).GetField("arbiterPool", Private);
    static readonly FieldInfo? Arbiters = typeof(Jitter2.World).GetField("arbiters", Private);
    static readonly FieldInfo? Shards = Arbiters?.FieldType.GetField("dictionaries", Private);

    // The step's own lists: lists take a capacity, Jitter2's bags a private EnsureCapacity.
    static readonly (FieldInfo? Field, Action<object, int>? Grow)[] StepLists =
        [.. new[] { "sortedContacts", "islandRanges", "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters" }
            .Select(name => typeof(Jitter2.World).GetField(name, Private))
            .Select(field => (field, field is null ? null : Grower(field.FieldType)))];

    static Action<object, int>? Grower(Type type)
    {
        if (type.GetProperty("Capacity") is { CanWrite: true } capacity)
            return (list, room) =>
            {
                if ((int)capacity.GetValue(list)! < room) capacity.SetValue(list, room);
            };
        if (type.GetMethod("EnsureCapacity", Private, [typeof(int)]) is { } ensure)
            return (bag, room) => ensure.Invoke(bag, [room]);
        return null;
    }

    public static bool Available { get; } =
        Contacts?.FieldType == typeof(HashSet<JArbiter>) && Connections?.FieldType == typeof(List<JBody>)
        && IslandBodies?.FieldType == typeof(HashSet<JBody>) && IslandPool?.FieldType == typeof(Stack<Island>)
        && ArbiterPool?.FieldType == typeof(Stack<JArbiter>)
        && Shards?.FieldType == typeof(Dictionary<Jitter2.Dynamics.ArbiterKey, JArbiter>[])
        && StepLists.All(list => list.Grow is not null);

    /// <param name="bodies">Bodies now in the world: the world's tables get room for all of them.</param>
    public static void Reserve(Jitter2.World world, JBody body, int bodies)
    {
        if (!Available) return;
        ((HashSet<JArbiter>)Contacts!.GetValue(body)!).EnsureCapacity(PerBody);
        var connections = (List<JBody>)Connections!.GetValue(body)!;
        if (connections.Capacity < PerBody) connections.Capacity = PerBody;
        ((HashSet<JBody>)IslandBodies!.GetValue(body.Island)!).EnsureCapacity(PerBody);

        // Islands merge as bodies touch, giving one back to the pool, and split as they part, taking one.
        var pool = (Stack<Island>)IslandPool!.GetValue(world)!;
        pool.EnsureCapacity(2 * bodies);
        while (pool.Count < bodies)
        {
            var island = new Island();
            ((HashSet<JBody>)IslandBodies.GetValue(island)!).EnsureCapacity(PerBody);
            pool.Push(island);
        }
        // New contacts take an arbiter from a pool, and ended ones go back to it.
        var arbiters = (Stack<JArbiter>)ArbiterPool!.GetValue(world)!;
        arbiters.EnsureCapacity(2 * PerBody * bodies);
        while (arbiters.Count < PerBody * bodies) arbiters.Push(new JArbiter());
        var shards = (Dictionary<Jitter2.Dynamics.ArbiterKey, JArbiter>[])Shards!.GetValue(Arbiters!.GetValue(world))!;
        foreach (var shard in shards) shard.EnsureCapacity(PerBody * bodies / shards.Length + PerBody);
        foreach (var (field, grow) in StepLists) grow!(field!.GetValue(world)!, PerBody * bodies);
    }
}
