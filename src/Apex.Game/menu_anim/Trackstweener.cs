/// <summary>A panel's entrance replayed every time the panel is shown, quicker than the main panel's.</summary>
public class Trackstweener : EntranceTweener
{
    readonly int val = 500;

    protected override void OnEnabled() => PlayEntrance(val, moveFirst: 0.2f, scaleFirst: 0.8f);
}
