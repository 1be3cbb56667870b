/*
 * Checks how the fail boost page picks one of its two tips, keeps that choice when reopened and
 * copes with too few tips. A test either passes a draw to ShowTip or lets a host step make the
 * page choose for itself.
 */
using Apex.Engine;

namespace Apex.Tests.Ads;

public sealed class HookTests
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// Draws of 2 and 3 sit on either side of the switch to the second tip.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void The_fail_boost_page_shows_the_second_tip_for_draws_above_two(int draw, bool second)
    {
        var page = new SceneObject("FailInfoPage").AddComponent<FailBoostInfo>();
        page.MyInfo = [new SceneObject("Tip A"), new SceneObject("Tip B")];

        page.ShowTip(draw);

        Assert.Equal(!second, page.MyInfo[0]!.ActiveSelf);
        Assert.Equal(second, page.MyInfo[1]!.ActiveSelf);
    }

    [Fact]
    public void The_fail_boost_tip_is_chosen_once_and_kept_when_the_page_reopens()
    {
        var page = new SceneObject("FailInfoPage").AddComponent<FailBoostInfo>();
        page.MyInfo = [new SceneObject("Tip A"), new SceneObject("Tip B")];
        host.Step();
        var shown = page.MyInfo[0]!.ActiveSelf;
        // The page's own draw is not known here, so the test only requires that exactly one tip
        // shows.
        Assert.NotEqual(shown, page.MyInfo[1]!.ActiveSelf);

        page.close();
        Assert.False(page.SceneObject.ActiveSelf);
        page.MyInfo[0]!.SetActive(shown);
        page.SceneObject.SetActive(true);
        // Gives the reopened page a frame in which a second draw would show.
        host.Step();
        Assert.Equal(shown, page.MyInfo[0]!.ActiveSelf);
    }

    [Fact]
    public void A_fail_boost_page_with_fewer_than_two_tips_warns()
    {
        using var log = Log.Record();
        var page = new SceneObject("FailInfoPage").AddComponent<FailBoostInfo>();
        page.MyInfo = [new SceneObject("Tip A")];
        host.Step();
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.True(page.MyInfo[0]!.ActiveSelf);
    }
}
