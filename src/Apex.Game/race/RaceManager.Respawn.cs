using Apex.Engine;

namespace Apex;

// Respawn help and the time-trial ghost: a translucent copy of the racer that no one drives and nothing hits.
public partial class RaceManager
{
    public Material? ghostMaterial;
    public Shader? ghostShader;

    /// <summary>Replaces the ghost with a copy of <paramref name="racer"/> at the origin: translucent, passing through everything, driven by no one.</summary>
    public void CreateGhostVehicle(SceneObject racer)
    {
        if (activeGhostCar is { IsDestroyed: false } previous) SceneObject.Destroy(previous);
        var copy = SceneObject.Copy(racer, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        copy.Name = "Ghost";
        copy.Tag = SceneObject.Untagged;
        activeGhostCar = copy;
        ChangeLayer(copy.Transform, "IgnoreCollision");
        ChangeMaterial(copy);
        DisableRacerInput(copy);
        // The ghost's recorded frames move it; a live car controller would only drive sounds the ghost has silenced.
        if (copy.GetComponent<Car_Controller>() is { } car) car.Enabled = false;
        copy.GetComponent<GhostVehicle>()?.StartGhost();
    }

    /// <summary>Makes every renderer of the racer's tree see-through: the ghost material, or its own materials with the ghost shader and alpha.</summary>
    public void ChangeMaterial(SceneObject racer)
    {
        var shader = ghostShader ?? Shader.Find("Transparent/Diffuse");
        foreach (var renderer in racer.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (useGhostMaterial && ghostMaterial is not null)
            {
                var slots = new Material[Math.Max(renderer.SharedMaterials.Length, 1)];
                Array.Fill(slots, ghostMaterial);
                renderer.SharedMaterials = slots;
                continue;
            }
            foreach (var material in renderer.Materials)
            {
                if (shader is not null) material.Shader = shader;
                material.Color = material.Color with { A = ghostAlpha };
            }
        }
    }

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
