using System.Numerics;
using Apex.Engine;

/// <summary>
/// Entrance animations of a menu panel's parts: lists of objects that slide in from above, the left, below or
/// the right, or grow from nothing, each 0.5 s, one after another. Each list staggers its entries by a fixed
/// step; an unset entry is skipped but keeps its place in the sequence.
/// </summary>
public abstract class EntranceTweener : Component
{
    public SceneObject?[] movefrom_obj = [];
    public SceneObject?[] fromLeft_obj = [];
    public SceneObject?[] scalefrom_obj = [];
    public SceneObject?[] fromRight_obj = [];
    public SceneObject?[] fromDown_obj = [];

    const float Seconds = 0.5f;
    const float FromRightOffset = 1000f;

    /// <summary>Plays the lists in order; <paramref name="moveFirst"/> and <paramref name="scaleFirst"/> are where their sequences start.</summary>
    protected void PlayEntrance(float val, float moveFirst, float scaleFirst)
    {
        var next = Stagger(movefrom_obj, moveFirst, 0.1f, (o, d) => MoveFrom(o, new Vector3(0f, val, 0f), d));
        // The left-hand list carries on where the top list stopped.
        Stagger(fromLeft_obj, next, 0.1f, (o, d) => MoveFrom(o, new Vector3(-val, 0f, 0f), d));
        Stagger(scalefrom_obj, scaleFirst, 0.1f, (o, d) => ScaleFromZero(o, d, EaseType.easeOutBack));
        Stagger(fromDown_obj, 1.2f, 0.1f, (o, d) =>
        {
            Log.Info(o.Name + " :a: " + o.Transform.LocalPosition);
            MoveFrom(o, new Vector3(0f, -val, 0f), d);
        });
        Stagger(fromRight_obj, 0.6f, 0.2f, (o, d) => MoveFrom(o, new Vector3(FromRightOffset, 0f, 0f), d));
    }

    /// <summary>Gives the n-th entry the delay first + n × step; returns the delay a further entry would get.</summary>
    internal static float Stagger(SceneObject?[] list, float first, float step, Action<SceneObject, float> tween)
    {
        var delay = first;
        foreach (var o in list)
        {
            if (o is not null) tween(o, delay);
            delay += step;
        }
        return delay;
    }

    internal static Tween MoveFrom(SceneObject o, Vector3 offset, float delay) =>
        Tween.MoveFrom(o, o.Transform.Position + offset).SetTime(Seconds).SetDelay(delay);

    internal static void ScaleFromZero(SceneObject o, float delay, EaseType ease) =>
        Tween.ScaleFrom(o, Vector3.Zero).SetTime(Seconds).SetDelay(delay).SetEase(ease);
}
