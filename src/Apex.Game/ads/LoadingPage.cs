using Apex.Engine;

/// <summary>A loading screen's hint line: a random one of <see cref="HelpText"/> each time the page is enabled.</summary>
public class LoadingPage : Component
{
    public Text? Hint_txt;
    public string?[] HelpText = [];

    protected override void OnEnabled()
    {
        if (Hint_txt is null || HelpText.Length == 0) return;
        Hint_txt.text = HelpText[SceneObject.Scene.Random.Range(0, HelpText.Length)] ?? "";
    }
}
