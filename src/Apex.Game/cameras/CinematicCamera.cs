using Apex.Engine;

namespace Apex;

/// <summary>
/// The replay camera: stands on whichever of the track's camera spots is nearest the player's bike, aims
/// at it and zooms in as the bike comes close.
/// </summary>
public class CinematicCamera : Component
{
    public SceneObject? target;
    public SceneObject? CameraPositionsParent;
    public List<SceneObject> cameraPositions = [];
    SceneObject? closestPosition;
    Camera? view;

    protected override void BeforeFirstFrame()
    {
        view = GetComponent<Camera>();
        if (CameraPositionsParent is null) return;
        var tracks = Levelmanager.mee?.AllMyTracks;
        var level = MenuManager.CurrentLevel - 1;
        if (tracks is not null && level >= 0 && level < tracks.Length && tracks[level] is { } track)
            CameraPositionsParent = track.CinematicCamParent;
        if (CameraPositionsParent is null) return;
        foreach (var spot in RaceManager.Descendants(CameraPositionsParent.Transform)) cameraPositions.Add(spot.SceneObject);
    }

    protected override void EveryFrame()
    {
        target ??= SceneObject.FindWithTag(RaceManager.PlayerTag);
    }

    protected override void AfterFrameUpdates()
    {
        if (target is null || target.IsDestroyed || cameraPositions.Count == 0) return;
        Transform.Position = GetClosestCameraPosition()!.Transform.Position;
        var aim = target.Transform.Position;
        Transform.LookAt(aim);
        if (view is null) return;
        var d = System.Numerics.Vector3.Distance(Transform.Position, aim);
        var wanted = 60f - 30f * MathF.Min(30f / MathF.Max(d, 1e-3f), 1f);
        view.FieldOfView += (wanted - view.FieldOfView) * Mathx.Clamp01(GameTime.UnscaledDelta);
    }

    /// <summary>The spot nearest the target; of spots equally near, the first in the list.</summary>
    public SceneObject? GetClosestCameraPosition()
    {
        if (target is null) return closestPosition;
        var at = target.Transform.Position;
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var spot in cameraPositions)
        {
            var d = System.Numerics.Vector3.DistanceSquared(spot.Transform.Position, at);
            if (d < bestDistance) (best, bestDistance) = (spot, d);
        }
        return closestPosition = best;
    }
}
