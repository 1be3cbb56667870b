using System.Globalization;
using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// Lays out a route by hand: every child (at any depth) is a node, numbered "000", "001", ... in hierarchy
/// order so sorting by name keeps the driving order; the nodes can be dropped onto the ground below.
/// </summary>
public class PathCreator : Component
{
    const float GroundRayLength = 500f;

    public Transform[] nodes = [];
    public Color pathColor = Color.Green;
    public Color nodeColor = Color.Yellow;
    public bool layoutMode;

    readonly List<Transform> collected = [];

    protected override void EveryFrame()
    {
        collected.Clear();
        collected.Add(Transform);
        AddDescendants(Transform);
        // Only a changed layout is renumbered, so a still path costs no new names per frame.
        if (SameAsNodes()) return;
        nodes = collected.ToArray();
        for (var k = 1; k < nodes.Length; k++) nodes[k].SceneObject.Name = (k - 1).ToString("000", CultureInfo.InvariantCulture);
    }

    bool SameAsNodes()
    {
        if (nodes.Length != collected.Count) return false;
        for (var k = 0; k < nodes.Length; k++)
            if (nodes[k] != collected[k]) return false;
        return true;
    }

    void AddDescendants(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            collected.Add(child);
            AddDescendants(child);
        }
    }

    /// <summary>Puts every node at the height of the ground or water object found straight below it.</summary>
    public void AlignToGround()
    {
        var down = -Transform.Up;
        for (var k = 1; k < nodes.Length; k++)
        {
            var node = nodes[k];
            if (!Physics.Raycast(node.Position, down, out var hit, GroundRayLength)) continue;
            var layer = hit.Collider.SceneObject.Layer;
            if (layer != Layers.Ground && layer != Layers.Water) continue;
            var p = node.Position;
            node.Position = new Vector3(p.X, hit.Transform.Position.Y, p.Z);
        }
    }

    /// <summary>Removes the last node, keeping at least the path and two nodes.</summary>
    public void DeleteLastNode()
    {
        if (nodes.Length < 3) return;
        SceneObject.Destroy(nodes[^1].SceneObject);
    }
}
