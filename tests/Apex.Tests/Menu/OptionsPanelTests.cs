/*
 * Tests the options panel with scripted key presses and direct calls to its methods. Each test
 * gets its panel from the Panel helper, which installs a fresh store and the scripted input and
 * then loads the key bindings. All three are static state that outlives the host, so Dispose swaps
 * in an empty store and reloads the bindings.
 */
using Apex.Engine;

namespace Apex.Tests.Menu;

public class OptionsPanelTests : IDisposable
{
    // The bindings live in the store: a later test must not find these keys in it.
    public void Dispose()
    {
        KeyValueStore.Use(new MemoryKeyValueStore());
        // Must follow the store change: the bindings are read from whichever store is installed,
        // and an empty one gives the defaults.
        KeyBindings.Load();
    }

    static (HeadlessHost Host, OptionsPanel Panel) Panel(string script)
    {
        var host = new HeadlessHost();
        KeyValueStore.Use(new MemoryKeyValueStore());
        Engine.Input.Install(new ScriptedInputDevice(script));
        KeyBindings.Load();
        var o = new SceneObject("options");
        var panel = o.AddComponent<OptionsPanel>();
        panel.message = o.AddComponent<Text>();
        // The order fixes the positions that Listen takes: 0 is Nitro, 1 is LookBack.
        foreach (var action in new[] { KeyBindings.PlayerAction.Nitro, KeyBindings.PlayerAction.LookBack })
            panel.keyButtons.Add(new OptionsPanel.KeyButton { action = action, label = new SceneObject("key").AddComponent<Text>() });
        host.Step();
        return (host, panel);
    }

    /// <summary>
    /// N is free and gets bound. Q belongs to Look left, so it is refused with a message, and Esc
    /// cancels without one; both leave Left Shift in place.
    /// </summary>
    [Theory]
    [InlineData("0.1 tap N", KeyCode.N, "Nitro: N", "N")]
    [InlineData("0.1 tap Q", KeyCode.LeftShift, "Q is already used for Look left", "Left Shift")]
    [InlineData("0.1 tap Esc", KeyCode.LeftShift, "", "Left Shift")]
    public void A_key_button_binds_the_next_key_or_says_why_not(string script, KeyCode bound, string message, string shown)
    {
        var (host, panel) = Panel(script);

        panel.Listen(0);
        Assert.Equal("...", panel.keyButtons[0].label!.text);
        // Twelve frames must carry the host past the tap at 0.1 s; a shorter frame time would need
        // more steps.
        host.Step(12);

        Assert.Equal(bound, KeyBindings.Get(KeyBindings.PlayerAction.Nitro, 0));
        Assert.Equal(message, panel.message!.text);
        Assert.Equal(shown, panel.keyButtons[0].label!.text);
    }

    [Fact]
    public void Reset_puts_every_key_back_and_the_buttons_show_it()
    {
        var (host, panel) = Panel("0.1 tap X");
        panel.Listen(1);
        host.Step(12);
        Assert.Equal("X", panel.keyButtons[1].label!.text);

        panel.ResetKeys();

        Assert.Equal(KeyCode.C, KeyBindings.Get(KeyBindings.PlayerAction.LookBack, 0));
        // No frame is stepped after the reset, so ResetKeys itself has to refresh the labels.
        Assert.Equal("C", panel.keyButtons[1].label!.text);
    }

    [Fact]
    public void The_volume_sliders_act_at_once_and_are_stored()
    {
        var (_, panel) = Panel("");

        panel.SetMusicVolume(0.25f);
        panel.SetEffectsVolume(0.5f);

        Assert.Equal(0.25f, AudioListener.MusicVolume);
        Assert.Equal(0.5f, AudioListener.EffectsVolume);
        Assert.Equal(0.25f, KeyValueStore.GetFloat(StoredKeys.MusicVolume));
    }

    [Fact]
    public void Full_screen_and_window_size_ask_the_window_for_the_change()
    {
        var (_, panel) = Panel("");

        // Index 2 is 1920 x 1080. The later full-screen request must keep that size and change
        // only the mode.
        panel.SetWindowSize(2);
        Assert.Equal((1920, 1080, false), Screen.TakeRequestedMode());
        panel.SetFullscreen(true);

        Assert.Equal((1920, 1080, true), Screen.TakeRequestedMode());
        Assert.True(PlayerOptions.Fullscreen);
    }
}
