using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Procedural meshes with normals and texture coordinates, centred on the origin unless said otherwise:
/// the building blocks of the game's generated models.
/// </summary>
public static class Shapes
{
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Across the face: u to the viewer's right and v upwards as seen from outside, so textures stand upright.
            var side = MathF.Abs(n.Y) < 0.5f;
            var u = side ? Vector3.Cross(n, Vector3.UnitY) : Vector3.UnitX;
            var v = side ? Vector3.UnitY : Vector3.UnitZ * n.Y;
            var centre = n * h;
            var du = u * h;
            var dv = v * h;
            var a = b.AddVertex(centre - du - dv, n, new Vector2(0f, 1f));
            var c1 = b.AddVertex(centre + du - dv, n, new Vector2(1f, 1f));
            var c2 = b.AddVertex(centre + du + dv, n, new Vector2(1f, 0f));
            var d = b.AddVertex(centre - du + dv, n, new Vector2(0f, 0f));
            b.AddFacingQuad(a, c1, c2, d);
        }
        return b.ToMesh("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat rectangle in the x-z plane facing up.</summary>
    public static Mesh Plane(float width, float length, int cells = 1)
    {
        var b = new MeshBuilder();
        cells = Math.Max(1, cells);
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * length), Vector3.UnitY, new Vector2(u * width, v * length) * 0.1f);
            }
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var i = z * (cells + 1) + x;
                b.AddFacingQuad(i, i + 1, i + cells + 2, i + cells + 1);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>An upright cylinder on the y axis with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        var b = new MeshBuilder();
        var h = height * 0.5f;
        Revolve(b, [new(radius, -h), new(radius, h)], [Vector2.UnitX, Vector2.UnitX], segments);
        Disc(b, radius, h, up: true, segments);
        Disc(b, radius, -h, up: false, segments);
        return b.ToMesh("Cylinder");
    }

    /// <summary>An upright cone: its base at y = 0, its tip at y = height.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24)
    {
        var b = new MeshBuilder();
        var slope = Vector2.Normalize(new Vector2(height, radius));
        Revolve(b, [new(radius, 0f), new(0f, height)], [slope, slope], segments);
        Disc(b, radius, 0f, up: false, segments);
        return b.ToMesh("Cone");
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        var b = new MeshBuilder();
        var profile = new Vector2[rings + 1];
        var normals = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var angle = -MathF.PI / 2f + MathF.PI * i / rings;
            normals[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            profile[i] = normals[i] * radius;
        }
        Revolve(b, profile, normals, segments);
        return b.ToMesh("Sphere");
    }

    /// <summary>An upright capsule: a cylinder of the given total height with half-sphere ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        var b = new MeshBuilder();
        var middle = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<Vector2>();
        var normals = new List<Vector2>();
        for (var i = 0; i <= capRings; i++)
        {
            var angle = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            var n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            normals.Add(n);
            profile.Add(n * radius - new Vector2(0f, middle));
        }
        for (var i = 0; i <= capRings; i++)
        {
            var angle = MathF.PI / 2f * i / capRings;
            var n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            normals.Add(n);
            profile.Add(n * radius + new Vector2(0f, middle));
        }
        Revolve(b, [.. profile], [.. normals], segments);
        return b.ToMesh("Capsule");
    }

    /// <summary>A ring lying in the x-z plane (a tyre): <paramref name="radius"/> to the tube's centre, <paramref name="tube"/> its thickness.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 32, int sides = 12)
    {
        var b = new MeshBuilder();
        var profile = new Vector2[sides + 1];
        var normals = new Vector2[sides + 1];
        for (var i = 0; i <= sides; i++)
        {
            var angle = MathF.Tau * i / sides;
            normals[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            profile[i] = new Vector2(radius, 0f) + normals[i] * tube;
        }
        Revolve(b, profile, normals, segments);
        return b.ToMesh("Torus");
    }

    /// <summary>
    /// A flat outline (x right, y up; a simple polygon in either turning sense) made solid along z from
    /// -depth/2 to +depth/2, with flat caps and hard side edges.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth)
    {
        if (outline.Count < 3) throw new ArgumentException($"an outline needs at least 3 points, not {outline.Count}", nameof(outline));
        var b = new MeshBuilder();
        var points = SignedArea(outline) < 0f ? outline.Reverse().ToArray() : outline.ToArray();
        var h = depth * 0.5f;
        var perimeter = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            var edge = q - p;
            // Counter-clockwise outline in x-y: the outside lies to the right of each edge.
            var n = Mathx.Normalized(new Vector3(edge.Y, -edge.X, 0f));
            var length = edge.Length();
            var a = b.AddVertex(new Vector3(p, -h), n, new Vector2(perimeter, 0f));
            var c = b.AddVertex(new Vector3(q, -h), n, new Vector2(perimeter + length, 0f));
            var d = b.AddVertex(new Vector3(q, h), n, new Vector2(perimeter + length, depth));
            var e = b.AddVertex(new Vector3(p, h), n, new Vector2(perimeter, depth));
            b.AddFacingQuad(a, c, d, e);
            perimeter += length;
        }
        var ears = Triangulate(points);
        foreach (var z in (ReadOnlySpan<float>)[-h, h])
        {
            var n = new Vector3(0f, 0f, MathF.Sign(z));
            var first = b.VertexCount;
            foreach (var p in points) b.AddVertex(new Vector3(p, z), n, p);
            for (var i = 0; i < ears.Count; i += 3) b.AddFacingTriangle(first + ears[i], first + ears[i + 1], first + ears[i + 2]);
        }
        return b.ToMesh("Extrusion");
    }

    /// <summary>
    /// A smooth body through cross-sections along z (a tank, a fairing, a helmet), each a rounded ring centred on
    /// (0, Y): <paramref name="squareness"/> 2 makes ellipses, higher values squarer boxes with round corners.
    /// Both ends are capped. Texture v runs round from the underside to the top, the same on both flanks, so
    /// rows of a texture become stripes along the body; u runs from the first section to the last.
    /// </summary>
    public static Mesh Loft(IReadOnlyList<LoftSection> sections, int sides = 12, float squareness = 2f)
    {
        if (sections.Count < 2) throw new ArgumentException($"a loft needs at least 2 sections, not {sections.Count}", nameof(sections));
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        var ring = sides + 1;
        var points = new Vector3[sections.Count * ring];
        var exponent = 2f / MathF.Max(1f, squareness);
        for (var i = 0; i < sections.Count; i++)
            for (var k = 0; k <= sides; k++)
            {
                // Start at the underside so the texture's seam hides beneath.
                var (sin, cos) = MathF.SinCos(-MathF.PI / 2f + MathF.Tau * k / sides);
                var s = sections[i];
                points[i * ring + k] = new Vector3(s.HalfWidth * MathF.Sign(cos) * MathF.Pow(MathF.Abs(cos), exponent),
                    s.Y + s.HalfHeight * MathF.Sign(sin) * MathF.Pow(MathF.Abs(sin), exponent), s.Z);
            }
        // Smooth normals from the neighbouring points round the ring and along the body.
        for (var i = 0; i < sections.Count; i++)
            for (var k = 0; k <= sides; k++)
            {
                var round = points[i * ring + (k + 1) % sides] - points[i * ring + (k + sides - 1) % sides];
                var along = points[Math.Min(i + 1, sections.Count - 1) * ring + k] - points[Math.Max(i - 1, 0) * ring + k];
                var centre = new Vector3(0f, sections[i].Y, sections[i].Z);
                var n = Vector3.Cross(round, along);
                if (Vector3.Dot(n, points[i * ring + k] - centre) < 0f) n = -n;
                if (n.LengthSquared() < 1e-12f) n = points[i * ring + k] - centre;
                // A section shrunk to a point: its normal points out of the end.
                if (n.LengthSquared() < 1e-12f) n = i == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
                var roundFromBelow = 1f - MathF.Abs(2f * k / sides - 1f);
                b.AddVertex(points[i * ring + k], Mathx.Normalized(n), new Vector2((float)i / (sections.Count - 1), roundFromBelow));
            }
        for (var i = 0; i + 1 < sections.Count; i++)
            for (var k = 0; k < sides; k++)
            {
                var a = i * ring + k;
                b.AddFacingQuad(a, a + 1, a + ring + 1, a + ring);
            }
        foreach (var end in (ReadOnlySpan<int>)[0, sections.Count - 1])
        {
            var s = sections[end];
            if (s.HalfWidth <= 0f || s.HalfHeight <= 0f) continue;
            var n = new Vector3(0f, 0f, end == 0 ? -1f : 1f);
            var centre = b.AddVertex(new Vector3(0f, s.Y, s.Z), n, new Vector2(end == 0 ? 0f : 1f, 1f));
            var first = b.VertexCount;
            for (var k = 0; k < sides; k++) b.AddVertex(points[end * ring + k], n, new Vector2(end == 0 ? 0f : 1f, 0.5f));
            for (var k = 0; k < sides; k++) b.AddFacingTriangle(centre, first + k, first + (k + 1) % sides);
        }
        return b.ToMesh("Loft");
    }

    /// <summary>Turns a profile (radius, height) around the y axis; profile normals are (outward, up).</summary>
    static void Revolve(MeshBuilder b, Vector2[] profile, Vector2[] profileNormals, int segments)
    {
        segments = Math.Max(3, segments);
        var first = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var angle = MathF.Tau * s / segments;
            var (sin, cos) = MathF.SinCos(angle);
            for (var j = 0; j < profile.Length; j++)
            {
                var p = profile[j];
                var n = profileNormals[j];
                b.AddVertex(new Vector3(p.X * cos, p.Y, p.X * sin), Mathx.Normalized(new Vector3(n.X * cos, n.Y, n.X * sin)),
                    new Vector2((float)s / segments, 1f - (float)j / (profile.Length - 1)));
            }
        }
        var stride = profile.Length;
        for (var s = 0; s < segments; s++)
            for (var j = 0; j + 1 < profile.Length; j++)
            {
                var a = first + s * stride + j;
                var c = a + stride;
                b.AddFacingQuad(a, c, c + 1, a + 1);
            }
    }

    static void Disc(MeshBuilder b, float radius, float y, bool up, int segments)
    {
        segments = Math.Max(3, segments);
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.AddVertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * s / segments);
            b.AddVertex(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
        }
        for (var s = 0; s < segments; s++) b.AddFacingTriangle(centre, first + s, first + s + 1);
    }

    static float SignedArea(IReadOnlyList<Vector2> points)
    {
        var area = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        return area * 0.5f;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon; returns index triples.</summary>
    internal static List<int> Triangulate(IReadOnlyList<Vector2> points)
    {
        var remaining = Enumerable.Range(0, points.Count).ToList();
        var result = new List<int>();
        var guard = points.Count * points.Count;
        while (remaining.Count > 3 && guard-- > 0)
        {
            for (var i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count], ib = remaining[i], ic = remaining[(i + 1) % remaining.Count];
                var (a, p, c) = (points[ia], points[ib], points[ic]);
                if (Cross(p - a, c - p) <= 0f || AnyInside(points, remaining, ia, ib, ic)) continue;
                result.AddRange([ia, ib, ic]);
                remaining.RemoveAt(i);
                break;
            }
        }
        if (remaining.Count == 3) result.AddRange(remaining);
        return result;
    }

    static bool AnyInside(IReadOnlyList<Vector2> points, List<int> remaining, int ia, int ib, int ic)
    {
        foreach (var k in remaining)
        {
            if (k == ia || k == ib || k == ic) continue;
            var p = points[k];
            if (Cross(points[ib] - points[ia], p - points[ia]) >= 0f && Cross(points[ic] - points[ib], p - points[ib]) >= 0f
                && Cross(points[ia] - points[ic], p - points[ic]) >= 0f) return true;
        }
        return false;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

/// <summary>One cross-section of <see cref="Shapes.Loft"/>: where along z it is, its centre's height and its half sizes.</summary>
public readonly record struct LoftSection(float Z, float Y, float HalfWidth, float HalfHeight);
