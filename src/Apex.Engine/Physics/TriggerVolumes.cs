using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Apex.Engine;

/// <summary>
/// Trigger colliders and the bodies inside them. Jitter2 has no triggers, so each step every body's move is
/// swept against every volume: a thin line crossed in one step at racing speed still counts, once per entry.
/// A teleported body has no move to sweep; it counts where it lands.
/// </summary>
sealed class TriggerVolumes
{
    sealed class Volume(Collider collider, RigidBodyShape shape)
    {
        public readonly Collider Collider = collider;
        public RigidBodyShape Shape = shape;
        // A set: a volume that holds the whole field (a braking zone on the grid) is asked about every body every step.
        public readonly HashSet<RigidBody> Inside = [];
        // The pose and box where the volume was last seen; most volumes never move.
        public long PoseVersion = -1;
        public JVector Position;
        public JQuaternion Orientation;
        public JBoundingBox Box;

        public void TakePose()
        {
            var t = Collider.Transform;
            if (t.Version == PoseVersion) return;
            PoseVersion = t.Version;
            Position = t.TransformPoint(Collider.Center);
            Orientation = t.WorldRotation;
            Shape.CalculateBoundingBox(in Orientation, in Position, out Box);
        }
    }

    readonly List<Volume> volumes = [];
    readonly List<(Collider Trigger, RigidBody Body, Collider BodyCollider)> entered = [];
    // Each body's shapes swept over its move this step, worked out once for all volumes.
    JBoundingBox[] sweeps = [];

    public void Add(Collider c)
    {
        if (Find(c) is not null) return;
        var shape = c.CreateConvexShape(c.Transform.LossyScale);
        if (shape is null)
        {
            Log.Warning($"'{c.Name}': a trigger needs a convex shape; this one is ignored");
            return;
        }
        volumes.Add(new Volume(c, shape));
    }

    /// <summary>Takes a changed size or scale, keeping who is inside.</summary>
    public void Refresh(Collider c)
    {
        if (Find(c) is not { } v || c.CreateConvexShape(c.Transform.LossyScale) is not { } shape) return;
        v.Shape = shape;
        v.PoseVersion = -1;
    }

    public void Remove(Collider c)
    {
        var v = Find(c);
        if (v is not null) volumes.Remove(v);
    }

    public void Forget(RigidBody rb)
    {
        foreach (var v in volumes) v.Inside.Remove(rb);
    }

    Volume? Find(Collider c)
    {
        foreach (var v in volumes)
            if (v.Collider == c) return v;
        return null;
    }

    public void Update(List<RigidBody> bodies)
    {
        if (volumes.Count == 0) return;
        // Room for every body at once, made when bodies join rather than when a crowd first drives in.
        if (entered.Capacity < bodies.Count) entered.Capacity = bodies.Count;
        SweepBodies(bodies);
        foreach (var v in volumes)
        {
            v.Inside.EnsureCapacity(bodies.Count);
            var c = v.Collider;
            v.TakePose();
            for (var i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb == c.attached || rb.shapes.Count == 0) continue;
                var touched = JBoundingBox.Disjoint(in sweeps[i], in v.Box) ? null : Touch(v.Shape, ref v.Orientation, ref v.Position, in v.Box, rb);
                // Most volumes hold nobody: asking their empty sets about every body every step added up.
                if (touched is null)
                {
                    if (v.Inside.Count > 0) v.Inside.Remove(rb);
                }
                else if (v.Inside.Add(rb)) entered.Add((c, rb, touched));
            }
        }
        if (entered.Count == 0) return;
        // Tell after the sweep, so a callback that moves or removes bodies cannot disturb it.
        for (var i = 0; i < entered.Count; i++)
        {
            var (trigger, body, bodyCollider) = entered[i];
            if (!trigger.IsActiveAndEnabled || !body.IsActiveAndEnabled) continue;
            Send(body.SceneObject, trigger);
            if (trigger.SceneObject != body.SceneObject) Send(trigger.SceneObject, bodyCollider);
        }
        entered.Clear();
    }

    void SweepBodies(List<RigidBody> bodies)
    {
        if (sweeps.Length < bodies.Count) sweeps = new JBoundingBox[Math.Max(bodies.Count, sweeps.Length * 2)];
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // An empty box, which meets nothing, for a body without shapes.
            var box = JBoundingBox.SmallBox;
            if (rb.body is { } body)
            {
                var move = body.Position - (JVector)rb.stepStart;
                foreach (var shape in rb.shapes)
                {
                    var shapeBox = shape.WorldBoundingBox;
                    box = new JBoundingBox(JVector.Min(box.Min, JVector.Min(shapeBox.Min, shapeBox.Min - move)), JVector.Max(box.Max, JVector.Max(shapeBox.Max, shapeBox.Max - move)));
                }
            }
            sweeps[i] = box;
        }
    }

    /// <summary>The body's collider that overlaps the volume now or crossed it during the step; null if none.</summary>
    static Collider? Touch(RigidBodyShape volume, ref JQuaternion orientation, ref JVector position, in JBoundingBox box, RigidBody rb)
    {
        var body = rb.body!;
        JVector end = body.Position;
        JVector start = rb.stepStart;
        var move = end - start;
        JQuaternion bodyOrientation = body.Orientation;
        var moved = move.LengthSquared() > 1e-10f;
        var zero = JVector.Zero;
        foreach (var shape in rb.shapes)
        {
            var shapeBox = shape.WorldBoundingBox;
            var swept = new JBoundingBox(JVector.Min(shapeBox.Min, shapeBox.Min - move), JVector.Max(shapeBox.Max, shapeBox.Max - move));
            if (JBoundingBox.Disjoint(in swept, in box)) continue;
            var s = shape;
            if (NarrowPhase.Overlap(in volume, in s, in orientation, in bodyOrientation, in position, in end)) return shape.Collider;
            if (moved &&
                NarrowPhase.Sweep(in volume, in s, in orientation, in bodyOrientation, in position, in start, in zero, in move,
                    out _, out _, out _, out var lambda) && lambda <= 1f)
                return shape.Collider;
        }
        return null;
    }

    static void Send(SceneObject o, Collider other)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled) list[i].CallTriggerEntered(other);
    }
}
