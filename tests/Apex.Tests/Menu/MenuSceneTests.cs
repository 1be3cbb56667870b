using Apex.Content;
using Apex.Engine;

namespace Apex.Tests.Menu;

/// <summary>The real menu scene on the headless host.</summary>
public sealed class MenuSceneTests
{
    readonly HeadlessHost host = new();

    public MenuSceneTests()
    {
        MenuManager.ComingForLevels = false;
        PlayerData.currency = 0;
        BuildOrder.Register();
    }

    MenuManager Open()
    {
        SceneLoader.LoadNow(MenuScene.Name);
        host.Step();
        return MenuManager.mee!;
    }

    [Fact]
    public void Back_from_customise_fades_to_the_garage()
    {
        var menu = Open();
        host.RunSeconds(1f);
        menu.VehicleSelect();
        host.RunSeconds(2f);
        Assert.True(menu.vehicleSelectPanel!.ActiveSelf);
        menu.Customize();
        Assert.True(menu.customizePanel!.ActiveSelf);
        menu.Back();
        host.RunSeconds(2f);
        Assert.Equal(MenuManager.State.VehicleSelect, menu.state);
        Assert.True(menu.vehicleSelectPanel.ActiveSelf);
        Assert.False(menu.customizePanel.ActiveSelf);
    }
}
