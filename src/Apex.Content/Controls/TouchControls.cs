using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Controls;

/// <summary>
/// The on-screen controls of a race for touch screens (and the mouse): a touch layout with steering buttons
/// and a tilt layout without them, both under one <see cref="MobileControlManager"/> that shows the one the
/// player chose in the settings.
/// </summary>
public static class TouchControls
{
    const float Big = 140f, Small = 84f, Margin = 40f;
    static readonly Color Pad = new(1f, 1f, 1f, 0.22f), Pedal = new(1f, 0.48f, 0.1f, 0.35f);

    public static MobileControlManager Build(Canvas canvas)
    {
        var root = new SceneObject("Mobile controls") { Layer = Layers.UI };
        root.SetActive(false);
        root.Transform.SetParent(canvas.Transform, keepWorld: false);
        root.AddComponent<RectTransform>().Stretch();
        var manager = root.AddComponent<MobileControlManager>();
        manager.touchPanel = Layout(root, "Touch controls", steering: true);
        manager.tiltPanel = Layout(root, "Tilt controls", steering: false);
        root.SetActive(true);
        return manager;
    }

    /// <summary>Steering bottom left (touch only), pedals and nitro bottom right, camera, respawn and pause top right.</summary>
    static SceneObject Layout(SceneObject root, string name, bool steering)
    {
        var panel = new SceneObject(name) { Layer = Layers.UI };
        panel.Transform.SetParent(root.Transform, keepWorld: false);
        panel.AddComponent<RectTransform>().Stretch();
        if (steering)
        {
            Control(panel, UIButton.ButtonAction.SteerLeft, "<", new Vector2(0f, 0f), new Vector2(Margin, Margin), Big, Pad);
            Control(panel, UIButton.ButtonAction.SteerRight, ">", new Vector2(0f, 0f), new Vector2(Margin * 2f + Big, Margin), Big, Pad);
        }
        Control(panel, UIButton.ButtonAction.Accelerate, "GAS", new Vector2(1f, 0f), new Vector2(-Margin - Big, Margin), Big, Pedal);
        Control(panel, UIButton.ButtonAction.Brake, "BRAKE", new Vector2(1f, 0f), new Vector2(-Margin * 2f - Big * 2f, Margin), Big, Pad);
        Control(panel, UIButton.ButtonAction.Nitro, "NOS", new Vector2(1f, 0f), new Vector2(-Margin - Small, Margin * 2f + Big), Small, Pedal);
        Control(panel, UIButton.ButtonAction.Pause, "II", new Vector2(1f, 1f), new Vector2(-Margin - Small, -Margin - Small), Small, Pad);
        Control(panel, UIButton.ButtonAction.SwitchCamera, "CAM", new Vector2(1f, 1f), new Vector2(-Margin * 2f - Small * 2f, -Margin - Small), Small, Pad);
        Control(panel, UIButton.ButtonAction.Respawn, "RESET", new Vector2(1f, 1f), new Vector2(-Margin * 3f - Small * 3f, -Margin - Small), Small, Pad);
        return panel;
    }

    /// <summary>A round button at an offset from a corner of the screen; its bottom-left corner sits at the offset.</summary>
    static void Control(SceneObject panel, UIButton.ButtonAction action, string text, Vector2 corner, Vector2 offset, float size, Color colour)
    {
        var button = Ui.Button(panel.Transform, text, null, new Vector2(size, size), color: colour);
        button.SceneObject.Name = action.ToString();
        button.GetComponent<Image>()!.cornerRadius = size * 0.5f;
        button.GetComponent<RectTransform>()!.Place(corner, new Vector2(size, size), offset, pivotPoint: Vector2.Zero);
        button.SceneObject.AddComponent<UIButton>().buttonAction = action;
    }
}
