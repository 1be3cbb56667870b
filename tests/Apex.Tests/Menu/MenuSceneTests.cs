/*
 * Drives the real menu scene on a headless host against an in-memory store, checking what a menu
 * start reads, writes and shows. The base constructor installs the store and resets the menu's
 * static state; a test then seeds the store, often through Returning, and only afterwards calls
 * Open, because the menu reads its keys while it starts. Open hands back the running menu, whose
 * widgets and handlers the tests use directly. Dispose resets the statics again after each test.
 */
using Apex.Content;
using Apex.Engine;

namespace Apex.Tests.Menu;

/// <summary>Base of the menu tests: the real menu scene on the headless host, on a store the test fills first.</summary>
public abstract class MenuTestBase : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor installs the store and registers the scenes.
    /// </summary>
    protected readonly HeadlessHost host = new();
    protected readonly RecordingStore store = new();

    protected MenuTestBase()
    {
        KeyValueStore.Use(store);
        MenuManager.ComingForLevels = false;
        MenuManager.CurrentLevel = 1;
        MenuManager.CurrentLevelReward = 1;
        MenuManager.LevelsOwnRace = true;
        PlayerData.currency = 0;
        SystemInfo.GraphicsMemorySize = 1024;
        // Registers the scenes by name, the race included, so that Open can load the menu. A test
        // that wants another race replaces this list through BuildWithoutRace.
        BuildOrder.Register();
    }

    /// <summary>The menu's statics outlive its scene, as they do in the game; later tests start without them.</summary>
    public void Dispose()
    {
        MenuManager.mee = null;
        MenuManager.ComingForLevels = false;
        MenuManager.CurrentLevel = 1;
        MenuManager.CurrentLevelReward = 1;
        MenuManager.LevelsOwnRace = true;
    }

    /// <summary>The build's launch and menu scenes without the race, for tests that stand in a race of their own or none.</summary>
    protected static void BuildWithoutRace()
    {
        // Clearing comes first because the constructor has already registered the race, which
        // would otherwise stay loadable.
        SceneLoader.Clear();
        SceneLoader.Register(LaunchScene.Name, LaunchScene.Build);
        SceneLoader.Register(MenuScene.Name, MenuScene.Build);
    }

    /// <summary>A store that has seen a menu start before, with a balance.</summary>
    protected void Returning(int coins, int unlockedLevels = 1)
    {
        store.SetInt(StoredKeys.Currency, coins);
        store.SetInt(StoredKeys.UnlockedLevels, unlockedLevels);
        // Forgets these set-up writes, so that Written later holds only what the menu itself
        // wrote.
        store.Written.Clear();
    }

    /// <summary>
    /// Loads the scene at once and steps one frame so that its components start; the menu is then
    /// reached through its static reference.
    /// </summary>
    protected MenuManager Open()
    {
        SceneLoader.LoadNow(MenuScene.Name);
        host.Step();
        return MenuManager.mee!;
    }

    /// <summary>Opens the menu with fades off, so every handler's redraw can be driven by hand.</summary>
    protected MenuManager OpenWithoutFades()
    {
        var menu = Open();
        // The flag can be cleared only once the scene has produced the menu, so the first frame
        // still runs with the scene's own setting.
        menu.fadeOnStart = false;
        return menu;
    }

    /// <summary>
    /// Calls the redraw directly, so a test can assert on the widgets without stepping a frame.
    /// </summary>
    protected static void Redraw(MenuManager menu) => menu.UpdateUI();

    /// <summary>
    /// A missing widget counts as hidden; otherwise the widget's own object flag decides.
    /// </summary>
    protected static bool Shown(Component? widget) => widget is not null && widget.SceneObject.ActiveSelf;
}

public sealed class MenuStartTests : MenuTestBase
{
    [Fact]
    public void A_fresh_store_gets_only_the_balance_graphics_level_open_level_level_flags_and_the_free_bike()
    {
        // A session count without a balance still counts as a fresh store. The key is gone
        // afterwards, which shows that a first start erases the store before writing its defaults.
        store.SetInt(StoredKeys.SessionCount, 1);
        var menu = Open();
        host.RunSeconds(2f);

        // Erasing also empties Written, so the SessionCount write above is not in it. The set
        // holds 4 + 20 = 24 keys; comparing sets ignores order and repeated writes.
        var expected = new HashSet<string> { StoredKeys.Currency, StoredKeys.GraphicLevel, StoredKeys.UnlockedLevels, "Sparrow125" };
        for (var i = 0; i < 20; i++) expected.Add("levelss" + i);
        Assert.Equal(expected, store.Written.ToHashSet());
        Assert.False(store.HasKey(StoredKeys.SessionCount));
        Assert.Equal(0, store.GetInt(StoredKeys.Currency));
        Assert.Equal(1, store.GetInt(StoredKeys.UnlockedLevels));
        Assert.Equal(1, store.GetInt("levelss0"));
        Assert.All(Enumerable.Range(1, 19), i => Assert.Equal(0, store.GetInt("levelss" + i)));
        Assert.Equal([true, false, false], menu.menuVehicles.Take(3).Select(v => v.unlocked));
        Assert.Equal(MenuManager.State.Main, menu.state);
        Assert.True(menu.mainPanel!.ActiveSelf);
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 450 still gives level 0, 451 to 600 give level 1,
    /// and 601 gives level 2.
    /// </summary>
    [Theory]
    [InlineData(450, 0)]
    [InlineData(451, 1)]
    [InlineData(600, 1)]
    [InlineData(601, 2)]
    public void The_graphics_level_follows_the_graphics_memory_at_every_start(int megabytes, int level)
    {
        Returning(0);
        // Stores 2 where 0 is expected and 0 where 2 is expected, so those cases pass only if the
        // start overwrites the stored level.
        store.SetInt(StoredKeys.GraphicLevel, 2 - level);
        SystemInfo.GraphicsMemorySize = megabytes;
        var menu = Open();
        Assert.Equal(level, store.GetInt(StoredKeys.GraphicLevel));
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(level, menu.graphicLevel!.value);
    }

    [Fact]
    public void Stored_settings_fill_the_widgets_and_only_exact_values_switch_toggles_on()
    {
        Returning(0);
        store.SetFloat(StoredKeys.MasterVolume, 0f);
        store.SetString(StoredKeys.PlayerName, "Ada");
        // The menu writes "True" with a capital, so the lower-case text must leave the toggle off.
        // "Joystick" is neither "Touch" nor "Tilt", so both steering toggles stay off too.
        store.SetString(StoredKeys.AutoAcceleration, "true");
        store.SetString(StoredKeys.MobileControlType, "Joystick");
        var menu = Open();
        Assert.Equal(0f, menu.masterVolume!.value);
        Assert.Equal("Ada", menu.playerName!.text);
        Assert.False(menu.mobileAutoAcceleration!.isOn);
        Assert.False(menu.mobileTouchSteer!.isOn);
        Assert.False(menu.mobileTiltSteer!.isOn);
    }

    [Fact]
    public void A_desktop_offers_the_on_screen_touch_controls_alone_and_they_turn_off_again()
    {
        Returning(0);
        var menu = Open();
        Assert.False(menu.mobileTiltSteer!.SceneObject.ActiveSelf);
        Assert.True(menu.mobileTouchSteer!.SceneObject.ActiveSelf);
        // Opening the menu must not store a control type; the key appears once a toggle is used.
        Assert.False(store.HasKey(StoredKeys.MobileControlType));

        menu.mobileTouchSteer.isOn = true;
        Assert.Equal("Touch", store.GetString(StoredKeys.MobileControlType));
        // Switching Touch off must store the keys control rather than leave "Touch" behind with no
        // toggle on.
        menu.mobileTouchSteer.isOn = false;
        Assert.False(menu.mobileTouchSteer.isOn);
        Assert.False(menu.mobileTiltSteer.isOn);
        Assert.Equal(StoredKeys.KeysControl, store.GetString(StoredKeys.MobileControlType));
    }

    [Fact]
    public void Settings_widgets_write_their_keys()
    {
        Returning(0);
        var menu = Open();
        menu.masterVolume!.value = 0.25f;
        menu.mobileAutoAcceleration!.isOn = true;
        menu.mobileTouchSteer!.isOn = true;
        Assert.Equal(0.25f, store.GetFloat(StoredKeys.MasterVolume));
        Assert.Equal("True", store.GetString(StoredKeys.AutoAcceleration));
        Assert.Equal("Touch", store.GetString(StoredKeys.MobileControlType));

        // The steering toggles exclude each other: switching Tilt on also switches Touch off and
        // replaces the stored type.
        menu.mobileTiltSteer!.isOn = true;
        Assert.Equal("Tilt", store.GetString(StoredKeys.MobileControlType));
        Assert.False(menu.mobileTouchSteer.isOn);
        // Pressing the steering already chosen keeps it chosen.
        menu.mobileTiltSteer.isOn = false;
        Assert.True(menu.mobileTiltSteer.isOn);

        menu.graphicLevel!.value = 0;
        Assert.Equal(0, store.GetInt(StoredKeys.GraphicLevel));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Returning_from_a_race_opens_the_garage_on_the_last_chosen_bike()
    {
        Returning(5000);
        // Marks the second bike as owned. Indices count from 0 and the label from 1, so stored
        // index 1 is shown as "2:".
        store.SetInt("Kite250", 1);
        store.SetInt(StoredKeys.SelectedVehicle, 1);
        MenuManager.ComingForLevels = true;
        var menu = Open();
        // The start uses the flag up, so a later menu start opens on the main panel again.
        Assert.False(MenuManager.ComingForLevels);
        Assert.Equal(MenuManager.State.VehicleSelect, menu.state);
        Assert.Equal(1, menu.vehicleIndex);
        Assert.True(menu.vehicleSelectPanel!.ActiveSelf);
        Assert.False(menu.mainPanel!.ActiveSelf);
        Assert.Equal("2:  Kite 250", menu.vehicleName!.text);
        Assert.Equal("$ 5,000", menu.playerCurrency!.text);
    }

    [Fact]
    public void A_stored_bike_index_beyond_the_garage_shows_the_first_bike()
    {
        Returning(0);
        // Twelve bikes have indices 0 to 11, so 57 must fall back to 0 instead of reading past the
        // tables.
        store.SetInt(StoredKeys.SelectedVehicle, 57);
        var menu = Open();
        Assert.Equal(0, menu.vehicleIndex);
    }

    [Fact]
    public void The_tables_the_race_reads_cover_every_bike_and_level()
    {
        Returning(0);
        var menu = Open();
        // The bike tables share one index, so a bike added to one of them needs an entry in the
        // others.
        Assert.Equal(12, menu.menuVehicles.Length);
        Assert.Equal(12, menu.BikeMaxSpeed.Length);
        Assert.Equal(12, menu.PersonMaterial.Length);
        Assert.Equal(20, menu.menuTracks.Length);
        Assert.Equal(265, menu.BikeMaxSpeed[11]);
        Assert.Equal(OpponentControl.AiDifficulty.Meduim, menu.menuTracks[4].aiDifficulty);
        Assert.Equal(RaceManager.RaceType.LapKnockout, menu.menuTracks[4].raceType);
        // Stat bars rise with the price.
        Assert.True(menu.menuVehicles.Zip(menu.menuVehicles.Skip(1)).All(p => p.First.speed < p.Second.speed && p.First.braking < p.Second.braking));
    }
}
