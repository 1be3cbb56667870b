using Apex.Engine;

namespace Apex;

/// <summary>Records a route by riding it: each press of Space drops a node where the player's bike is.</summary>
public class waypointGen : Component
{
    public int count;

    protected override void EveryFrame()
    {
        if (!Engine.Input.GetKeyDown(KeyCode.Space)) return;
        if (RaceManager.instance?.Player_Bike is not { } bike) return;
        var node = new SceneObject("a " + count);
        node.Transform.SetParent(Transform);
        node.Transform.Position = bike.Transform.Position;
        count++;
    }
}
