using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Apex.Engine;

/// <summary>
/// Exact and cheap proofs that two shapes are apart, tried before Jitter2's general contact test, which costs
/// about a microsecond a pair: a racer's box meets the boxes of the sloping ground beside the road, of the
/// walls and of the racers around it at nearly every step while touching none of them.
/// </summary>
static class QuickSeparation
{
    const float Tolerance = 1e-4f;

    /// <summary>A box in world space: centre, unit axes and half extents along them.</summary>
    struct WorldBox
    {
        public Vector3 Centre, X, Y, Z, Half;
    }

    public static bool Apart(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is ColliderTriangle triangleA && b is RigidBodyShape shapeB) return PlaneSeparates(triangleA, shapeB);
        if (b is ColliderTriangle triangleB && a is RigidBodyShape shapeA) return PlaneSeparates(triangleB, shapeA);
        return a is ColliderShape boxA && b is ColliderShape boxB && Place(boxA, out var worldA) && Place(boxB, out var worldB) && BoxesApart(worldA, worldB);
    }

    /// <summary>Whether a convex shape lies wholly on one side of the plane of a ground triangle (built in world space).</summary>
    static bool PlaneSeparates(ColliderTriangle triangle, RigidBodyShape other)
    {
        if (other.RigidBody is not { } body) return false;
        ref readonly var t = ref triangle.Mesh.Indices[triangle.Index];
        var normal = t.Normal;
        ref var data = ref body.Data;
        // Support points along and against the normal, in the body's frame, give the shape's extent across the plane.
        var local = JVector.ConjugatedTransform(in normal, in data.Orientation);
        other.SupportMap(in local, out var ahead);
        other.SupportMap(-local, out var behind);
        var offset = JVector.Dot(data.Position - triangle.Mesh.Vertices[t.IndexA], normal);
        var far = offset + JVector.Dot(JVector.Transform(ahead, data.Orientation), normal);
        var near = offset + JVector.Dot(JVector.Transform(behind, data.Orientation), normal);
        return near > Tolerance || far < -Tolerance;
    }

    static bool Place(ColliderShape shape, out WorldBox box)
    {
        box = default;
        if (shape.OriginalShape is not BoxShape inner || shape.RigidBody is not { } body) return false;
        ref var data = ref body.Data;
        var turn = shape.Transformation;
        box.Centre = data.Position + JVector.Transform(shape.Translation, data.Orientation);
        box.X = JVector.Transform(JVector.Transform(JVector.UnitX, turn), data.Orientation);
        box.Y = JVector.Transform(JVector.Transform(JVector.UnitY, turn), data.Orientation);
        box.Z = JVector.Transform(JVector.Transform(JVector.UnitZ, turn), data.Orientation);
        box.Half = inner.Size * 0.5f;
        return true;
    }

    /// <summary>Separating axes among the faces of either box; the edge-by-edge axes are left to the full test.</summary>
    static bool BoxesApart(in WorldBox a, in WorldBox b)
    {
        var between = b.Centre - a.Centre;
        return Separates(a.X, a, b, between) || Separates(a.Y, a, b, between) || Separates(a.Z, a, b, between) ||
               Separates(b.X, a, b, between) || Separates(b.Y, a, b, between) || Separates(b.Z, a, b, between);
    }

    static bool Separates(Vector3 axis, in WorldBox a, in WorldBox b, Vector3 between) =>
        MathF.Abs(Vector3.Dot(between, axis)) > Reach(a, axis) + Reach(b, axis) + Tolerance;

    static float Reach(in WorldBox box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.X, axis)) + box.Half.Y * MathF.Abs(Vector3.Dot(box.Y, axis)) + box.Half.Z * MathF.Abs(Vector3.Dot(box.Z, axis));
}
