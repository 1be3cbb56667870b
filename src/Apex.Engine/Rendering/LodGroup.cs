using System.Numerics;

namespace Apex.Engine;

/// <summary>One version of a thing in a <see cref="LodGroup"/>, drawn while the camera is nearer than <see cref="Distance"/> metres.</summary>
public readonly record struct LodLevel(float Distance, MeshRenderer[] Renderers);

/// <summary>
/// Versions of one thing, the most detailed first, of which each camera draws the one its distance asks for
/// and none beyond the last level's distance. The distance is measured to one box round every version, so
/// at any distance exactly one shows: the land never opens while one version hands over to the next. The
/// box is taken in the group's own space when the levels are set, so it moves with the group's object.
/// </summary>
public sealed class LodGroup : Component
{
    LodLevel[] levels = [];
    Bounds localBounds;

    public IReadOnlyList<LodLevel> Levels => levels;

    /// <summary>Round every version, in world space: what the distance is measured to.</summary>
    public Bounds Bounds => localBounds.Transformed(Transform.World);

    public void SetLevels(params LodLevel[] newLevels)
    {
        ArgumentNullException.ThrowIfNull(newLevels);
        for (var i = 1; i < newLevels.Length; i++)
            if (!(newLevels[i].Distance > newLevels[i - 1].Distance))
                throw new ArgumentException($"LOD group '{Name}': level {i} must reach farther than level {i - 1}", nameof(newLevels));
        foreach (var level in levels)
            foreach (var renderer in level.Renderers)
                if (renderer.LodGroup == this) renderer.LodGroup = null;

        levels = newLevels;
        Matrix4x4.Invert(Transform.World, out var toLocal);
        Bounds? box = null;
        for (var i = 0; i < levels.Length; i++)
            foreach (var renderer in levels[i].Renderers)
            {
                renderer.LodGroup = this;
                renderer.LodIndex = i;
                if (renderer.Mesh is not { } mesh) continue;
                var b = mesh.Bounds.Transformed(renderer.Transform.World * toLocal);
                box = box is { } sum ? Bounds.FromMinMax(Vector3.Min(sum.Min, b.Min), Vector3.Max(sum.Max, b.Max)) : b;
            }
        localBounds = box ?? default;
    }

    /// <summary>The level a camera at that point draws, or -1 when it is beyond the last one.</summary>
    public int LevelAt(Vector3 viewPoint)
    {
        var sqr = Bounds.SqrDistance(viewPoint);
        for (var i = 0; i < levels.Length; i++)
            if (sqr < levels[i].Distance * levels[i].Distance) return i;
        return -1;
    }
}
