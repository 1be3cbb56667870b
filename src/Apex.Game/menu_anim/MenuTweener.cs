/// <summary>The main panel's entrance, played once per scene load.</summary>
public class MenuTweener : EntranceTweener
{
    readonly int val = 500;

    protected override void BeforeFirstFrame() => PlayEntrance(val, moveFirst: 1.0f, scaleFirst: 1.4f);
}
