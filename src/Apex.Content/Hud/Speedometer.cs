using System.Numerics;
using Apex.Engine;
using static Apex.Content.Hud.HudWidgets;

namespace Apex.Content.Hud;

/// <summary>
/// The round speedometer in the bottom-right corner: a dial with its scale, a needle that the HUD turns from
/// about eight o'clock over the top to four o'clock, the speed and gear in the middle and the nitro bar below.
/// </summary>
static class Speedometer
{
    const float Diameter = 236f;

    public static void Build(RaceUI.VehicleUI ui, Transform parent)
    {
        var dial = Card(parent, "Speedometer", new Vector2(Diameter, Diameter), BottomRight, new Vector2(-28f, 54f), UiTheme.Panel, Diameter / 2f);
        dial.borderColor = UiTheme.Border;
        dial.borderWidth = 3f;
        var d = dial.Transform;

        // The needle points left at rest and turns by its z angle: +20 degrees at a standstill, -220 at full scale.
        var marks = 12;
        for (var k = 0; k <= marks; k++)
        {
            var needleAngle = ui.minNeedleAngle + (ui.maxNeedleAngle - ui.minNeedleAngle) * k / marks;
            var heading = (180f + needleAngle) * MathF.PI / 180f; // from +x, counter-clockwise, as the needle points
            var direction = new Vector2(MathF.Cos(heading), -MathF.Sin(heading));
            var major = k % 2 == 0;
            var tick = Ui.Panel(d, "Tick", k >= marks - 2 ? Bad : UiTheme.TextColor, 0f, new Vector2(major ? 16f : 9f, major ? 4f : 2.5f));
            tick.rectTransform.Place(Centre, tick.rectTransform.sizeDelta, direction * (Diameter / 2f - 16f));
            tick.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI);
        }

        var needle = Ui.Panel(d, "Needle", Highlight.WithAlpha(1f), 0f, new Vector2(Diameter / 2f - 22f, 5f));
        needle.rectTransform.Place(Centre, needle.rectTransform.sizeDelta, Vector2.Zero, new Vector2(1f, 0.5f));
        needle.raycastTarget = false;
        ui.needle = needle.rectTransform;
        Ui.Panel(d, "Hub", UiTheme.Control, 11f, new Vector2(22f, 22f)).raycastTarget = false;

        ui.currentSpeed = Outlined(Text(d, "0MPH", 30f, Centre, new Vector2(0f, -48f), new Vector2(180f, 40f), TextAnchor.MiddleCenter, bold: true), 2f);
        var gear = Card(d, "Gear", new Vector2(44f, 40f), Centre, new Vector2(0f, 42f), UiTheme.Control, 8f);
        ui.currentGear = Text(gear.Transform, "0", 26f, Centre, Vector2.Zero, new Vector2(44f, 40f), TextAnchor.MiddleCenter, bold: true, color: Highlight);

        Text(parent, "NITRO", 14f, BottomRight, new Vector2(-200f, 20f), new Vector2(70f, 22f), bold: true, color: Color.FromHex(0x5AB0FF));
        var bar = Ui.Bar(parent, new Vector2(170f, 12f), Color.FromHex(0x2F7DF6), 1f);
        bar.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Place(BottomRight, new Vector2(170f, 12f), new Vector2(-28f, 25f));
        ui.nitroBar = bar;
    }
}
