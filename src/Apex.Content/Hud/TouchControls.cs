using System.Numerics;
using Apex.Engine;
using static Apex.Content.Hud.HudWidgets;

namespace Apex.Content.Hud;

/// <summary>
/// The on-screen controls: steering arrows and pedals for touch steering, pedals only for tilt steering.
/// Both start hidden; the mobile control manager shows the one the stored control type asks for.
/// </summary>
static class TouchControls
{
    static readonly Vector2 Pad = new(110f, 110f);

    public static void Build(Transform root)
    {
        var controls = Group(root, "Mobile controls");
        var manager = controls.AddComponent<MobileControlManager>();
        manager.touchPanel = Group(controls.Transform, "Touch panel", active: false);
        manager.tiltPanel = Group(controls.Transform, "Tilt panel", active: false);

        var touch = manager.touchPanel.Transform;
        Control(touch, "◀", UIButton.ButtonAction.SteerLeft, BottomLeft, new Vector2(30f, 30f));
        Control(touch, "▶", UIButton.ButtonAction.SteerRight, BottomLeft, new Vector2(160f, 30f));
        Pedals(touch);

        var tilt = manager.tiltPanel.Transform;
        Control(tilt, "BRAKE", UIButton.ButtonAction.Brake, BottomLeft, new Vector2(30f, 30f), UiTheme.Control);
        Control(tilt, "GAS", UIButton.ButtonAction.Accelerate, BottomRight, new Vector2(-300f, 30f), Good.WithAlpha(0.7f));
        Control(tilt, "NOS", UIButton.ButtonAction.Nitro, BottomRight, new Vector2(-300f, 160f), Color.FromHex(0x2F7DF6, 0.7f));
        RaceButtons(touch);
        RaceButtons(tilt);
    }

    /// <summary>With the keys out of play, the panel itself puts the bike back on the road and changes the view (the HUD has its pause button).</summary>
    static void RaceButtons(Transform panel)
    {
        var small = new Vector2(110f, 56f);
        foreach (var (label, action, x) in new[] { ("RESET", UIButton.ButtonAction.Respawn, 30f), ("VIEW", UIButton.ButtonAction.SwitchCamera, 160f) })
        {
            var button = Button(panel, label, null, small, BottomLeft, new Vector2(x, 160f), UiTheme.Control.WithAlpha(0.7f));
            button.SceneObject.AddComponent<UIButton>().buttonAction = action;
        }
    }

    static void Pedals(Transform touch)
    {
        Control(touch, "GAS", UIButton.ButtonAction.Accelerate, BottomRight, new Vector2(-300f, 30f), Good.WithAlpha(0.7f));
        Control(touch, "BRAKE", UIButton.ButtonAction.Brake, BottomRight, new Vector2(-430f, 30f), UiTheme.Control);
        Control(touch, "NOS", UIButton.ButtonAction.Nitro, BottomRight, new Vector2(-300f, 160f), Color.FromHex(0x2F7DF6, 0.7f));
    }

    static void Control(Transform parent, string label, UIButton.ButtonAction action, Vector2 anchor, Vector2 offset, Color? color = null)
    {
        var button = Button(parent, label, null, Pad, anchor, offset, color ?? UiTheme.Control.WithAlpha(0.7f));
        button.SceneObject.AddComponent<UIButton>().buttonAction = action;
    }
}
