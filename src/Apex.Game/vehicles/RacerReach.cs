using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The racers of the running scene and how far each one's colliders reach from its position. A ray that only
/// counts when it meets a racer (the slipstream's) can be spared when no racer comes near its line.
/// </summary>
public static class RacerReach
{
    /// <summary>Room for parts that swing with the chassis and for rounding, metres.</summary>
    const float Slack = 1f;

    static readonly List<Statistics> racers = [];
    static readonly List<float> reaches = [];
    static readonly List<Collider> scratch = [];

    /// <summary>Registers a racer record as it comes to life; its colliders are measured now, as they stand.</summary>
    internal static void Add(Statistics record)
    {
        racers.Add(record);
        reaches.Add(Measure(record.Transform.Root));
    }

    internal static void Remove(Statistics record)
    {
        var k = racers.IndexOf(record);
        if (k < 0) return;
        racers.RemoveAt(k);
        reaches.RemoveAt(k);
    }

    /// <summary>
    /// True when a collider of a racer other than <paramref name="self"/>'s may lie within <paramref name="length"/>
    /// metres of <paramref name="origin"/> along the unit <paramref name="direction"/>.
    /// </summary>
    public static bool AnyNear(Vector3 origin, Vector3 direction, float length, Transform self)
    {
        var own = self.Root;
        for (var k = 0; k < racers.Count; k++)
        {
            var root = racers[k].Transform.Root;
            if (root == own) continue;
            var offset = root.Position - origin;
            var along = Math.Clamp(Vector3.Dot(offset, direction), 0f, length);
            var reach = reaches[k];
            if ((offset - direction * along).LengthSquared() <= reach * reach) return true;
        }
        return false;
    }

    /// <summary>The farthest any collider in the tree reaches from the root's position.</summary>
    static float Measure(Transform root)
    {
        scratch.Clear();
        root.SceneObject.CollectInChildren(scratch, includeInactive: true);
        var reach = 0f;
        foreach (var c in scratch)
        {
            var scale = Vector3.Abs(c.Transform.LossyScale);
            var largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            var extent = c switch
            {
                BoxCollider box => 0.5f * (box.Size * scale).Length(),
                SphereCollider sphere => sphere.Radius * largest,
                CapsuleCollider capsule => MathF.Max(0.5f * capsule.Height, capsule.Radius) * largest,
                MeshCollider mesh => Farthest(mesh.Vertices, scale),
                _ => float.PositiveInfinity,
            };
            reach = MathF.Max(reach, Vector3.Distance(c.Transform.Position, root.Position) + (c.Center * scale).Length() + extent);
        }
        scratch.Clear();
        return reach + Slack;
    }

    static float Farthest(ReadOnlySpan<Vector3> vertices, Vector3 scale)
    {
        var most = 0f;
        foreach (var v in vertices) most = MathF.Max(most, (v * scale).LengthSquared());
        return MathF.Sqrt(most);
    }
}
