/*
 * Holds timed callbacks against the scaled clock: adding appends an entry, cancelling only marks
 * it, and Run, called once per frame after the timed routines, invokes what is due and then
 * removes every marked entry.
 */
namespace Apex.Engine;

/// <summary>Method calls after a delay, once or repeating, in scaled time; cancelled by the method's name.</summary>
public sealed class DelayedCalls
{
    sealed class Call
    {
        public required Component Owner;
        public required Action Method;
        public required string Name;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    readonly List<Call> calls = [];

    internal void Add(Component owner, Action method, float delay, float interval) =>
        calls.Add(new Call { Owner = owner, Method = method, Name = method.Method.Name, Due = GameTime.Elapsed + Math.Max(0f, delay), Interval = interval });

    internal void Cancel(Component owner, string name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && c.Name == name) c.Cancelled = true;
    }

    internal void CancelOwnedBy(Component owner)
    {
        foreach (var c in calls)
            if (c.Owner == owner) c.Cancelled = true;
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    internal void Run()
    {
        var now = GameTime.Elapsed;
        // The count is taken up front, so a call added by a running method waits for the next
        // pass.
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || now < c.Due) continue;
            // Due moves on from the old due time, keeping the average rate: due 1.0, interval 0.1,
            // now 1.25 runs once and leaves 1.1, already due next pass.
            if (c.Interval > 0f) c.Due += c.Interval;
            else c.Cancelled = true;
            c.Method();
        }
        calls.RemoveAll(static c => c.Cancelled);
    }

    internal void Clear() => calls.Clear();
}
