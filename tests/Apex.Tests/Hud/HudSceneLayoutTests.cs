using Apex;
using Apex.Content;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Hud;

/// <summary>The race HUD as the race scene builds it, laid out by the UI while a race of each kind runs.</summary>
public class HudSceneLayoutTests : IDisposable
{
    public void Dispose() => SceneLoader.Clear();

    static UiRect RectOf(string name) =>
        SceneObject.FindComponents<RectTransform>().Single(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy).CanvasRect!.Value;

    [Theory]
    [InlineData(null)]                 // level 6's own race: place, lap and the elimination clocks
    [InlineData(RaceType.TimeTrial)]   // four clocks
    [InlineData(RaceType.Drift)]       // the drift points under the clocks
    public void The_cards_down_the_left_end_above_the_map(RaceType? mode)
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        BuildOrder.Register();
        DirectStart.Race(6, 1, autopilot: true, mode: mode);
        var race = RaceManager.instance!;
        host.RunUntil(() => race.raceStarted && RaceUI.instance!.racePanel!.ActiveSelf, 30f);
        // Time for the clocks to be written and every card to grow to them.
        host.RunSeconds(3f);

        var column = RectOf("Left column");
        var map = RectOf("Minimap box");
        Assert.True(column.Min.Y > map.Max.Y, $"the left column reaches down to {column.Min.Y}, the map up to {map.Max.Y}");
        // A drift race writes no place: the lap moves up to the top of its card rather than under a blank row.
        if (mode != RaceType.Drift) return;
        var place = RectOf("Place");
        var lap = RaceUI.instance!.racingUI.lap!.rectTransform.CanvasRect!.Value;
        Assert.InRange(place.Max.Y - lap.Max.Y, 0f, 12f);
    }
}
