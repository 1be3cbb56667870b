using System.Numerics;
using Apex.Engine;
using static Apex.Content.Hud.HudWidgets;

namespace Apex.Content.Hud;

/// <summary>
/// The racers' presentation the race manager copies per racer: the name tag over an opponent (place, name and
/// distance in three lines, large enough to read at 1280x720 from the chase camera), the minimap markers of the
/// player and of the opponents, and the waypoint arrow riding in front of the chase camera.
/// </summary>
public static class RacerTags
{
    /// <summary>An inactive name-tag template: the three lines start hidden and show when the tag decides.</summary>
    public static SceneObject NameTag(Transform parent)
    {
        var root = new SceneObject("Racer name tag");
        root.SetActive(false);
        root.Transform.SetParent(parent, keepWorld: false);
        var tag = root.AddComponent<RacerName>();
        // Above the rider's helmet, the lines stacked upward from there.
        tag.positionOffset = new Vector3(0f, 2.1f, 0f);
        tag.racerDistance = Line(root, "Distance", 0f, 0.6f, Highlight.WithAlpha(1f));
        tag.racerName = Line(root, "Name", 0.62f, 0.75f, Color.White);
        tag.racerPosition = Line(root, "Position", 1.45f, 1.05f, Gold);
        // Close up a tag this size would cover half the screen: nearer than 25 m it keeps the size it has there.
        root.AddComponent<TagScale>();
        return root;
    }

    static TextMesh Line(SceneObject tag, string name, float height, float size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(tag.Transform, keepWorld: false);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        o.SetActive(false);
        var text = o.AddComponent<TextMesh>();
        text.CharacterSize = size;
        text.Anchor = TextAnchor.LowerCenter;
        text.Color = color;
        // Over the rider and the bikes in between, as a label over the racer should be.
        text.AlwaysOnTop = true;
        return text;
    }

    /// <summary>An inactive minimap marker template: an arrow lying flat, pointing the racer's way, sized for the map.</summary>
    public static SceneObject Pointer(Transform parent, string name, Color color, float length, float height)
    {
        var root = new SceneObject(name) { Layer = RaceCameras.MinimapLayer };
        root.SetActive(false);
        root.Transform.SetParent(parent, keepWorld: false);
        root.AddComponent<RacerPointer>().height = height;
        var arrow = new SceneObject("Arrow") { Layer = root.Layer };
        arrow.Transform.SetParent(root.Transform, keepWorld: false);
        arrow.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        arrow.Transform.LocalScale = new Vector3(length, length, 1f);
        arrow.AddComponent<MeshFilter>().Mesh = Shapes.Extrude(ArrowOutline, 0.2f);
        var renderer = arrow.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Material.Unlit(color);
        renderer.CastShadows = false;
        return root;
    }

    /// <summary>An arrowhead one unit long, tip at +y.</summary>
    static readonly Vector2[] ArrowOutline = [new(0f, 0.55f), new(0.4f, -0.45f), new(0f, -0.2f), new(-0.4f, -0.45f)];

    /// <summary>
    /// The arrow named "WaypointArrow", low in front of the chase camera (the camera looks down on it, between
    /// itself and the bike), seen by that camera alone.
    /// </summary>
    public static SceneObject WaypointArrow(Camera chase)
    {
        var arrow = new SceneObject(Apex.WaypointArrow.ArrowName) { Layer = RaceCameras.ChaseOnlyLayer };
        arrow.Transform.SetParent(chase.Transform, keepWorld: false);
        arrow.Transform.LocalPosition = new Vector3(0f, -0.95f, 3f);
        // The outline's tip points up its y axis: the model lies flat under the arrow, which turns by heading only.
        var model = new SceneObject("Arrow model") { Layer = arrow.Layer };
        model.Transform.SetParent(arrow.Transform, keepWorld: false);
        model.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        model.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        model.AddComponent<MeshFilter>().Mesh = Shapes.Extrude(ArrowOutline, 0.1f);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Material.Lit(Gold);
        renderer.CastShadows = false;
        // Left active: the bike's arrow component finds it by name, and hides it until "GO!".
        return arrow;
    }
}
