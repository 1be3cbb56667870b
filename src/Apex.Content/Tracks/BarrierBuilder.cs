using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>The walls on both sides of the road: what is drawn and the boxes that stop the bikes.</summary>
public sealed record Barriers(IReadOnlyList<MeshData> Meshes, IReadOnlyList<BoxVolume> Colliders);

/// <summary>
/// A low wall all round each side of the road, a run-off strip beyond the kerb. Colliders are boxes along
/// the chords of a few samples each, overlapping a little so nothing slips through at the joints.
/// </summary>
public static class BarrierBuilder
{
    /// <summary>Gap between the road edge and the wall's inner face: kerb plus run-off.</summary>
    public const float Offset = RoadBuilder.KerbWidth + 2.8f;
    public const float Height = 1.2f;
    public const float Thickness = 0.6f;
    /// <summary>How deep the wall reaches below the road, so slopes show no gap under it.</summary>
    public const float SinkDepth = 1.4f;
    const int SamplesPerCollider = 4;
    const float ColliderOverlap = 0.4f;

    public static float Lateral(TrackSample s) => s.HalfWidth + Offset + Thickness * 0.5f;

    /// <summary>Foot of the wall's centre line on one side, sunk into the ground so slopes show no gap.</summary>
    static Vector3 Foot(TrackSample s, float side) => s.Across(side * Lateral(s)) - Vector3.UnitY * SinkDepth;

    public static Barriers Build(TrackPath path)
    {
        var b = new ChunkedMeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            // Three faces (road side, top, far side), each with its own vertices for flat shading.
            for (var face = 0; face < 3; face++)
            {
                var f = face;
                b.LoopStrip(path.Count, 2, (r, c) => WallVertex(path, r, c, side, f));
            }
        }

        var colliders = new List<BoxVolume>();
        foreach (var side in new[] { -1f, 1f })
            for (var i = 0; i < path.Count; i += SamplesPerCollider)
            {
                var a = Foot(path[i], side);
                var e = Foot(path[Math.Min(i + SamplesPerCollider, path.Count)], side);
                var along = e - a;
                var length = along.Length() + ColliderOverlap;
                var up = Vector3.UnitY * (Height + SinkDepth) * 0.5f;
                colliders.Add(new BoxVolume((a + e) * 0.5f + up, Rotation.LookRotation(along),
                    new Vector3(Thickness, Height + SinkDepth, length)));
            }
        return new Barriers(b.Finish(), colliders);
    }

    static (Vector3, Vector3, Vector2) WallVertex(TrackPath path, int row, int column, float side, int face)
    {
        var s = path[row];
        var flatRight = Mathx.Normalized(new Vector3(s.Right.X, 0f, s.Right.Z));
        var foot = Foot(s, side);
        var half = flatRight * Thickness * 0.5f;
        var top = Vector3.UnitY * (Height + SinkDepth);
        var near = foot - half * side;
        var far = foot + half * side;
        // Which of the two edges of this face is column 0 (the left one as seen from the face's front).
        Vector3 left, right, normal;
        switch (face)
        {
            case 0: // facing the road
                normal = -flatRight * side;
                (left, right) = side < 0 ? (near + top, near) : (near, near + top);
                break;
            case 1: // top
                normal = Vector3.UnitY;
                (left, right) = side < 0 ? (far + top, near + top) : (near + top, far + top);
                break;
            default: // facing away
                normal = flatRight * side;
                (left, right) = side < 0 ? (far, far + top) : (far + top, far);
                break;
        }
        var p = column == 0 ? left : right;
        var v = face == 1 ? (float)column : (column == 0) == (side < 0) ? 1f : 0f;
        return (p, normal, new Vector2(row * path.Spacing / 4f, v));
    }
}
