using System.Numerics;
using System.Runtime.InteropServices;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The racers of the running scene and how far each one's colliders reach from its position. A ray that only
/// counts when it meets a racer (the slipstream's) can be spared when no racer comes near its line, and cut
/// short where no racer can be.
/// </summary>
public static class RacerReach
{
    /// <summary>Room for rounding, metres.</summary>
    const float Slack = 0.05f;

    /// <summary>One racer: its root, how far its colliders reach, and its position as last read.</summary>
    struct Racer
    {
        public Statistics Record;
        public Transform Root;
        public float Reach;
        public Vector3 Position;
        public long Version;
    }

    static readonly List<Racer> racers = [];
    static readonly List<Collider> scratch = [];

    /// <summary>Registers a racer record as it comes to life; its colliders are measured now, as they stand.</summary>
    internal static void Add(Statistics record)
    {
        var root = record.Transform.Root;
        racers.Add(new Racer { Record = record, Root = root, Reach = Measure(root), Position = root.Position, Version = root.Version });
    }

    internal static void Remove(Statistics record)
    {
        for (var k = 0; k < racers.Count; k++)
        {
            if (racers[k].Record != record) continue;
            racers.RemoveAt(k);
            return;
        }
    }

    /// <summary>
    /// How much of a ray from <paramref name="origin"/> along the unit <paramref name="direction"/>, at most
    /// <paramref name="length"/> metres, a collider of a racer other than <paramref name="self"/>'s may meet:
    /// 0 when none comes near it. Whatever the ray would hit beyond that is no racer.
    /// </summary>
    public static float Along(Vector3 origin, Vector3 direction, float length, Transform self)
    {
        var own = self.Root;
        var farthest = 0f;
        // Every rider asks every step, so positions are read again only from racers that moved.
        foreach (ref var racer in CollectionsMarshal.AsSpan(racers))
        {
            if (racer.Root == own) continue;
            if (racer.Root.Version != racer.Version)
            {
                racer.Version = racer.Root.Version;
                racer.Position = racer.Root.Position;
            }
            var offset = racer.Position - origin;
            var dot = Vector3.Dot(offset, direction);
            var along = Math.Clamp(dot, 0f, length);
            if ((offset - direction * along).LengthSquared() <= racer.Reach * racer.Reach)
                farthest = MathF.Max(farthest, MathF.Min(length, dot + racer.Reach));
        }
        return farthest;
    }

    /// <summary>
    /// The farthest any collider in the tree may reach from the root's position, however the parts between
    /// them turn (a chassis leans, a rider moves): each collider's links up to the root are added end to end.
    /// </summary>
    static float Measure(Transform root)
    {
        scratch.Clear();
        root.SceneObject.CollectInChildren(scratch, includeInactive: true);
        var reach = 0f;
        foreach (var c in scratch)
        {
            var scale = Vector3.Abs(c.Transform.LossyScale);
            var largest = Largest(scale);
            var extent = c switch
            {
                BoxCollider box => 0.5f * (box.Size * scale).Length(),
                SphereCollider sphere => sphere.Radius * largest,
                CapsuleCollider capsule => MathF.Max(0.5f * capsule.Height, capsule.Radius) * largest,
                MeshCollider mesh => Farthest(mesh.Vertices, scale),
                _ => float.PositiveInfinity,
            };
            reach = MathF.Max(reach, Links(c.Transform, root) + (c.Center * scale).Length() + extent);
        }
        scratch.Clear();
        return reach + Slack;
    }

    static float Links(Transform from, Transform root)
    {
        var length = 0f;
        for (var link = from; link != root && link.Parent is { } parent; link = parent)
            length += link.LocalPosition.Length() * Largest(Vector3.Abs(parent.LossyScale));
        return length;
    }

    static float Largest(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    static float Farthest(ReadOnlySpan<Vector3> vertices, Vector3 scale)
    {
        var most = 0f;
        foreach (var v in vertices) most = MathF.Max(most, (v * scale).LengthSquared());
        return MathF.Sqrt(most);
    }
}
