namespace Apex.Engine;

/// <summary>Steps every running tween at the start of each frame, before anything reads the positions it sets.</summary>
sealed class TweenSystem : IRuntimeSystem
{
    readonly List<Tween> tweens = [];

    /// <summary>The runtime registers one at every reset, which also drops the tweens of the scenes it clears.</summary>
    internal static TweenSystem Current => Runtime.GetSystem<TweenSystem>()
        ?? throw new InvalidOperationException("The tween system was removed from the runtime");

    public void FrameStarted()
    {
        // Tweens started by a callback in this pass take their first step next frame.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.IsRunning) tween.Advance();
        }
        tweens.RemoveAll(static t => !t.IsRunning);
    }

    public void SceneUnloading(Scene scene)
    {
        foreach (var tween in tweens)
            if (tween.Target.Scene == scene) tween.Stop();
    }

    internal Tween Add(Tween tween)
    {
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Stops the tweens moving the same property of the same object; returns the last one stopped.</summary>
    internal Tween? StopConflicts(Tween taker)
    {
        Tween? replaced = null;
        foreach (var tween in tweens)
        {
            if (!taker.Conflicts(tween)) continue;
            tween.Stop();
            replaced = tween;
        }
        return replaced;
    }

    internal void StopAll(SceneObject target)
    {
        foreach (var tween in tweens)
            if (tween.Target == target) tween.Stop();
    }

    internal bool Has(SceneObject target)
    {
        foreach (var tween in tweens)
            if (tween.IsRunning && tween.Target == target) return true;
        return false;
    }
}
