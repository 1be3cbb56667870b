using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Apex.Engine;

/// <summary>
/// New contacts of a step, told to both sides once the step is done. Jitter2 makes one contact per pair of
/// shapes (a box on a mesh touches many triangles); a collision is told when two colliders start touching at all.
/// Jitter2 raises its events in the order of its pair table, which is hashed with a seed of each process: the
/// contact told for a pair and the order of the calls go by the shapes' ids instead, so a race repeats.
/// </summary>
sealed class ContactEvents(PhysicsWorld world)
{
    readonly List<Begun> pending = [];
    readonly Dictionary<Arbiter, (Collider, Collider)> touching = [];
    readonly Dictionary<(Collider, Collider), int> pairs = [];
    readonly Collision record = new();
    int subscribed;

    public void OnBeginCollide(Arbiter arbiter)
    {
        // Both bodies raise the event for the same arbiter.
        if (touching.ContainsKey(arbiter) || arbiter.Handle.IsZero) return;
        ref var data = ref arbiter.Handle.Data;
        var first = world.OwnerOf(data.Key.Key1) ?? FallbackOwner(arbiter.Body1);
        var second = world.OwnerOf(data.Key.Key2) ?? FallbackOwner(arbiter.Body2);
        if (first is null || second is null) return;
        var pair = RuntimeHelpers.GetHashCode(first) <= RuntimeHelpers.GetHashCode(second) ? (first, second) : (second, first);
        touching[arbiter] = pair;
        var count = pairs.GetValueOrDefault(pair) + 1;
        pairs[pair] = count;
        var begun = new Begun(arbiter, pair, data.Key, (Vector3)arbiter.Body1.Velocity - (Vector3)arbiter.Body2.Velocity);
        if (count == 1) pending.Add(begun);
        else KeepLowestKey(begun);
    }

    /// <summary>Of the contacts a pair of colliders begins with in one step, the one of the lowest shape ids is told.</summary>
    void KeepLowestKey(Begun begun)
    {
        for (var i = 0; i < pending.Count; i++)
            if (pending[i].Pair == begun.Pair)
            {
                if (KeyOrder(begun, pending[i]) < 0) pending[i] = begun;
                return;
            }
    }

    static int KeyOrder(Begun a, Begun b) =>
        a.Key.Key1 != b.Key.Key1 ? a.Key.Key1.CompareTo(b.Key.Key1) : a.Key.Key2.CompareTo(b.Key.Key2);

    public void OnEndCollide(Arbiter arbiter)
    {
        if (!touching.Remove(arbiter, out var pair)) return;
        var count = pairs.GetValueOrDefault(pair) - 1;
        if (count <= 0) pairs.Remove(pair);
        else pairs[pair] = count;
    }

    public void Forget(JBody body)
    {
        pending.RemoveAll(p => p.Arbiter.Body1 == body || p.Arbiter.Body2 == body);
        foreach (var arbiter in touching.Keys.Where(a => a.Body1 == body || a.Body2 == body).ToArray()) OnEndCollide(arbiter);
    }

    public void Subscribe(JBody body)
    {
        // Room for a few contacts a body, made as bodies join rather than in the step where a crowd first collides.
        var room = 8 * ++subscribed;
        if (touching.EnsureCapacity(0) < room) touching.EnsureCapacity(2 * room);
        if (pairs.EnsureCapacity(0) < room) pairs.EnsureCapacity(2 * room);
        if (pending.Capacity < room) pending.Capacity = 2 * room;
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
    }

    public void Unsubscribe(JBody body)
    {
        subscribed--;
        Forget(body);
        body.BeginCollide -= OnBeginCollide;
        body.EndCollide -= OnEndCollide;
    }

    public void Dispatch()
    {
        if (pending.Count > 1) pending.Sort(ByKey);
        for (var i = 0; i < pending.Count; i++)
        {
            var (arbiter, _, _, relative) = pending[i];
            if (arbiter.Handle.IsZero) continue;
            ref var data = ref arbiter.Handle.Data;
            var first = world.OwnerOf(data.Key.Key1) ?? FallbackOwner(arbiter.Body1);
            var second = world.OwnerOf(data.Key.Key2) ?? FallbackOwner(arbiter.Body2);
            if (first is null || second is null) continue;
            // Jitter2's normal points from the first body toward the second; each side gets it pointing at itself.
            Send(first, second, relative, ref data, arbiter.Body1, -1f);
            Send(second, first, -relative, ref data, arbiter.Body1, 1f);
        }
        pending.Clear();
    }

    static readonly Comparison<Begun> ByKey = KeyOrder;

    readonly record struct Begun(Arbiter Arbiter, (Collider, Collider) Pair, ArbiterKey Key, Vector3 RelativeVelocity);

    static Collider? FallbackOwner(JBody body) => body.Tag switch
    {
        Collider c => c,
        RigidBody rb when rb.colliders.Count > 0 => rb.colliders[0],
        _ => null,
    };

    void Send(Collider self, Collider other, Vector3 relative, ref ContactData data, JBody body1, float normalSign)
    {
        var target = self.AttachedRigidBody?.SceneObject ?? self.SceneObject;
        record.Collider = other;
        record.RelativeVelocity = relative;
        var count = 0;
        AddContact(ref data.Contact0, ContactData.MaskContact0, data.UsageMask, body1, normalSign, ref count);
        AddContact(ref data.Contact1, ContactData.MaskContact1, data.UsageMask, body1, normalSign, ref count);
        AddContact(ref data.Contact2, ContactData.MaskContact2, data.UsageMask, body1, normalSign, ref count);
        AddContact(ref data.Contact3, ContactData.MaskContact3, data.UsageMask, body1, normalSign, ref count);
        record.ContactCount = count;
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled) list[i].CallCollision(record);
    }

    void AddContact(ref ContactData.Contact contact, uint mask, uint usage, JBody body1, float normalSign, ref int count)
    {
        if ((usage & mask) == 0) return;
        record.SetContact(count++, (Vector3)body1.Position + (Vector3)contact.RelativePosition1, (Vector3)contact.Normal * normalSign);
    }
}
