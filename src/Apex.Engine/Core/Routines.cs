using System.Collections;

namespace Apex.Engine;

/// <summary>Waits a timed routine can yield. Yielding null waits one frame; yielding a routine or an iterator waits for it to end.</summary>
public abstract class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Seconds of unscaled time, which runs on while the game is paused.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);

    public static readonly WaitEndOfFrame EndOfFrame = new();

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(float seconds, bool unscaled) : Wait
{
    public float Duration { get; } = seconds;
    public bool Unscaled { get; } = unscaled;
}

public sealed class WaitEndOfFrame : Wait;

public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed routine; its name (the method's, when started from one) lets its owner stop it.</summary>
public sealed class Routine
{
    // The iterator running now, and the ones it runs inside (made only when a routine nests one).
    IEnumerator? top;
    Stack<IEnumerator>? outer;
    internal double resumeAt;
    internal bool resumeUnscaled;
    internal long resumeFrame;
    internal bool atEndOfFrame;
    internal Func<bool>? until;
    internal Routine? awaiting;

    internal Routine(Component owner, string name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        top = body;
    }

    public Component Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    internal bool Ready(bool endOfFrame)
    {
        if (!IsRunning || atEndOfFrame != endOfFrame) return false;
        if (awaiting is not null) return !awaiting.IsRunning;
        if (until is not null) return until();
        if (GameTime.FrameCount < resumeFrame) return false;
        return (resumeUnscaled ? GameTime.UnscaledElapsed : GameTime.Elapsed) >= resumeAt;
    }

    /// <summary>Runs the routine to its next wait.</summary>
    internal void Advance()
    {
        awaiting = null;
        until = null;
        atEndOfFrame = false;
        while (IsRunning && top is not null)
        {
            if (!top.MoveNext())
            {
                top = outer is { Count: > 0 } ? outer.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    WaitFrame();
                    return;
                case WaitSeconds w:
                    resumeUnscaled = w.Unscaled;
                    resumeAt = (w.Unscaled ? GameTime.UnscaledElapsed : GameTime.Elapsed) + w.Duration;
                    resumeFrame = GameTime.FrameCount + 1;
                    return;
                case WaitEndOfFrame:
                    atEndOfFrame = true;
                    resumeAt = 0;
                    resumeFrame = 0;
                    return;
                case WaitUntil u:
                    until = u.Condition;
                    return;
                case Routine other:
                    awaiting = other;
                    return;
                case IEnumerator nested:
                    (outer ??= new()).Push(top);
                    top = nested;
                    continue;
                default:
                    WaitFrame();
                    return;
            }
        }
        IsRunning = false;
    }

    void WaitFrame()
    {
        resumeFrame = GameTime.FrameCount + 1;
        resumeAt = 0;
        resumeUnscaled = false;
    }
}

/// <summary>Every running routine; resumed once per frame after the frame updates, end-of-frame waits after drawing.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> running = [];

    public int Count => running.Count;

    internal Routine Start(Component owner, string name, IEnumerator body)
    {
        var routine = new Routine(owner, name, body);
        if (!owner.SceneObject.IsLive)
        {
            Log.Warning($"Routine '{name}' cannot start: '{owner.SceneObject.Name}' is inactive");
            routine.Stop();
            return routine;
        }
        running.Add(routine);
        routine.Advance();
        return routine;
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var r in running)
            if (r.Owner == owner && r.Name == name) r.Stop();
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) r.Stop();
    }

    internal void StopOwnedBy(SceneObject owner)
    {
        foreach (var r in running)
            if (r.Owner.SceneObject == owner) r.Stop();
    }

    internal void Resume(bool endOfFrame)
    {
        // Routines started while resuming wait for the next pass.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.Ready(endOfFrame)) r.Advance();
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    internal void Clear() => running.Clear();
}
