using Apex.Engine;

namespace Apex;

/// <summary>Marks the parent of the grid slots; the race manager takes its children, in order, as slots 1, 2, ...</summary>
public class SpawnpointContainer : Component
{
    public SceneObject[] spawnpoints = [];
    public Color spawnpointColor = new(1f, 0f, 0f, 0.5f);
}
