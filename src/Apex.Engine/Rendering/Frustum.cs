using System.Numerics;

namespace Apex.Engine;

/// <summary>The six planes of a view, taken from its view-projection matrix (depth 0 to 1).</summary>
public readonly struct Frustum
{
    readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1;
        right = c4 - c1;
        bottom = c4 + c2;
        top = c4 - c2;
        near = c3;
        far = c4 - c3;
    }

    /// <summary>
    /// False only when the box lies wholly behind one of the planes. A box near a corner of the view may pass
    /// though it is outside: it is drawn for nothing, never missed.
    /// </summary>
    public bool Touches(in Bounds b)
    {
        var e = b.Extents;
        return Inside(left, b.Center, e) && Inside(right, b.Center, e) && Inside(bottom, b.Center, e)
            && Inside(top, b.Center, e) && Inside(near, b.Center, e) && Inside(far, b.Center, e);
    }

    // The box's corner farthest along the plane's normal must not lie behind it.
    static bool Inside(Vector4 plane, Vector3 centre, Vector3 extents)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        return Vector3.Dot(normal, centre) + Vector3.Dot(Vector3.Abs(normal), extents) + plane.W >= 0f;
    }
}
