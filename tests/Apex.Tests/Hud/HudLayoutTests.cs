/*
 * Checks the HUD that HudLayout builds for the game, where other HUD tests use plain fixture
 * widgets. One test walks the public fields by reflection, so a widget field added to RaceUI but
 * not filled by the layout fails by name. The other stores a control type, builds the layout and
 * steps a frame with a mobile player to see which touch panel opens.
 */
using System.Reflection;
using Apex;
using Apex.Content.Hud;
using Apex.Engine;

namespace Apex.Tests.Hud;

public class HudLayoutTests
{
    /// <summary>Every widget field of the HUD and of its label records, by name, that the layout left empty.</summary>
    static List<string> Unset(object target, string prefix = "")
    {
        var missing = new List<string>();
        foreach (var field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(target);
            // Only records nested in RaceUI are searched further, which gives names such as
            // "vehicleUI.speedText3D". A record that is itself null is listed under its own name.
            if (field.FieldType.IsNested && value is not null && field.FieldType.DeclaringType == typeof(RaceUI)) missing.AddRange(Unset(value, field.Name + "."));
            else if (value is null) missing.Add(prefix + field.Name);
        }
        return missing;
    }

    [Fact]
    public void The_layout_fills_every_widget_the_hud_uses()
    {
        new HeadlessHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var hud = HudLayout.Build(camera);

        // The 3D speed texts belong to a bike with a dashboard; none of the bikes has one.
        Assert.Equal(["vehicleUI.speedText3D", "vehicleUI.gearText3D", "Player_biker"], Unset(hud));
        Assert.Equal(HudLayout.StandingRows, hud.racingUI.inRaceStandings.Count);
        Assert.Equal(HudPanels.ResultRows, hud.raceResults.Count);
        Assert.All(hud.startingGrid, row => Assert.NotNull(row.name!.Transform.Parent!.SceneObject.GetComponent<Image>()));
        Assert.True(hud.racingUI.RefColor.Length >= 2);
        Assert.Same(camera.GetComponent<MotionBlur>(), hud.MotionObject);
    }

    [Theory]
    [InlineData("Touch", true, false)]
    [InlineData("Tilt", false, true)]
    public void The_touch_layout_shows_only_when_the_stored_control_type_asks_for_it(string type, bool touch, bool tilt)
    {
        var host = new HeadlessHost();
        KeyValueStore.Use(new MemoryKeyValueStore());
        KeyValueStore.SetString(StoredKeys.MobileControlType, type);
        new SceneObject("Input manager").AddComponent<InputManager>();
        HudLayout.Build();
        var controls = MobileControlManager.instance!;
        // Both panels stay hidden until a player with mobile input exists, whatever type is
        // stored.
        Assert.False(controls.touchPanel!.ActiveSelf || controls.tiltPanel!.ActiveSelf);

        var rider = new SceneObject("Rider");
        rider.AddComponent<PlayerControl>().inputType = PlayerControl.InputTypes.Mobile;
        host.Step();

        Assert.Equal((touch, tilt), (controls.touchPanel.ActiveSelf, controls.tiltPanel!.ActiveSelf));
        // Nothing in this test sets the accelerate control by hand, so finding it shows that the
        // input manager was connected.
        Assert.NotNull(InputManager.instance!.mobileInput.accelerate);
    }
}
