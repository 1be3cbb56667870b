using Apex.Engine;

namespace Apex;

/// <summary>The designer's list of waypoints of one route.</summary>
[Serializable]
public class WaypointList
{
    public WaypointCircuit? circuit;
    public SceneObject?[] items = [];
}
