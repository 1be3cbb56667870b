using System.Numerics;
using Apex.Content.Tracks;
using Apex.Engine;
using static Apex.Content.Hud.HudWidgets;

namespace Apex.Content.Hud;

/// <summary>
/// The help pages of the first levels, one per level inside one hidden frame: the level setup shows the
/// level's page with the game paused, and its button closes it and lets the countdown run.
/// </summary>
public static class HelpPages
{
    // Tall enough for the controls and a race rule that wraps onto a second line above the button.
    static readonly Vector2 CardSize = new(760f, 500f);

    /// <param name="raced">The race raced on the level when it is not the level's own (a time trial or a drift race).</param>
    public static SceneObject?[] Build(RaceManager.RaceType? raced = null)
    {
        var canvas = Ui.Canvas("Help pages", sortOrder: 20);
        var frame = Group(canvas.Transform, "Help frame", active: false);
        Dim(frame.Transform);
        var pages = new SceneObject?[HelpPageTexts.Pages];
        for (var level = 1; level <= HelpPageTexts.Pages; level++)
        {
            var definition = LevelTable.Level(level);
            pages[level - 1] = Page(frame.Transform, HelpPageTexts.For(definition, raced ?? definition.RaceType));
        }
        return pages;
    }

    static SceneObject Page(Transform frame, HelpPageText text)
    {
        var card = Card(frame, "Help page", CardSize, Centre, Vector2.Zero);
        var page = card.SceneObject;
        Text(page.Transform, text.Title, UiTheme.TitleSize, Top, new Vector2(0f, -48f), new Vector2(CardSize.X - 60f, 50f),
            TextAnchor.MiddleCenter, bold: true, color: Highlight);
        var y = -110f;
        foreach (var line in text.Lines)
        {
            // A rule may be longer than the card is wide: it wraps onto a second line.
            var label = Text(page.Transform, line, UiTheme.BodySize, Top, new Vector2(0f, y - 17f), new Vector2(CardSize.X - 60f, 64f), TextAnchor.UpperCenter);
            label.wrap = true;
            y -= 34f;
        }
        Button(page.Transform, "GOT IT", () => Levelmanager.mee?.ClosePop(page), new Vector2(220f, 56f), Bottom, new Vector2(0f, 52f), Highlight);
        page.SetActive(false);
        return page;
    }
}
