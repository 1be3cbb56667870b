using Apex.Engine;

namespace Apex;

public partial class RaceManager
{
    /// <summary>
    /// Moves a respawned racer's progress to the node it was put on, on the lap nearest to where its progress
    /// stood. The progress tracker only ever closes a small gap, so after a jump across the course it could
    /// otherwise lose the racer for good.
    /// </summary>
    static void MoveProgressTo(Transform racer, Transform node)
    {
        if (racer.SceneObject.GetComponent<ProgressTracker>() is not { circuit: { } route } tracker) return;
        var index = Array.IndexOf(route.Waypoints, node.SceneObject);
        var length = route.Length;
        if (index < 0 || index >= route.distances.Length || length <= 0f) return;
        var progress = tracker.progressDistance;
        var moved = MathF.Floor(progress / length) * length + route.distances[index];
        if (moved > progress + length / 2f) moved -= length;
        else if (moved < progress - length / 2f) moved += length;
        tracker.progressDistance = moved;
    }
}
