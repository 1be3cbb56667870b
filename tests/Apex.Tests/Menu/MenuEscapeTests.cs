/*
 * Checks the Escape key against a menu opened without fades, using taps scripted one second apart.
 * The constructor sets up a returning player with no coins before a test opens the menu.
 */
using Apex.Engine;

namespace Apex.Tests.Menu;

/// <summary>Escape in the menu steps back one panel at a time and never leaves the game.</summary>
public sealed class MenuEscapeTests : MenuTestBase
{
    public MenuEscapeTests() => Returning(0);

    [Fact]
    public void Escape_goes_back_one_panel_and_on_the_main_panel_does_nothing()
    {
        Engine.Input.Install(new ScriptedInputDevice("1 tap Esc\n2 tap Esc\n3 tap Esc\n4 tap Esc"));
        var menu = OpenWithoutFades();
        menu.TrackSelect();
        var states = new List<MenuManager.State>();
        // The four taps meet Track select, Vehicle select and then Main twice. The last two must
        // change nothing and request no quit.
        for (var second = 0; second < 4; second++)
        {
            host.RunSeconds(1f);
            states.Add(menu.state);
        }
        Assert.Equal([MenuManager.State.VehicleSelect, MenuManager.State.Main, MenuManager.State.Main, MenuManager.State.Main], states);
        Assert.False(Runtime.QuitRequested);
    }

    [Fact]
    public void Escape_closes_an_open_prompt_before_it_changes_the_panel()
    {
        Engine.Input.Install(new ScriptedInputDevice("1 tap Esc"));
        var menu = OpenWithoutFades();
        menu.VehicleSelect();
        menu.CreatePromptPanel("BUY", "Buy this bike?");
        // One tap does one thing: it closes the prompt, and the panel beneath keeps its state.
        host.RunSeconds(1.5f);
        Assert.False(menu.promptPanel!.ActiveSelf);
        Assert.Equal(MenuManager.State.VehicleSelect, menu.state);
    }
}
