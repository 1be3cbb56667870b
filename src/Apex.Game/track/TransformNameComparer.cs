using Apex.Engine;

namespace Apex;

/// <summary>Orders waypoints by name, the way the designer numbers them.</summary>
public sealed class TransformNameComparer : IComparer<SceneObject>
{
    public int Compare(SceneObject? x, SceneObject? y) =>
        string.Compare(x?.Name, y?.Name, StringComparison.CurrentCulture);
}
