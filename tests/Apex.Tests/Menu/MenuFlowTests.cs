/*
 * Checks how the menu's state, its panels and the screen fade follow one another. A state button
 * sets the state at once, while the panels change at the next redraw. With fades that redraw comes
 * at full darkness; without them the test calls Redraw itself. Settings is the exception and
 * switches its panel immediately.
 */
using Apex.Engine;

namespace Apex.Tests.Menu;

/// <summary>The state machine: which panel shows, when the redraw happens, and the fades.</summary>
public sealed class MenuFlowTests : MenuTestBase
{
    public MenuFlowTests() => Returning(0);

    [Fact]
    public void Without_fades_the_state_changes_but_the_panels_wait_for_the_next_redraw()
    {
        var menu = OpenWithoutFades();
        menu.VehicleSelect();
        host.RunSeconds(1f);
        Assert.Equal(MenuManager.State.VehicleSelect, menu.state);
        Assert.True(menu.mainPanel!.ActiveSelf);
        Redraw(menu);
        Assert.True(menu.vehicleSelectPanel!.ActiveSelf);
        Assert.False(menu.mainPanel.ActiveSelf);
        Assert.Equal("VEHICLE SELECT", menu.menuState!.text);
    }

    [Fact]
    public void The_main_buttons_take_a_click_where_they_rest_from_the_first_moments()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var menu = OpenWithoutFades();
        var garage = menu.mainPanel!.GetComponentsInChildren<Button>().First(b => b.GetComponentInChildren<Text>()?.text == "GARAGE");
        // The first menu runs until its entrance is over, only to learn where the button comes to
        // rest. A second menu is then clicked at that spot after 0.2 s, while it is still opening.
        host.RunSeconds(3f);
        var resting = Apex.Tests.UI.UiFixture.At(garage);

        var again = OpenWithoutFades();
        var device = new ScriptedInputDevice($"0.2 click {resting}", GameTime.UnscaledElapsed);
        Engine.Input.Install(device);
        host.RunSeconds(0.4f);
        Assert.Equal(MenuManager.State.VehicleSelect, again.state);
    }

    [Fact]
    public void Back_to_the_main_panel_brings_back_its_own_title()
    {
        var menu = OpenWithoutFades();
        // The title is read before any state change, so it is the main panel's own text and not
        // one set by a later state.
        var title = menu.menuState!.text;
        menu.Settings();
        Assert.Equal("SETTINGS", menu.menuState.text);
        menu.Settings();
        Assert.Equal(title, menu.menuState.text);
        menu.VehicleSelect();
        Redraw(menu);
        menu.Back();
        Redraw(menu);
        Assert.Equal(MenuManager.State.Main, menu.state);
        Assert.Equal(title, menu.menuState.text);
    }

    [Fact]
    public void With_fades_the_panels_switch_while_the_screen_is_dark_and_the_fade_clears()
    {
        var menu = Open();
        // Lets the opening fade clear first, because a button pressed during a running fade would
        // not start one of its own.
        host.RunSeconds(1f);
        Assert.Equal(0f, menu.screenFade!.color.A);
        menu.TrackSelect();
        host.Step();
        Assert.True(menu.mainPanel!.ActiveSelf);
        Assert.True(host.RunUntil(() => menu.screenFade.color.A >= 1f, 2f));
        // The switch comes at full darkness; the short run leaves it time to happen before the
        // panels are checked.
        host.RunSeconds(0.1f);
        Assert.True(menu.trackSelectPanel!.ActiveSelf);
        Assert.False(menu.mainPanel.ActiveSelf);
        Assert.True(host.RunUntil(() => menu.screenFade.color.A <= 0f, 2f));
        Assert.Equal("TRACK SELECT", menu.menuState!.text);
    }

    [Fact]
    public void A_state_button_during_a_fade_changes_the_state_without_a_second_fade()
    {
        var menu = Open();
        host.RunSeconds(1f);
        menu.VehicleSelect();
        host.RunSeconds(0.1f);
        var darkening = menu.screenFade!.color.A;
        menu.TrackSelect();
        host.Step();
        // One frame later the screen is darker still, so the running fade went on and was not
        // restarted from clear.
        Assert.True(menu.screenFade.color.A > darkening);
        // The running fade redraws for the newer state when it reaches full darkness.
        Assert.True(host.RunUntil(() => menu.screenFade.color.A >= 1f, 2f));
        host.RunSeconds(0.1f);
        Assert.True(menu.trackSelectPanel!.ActiveSelf);
        Assert.False(menu.vehicleSelectPanel!.ActiveSelf);

        // Pressed once the switch is done, the state changes but the panels stay until something redraws.
        menu.VehicleSelect();
        Assert.True(host.RunUntil(() => menu.screenFade.color.A <= 0f, 2f));
        host.RunSeconds(1f);
        Assert.Equal(MenuManager.State.VehicleSelect, menu.state);
        Assert.True(menu.trackSelectPanel.ActiveSelf);
        Assert.Equal(0f, menu.screenFade.color.A);
    }

    [Fact]
    public void Settings_pressed_twice_returns_to_where_it_was_opened_at_once()
    {
        var menu = OpenWithoutFades();
        menu.VehicleSelect();
        Redraw(menu);
        // Settings works as a toggle and needs no Redraw here: the first press remembers the state
        // it came from, and the second returns there.
        menu.Settings();
        Assert.True(menu.settingsPanel!.ActiveSelf);
        Assert.Equal("SETTINGS", menu.menuState!.text);
        menu.Settings();
        Assert.Equal(MenuManager.State.VehicleSelect, menu.state);
        Assert.True(menu.vehicleSelectPanel!.ActiveSelf);
        Assert.False(menu.settingsPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(MenuManager.State.Settings, MenuManager.State.TrackSelect)]
    [InlineData(MenuManager.State.TrackSelect, MenuManager.State.VehicleSelect)]
    [InlineData(MenuManager.State.VehicleSelect, MenuManager.State.Main)]
    [InlineData(MenuManager.State.Customize, MenuManager.State.VehicleSelect)]
    [InlineData(MenuManager.State.Main, MenuManager.State.Main)]
    public void Back_leads_one_step_towards_the_main_panel(MenuManager.State from, MenuManager.State to)
    {
        var menu = OpenWithoutFades();
        // Settings goes back to wherever it was opened, so that case must be entered through its
        // own method from TrackSelect. The other states have a fixed step back and can be set
        // directly.
        menu.state = MenuManager.State.TrackSelect;
        if (from == MenuManager.State.Settings) menu.Settings();
        else menu.state = from;
        menu.Back();
        Assert.Equal(to, menu.state);
    }

    [Fact]
    public void Back_in_main_still_fades_and_redraws()
    {
        var menu = Open();
        host.RunSeconds(1f);
        // The panel is switched off by hand. The state stays Main throughout, so a redraw is what
        // must bring it back.
        menu.mainPanel!.SetActive(false);
        menu.Back();
        Assert.True(host.RunUntil(() => menu.screenFade!.color.A >= 1f, 2f));
        host.RunSeconds(0.1f);
        Assert.Equal(MenuManager.State.Main, menu.state);
        Assert.True(menu.mainPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1234567, "$ 1,234,567", false)]
    [InlineData(int.MaxValue, "$ 2,147,483,647", true)]
    [InlineData(int.MinValue, "$ -2,147,483,648", true)]
    public void The_balance_shows_grouped_digits_on_one_line_inside_its_box(int coins, string shown, bool shrunk)
    {
        store.SetInt(StoredKeys.Currency, coins);
        // Digits as wide as the game's bold font draws them.
        const float charWidth = 0.65f;
        var painter = new Tests.UI.RecordingPainter(charWidth);
        // The painter is static, so the finally block clears it again; otherwise later tests would
        // draw into this recorder. It is set before the menu opens so that the menu's text is
        // recorded.
        UiSystem.Painter = painter;
        try
        {
            var menu = OpenWithoutFades();
            // Past the box's entrance, which scales it up from nothing.
            host.RunSeconds(3f);
            Assert.Equal(shown, menu.playerCurrency!.text);
            // Sizes the painter gets are in window pixels.
            var pixels = float.Parse(painter.Calls.Last(c => c.StartsWith("text " + shown + " ", StringComparison.Ordinal)).Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
            // Dividing by the canvas scale brings the size back to canvas units, in which the box
            // width and fontSize are given.
            var size = pixels / menu.playerCurrency.GetComponentInParent<Canvas>()!.ScaleFactor;
            // Width is characters x size x 0.65. The 11 characters of "$ 1,234,567" need 7.15
            // times the font size and fit as they are, while the 15 of the largest balance need
            // 9.75 times and force smaller text.
            Assert.True(shown.Length * size * charWidth <= menu.playerCurrency.rectTransform.CanvasRect!.Value.Size.X);
            Assert.Equal(shrunk, size < menu.playerCurrency.fontSize - 0.01f);
        }
        finally
        {
            UiSystem.Painter = null;
        }
    }
}
