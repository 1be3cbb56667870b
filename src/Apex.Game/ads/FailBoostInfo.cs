using Apex.Engine;

/// <summary>The fail-boost page: shows one of two tips, chosen once the first time the page is active.</summary>
public class FailBoostInfo : Component
{
    public SceneObject?[] MyInfo = [];

    protected override void BeforeFirstFrame() => ShowTip(SceneObject.Scene.Random.Range(0, 6));

    /// <summary>A draw of 0..5: above 2 the second tip, else the first, each half the time.</summary>
    public void ShowTip(int draw)
    {
        if (MyInfo.Length < 2 || MyInfo[0] is null || MyInfo[1] is null)
        {
            Log.Warning("FailBoostInfo needs two tips in MyInfo; none was shown");
            return;
        }
        var second = draw > 2;
        MyInfo[0]!.SetActive(!second);
        MyInfo[1]!.SetActive(second);
    }

    public void close() => SceneObject.SetActive(false);
}
