using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Apex.Engine;

/// <summary>A box of <see cref="Size"/> (full edge lengths, before the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; Reshape(); } }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale) => new BoxShape(Safe(Vector3.Abs(size * scale)));

    static JVector Safe(Vector3 v) => Vector3.Max(v, new Vector3(1e-3f));
}

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; Reshape(); } }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale) =>
        new SphereShape(MathF.Max(1e-3f, radius * MaxComponent(Vector3.Abs(scale))));

    internal static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}

/// <summary>A capsule <see cref="Height"/> long (caps included) along one local axis (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; Reshape(); } }
    }

    public float Height
    {
        get => height;
        set { if (height != value) { height = value; Reshape(); } }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "capsule direction is 0 (x), 1 (y) or 2 (z)");
            if (direction != value) { direction = value; Reshape(); }
        }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var along = direction switch { 0 => s.X, 1 => s.Y, _ => s.Z };
        var across = direction switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        var r = MathF.Max(1e-3f, radius * across);
        var length = MathF.Max(0f, height * along - 2f * r);
        RigidBodyShape capsule = new CapsuleShape(r, length);
        // Jitter's capsule lies along y; turn it onto the chosen axis.
        return direction switch
        {
            0 => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2f)),
            2 => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
    }
}

/// <summary>
/// A mesh of triangles. <see cref="Convex"/> wraps the vertices in their convex hull, which may move with a
/// body; otherwise the triangles themselves collide, and only as static ground (a track, a wall).
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] triangles = [];
    bool convex;

    public bool Convex
    {
        get => convex;
        set { if (convex != value) { convex = value; Reshape(); } }
    }

    public ReadOnlySpan<Vector3> Vertices => vertices;

    public ReadOnlySpan<int> Triangles => triangles;

    /// <summary>Sets the mesh: vertices in local space and three indices per triangle.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> meshTriangles)
    {
        if (meshTriangles.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(meshTriangles));
        foreach (var index in meshTriangles)
            if ((uint)index >= (uint)meshVertices.Length)
                throw new ArgumentOutOfRangeException(nameof(meshTriangles), $"index {index} is outside the {meshVertices.Length} vertices");
        vertices = meshVertices.ToArray();
        triangles = meshTriangles.ToArray();
        Reshape();
    }

    /// <summary>Sets the mesh from 16-bit indices, as chunked render meshes keep them.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<ushort> meshTriangles)
    {
        var wide = new int[meshTriangles.Length];
        for (var i = 0; i < wide.Length; i++) wide[i] = meshTriangles[i];
        SetMesh(meshVertices, wide);
    }

    /// <summary>Collides with the triangles of every sub-mesh of a render mesh, as they are now.</summary>
    public void SetMesh(Mesh mesh)
    {
        var all = new List<int>(mesh.TriangleCount * 3);
        for (var i = 0; i < mesh.SubMeshCount; i++) all.AddRange(mesh.GetTriangles(i));
        SetMesh(mesh.Vertices, all.ToArray());
    }

    internal override bool CanBeDynamic => convex;

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale)
    {
        if (!convex || vertices.Length < 4) return null;
        var points = new JVector[vertices.Length];
        for (var i = 0; i < points.Length; i++) points[i] = vertices[i] * scale;
        return new PointCloudShape(points);
    }

    internal override void AddShapes(JBody body, Vector3 framePosition, Quaternion frameRotation, List<RigidBodyShape> into)
    {
        if (convex)
        {
            base.AddShapes(body, framePosition, frameRotation, into);
            return;
        }
        if (triangles.Length == 0) return;
        var inverse = Quaternion.Conjugate(frameRotation);
        var world = Transform.World;
        var points = new JVector[vertices.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = Vector3.Transform(Vector3.Transform(vertices[i] + Center, world) - framePosition, inverse);
        var mesh = new TriangleMesh(points, triangles, ignoreDegenerated: true);
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangle(mesh, i, this));
    }
}
