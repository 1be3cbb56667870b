namespace Apex.Engine;

/// <summary>
/// Listeners of a widget event (a click, a changed value). Listeners can be added and removed at any time,
/// also while the event runs: that run keeps the list it started with.
/// </summary>
public abstract class UiEventListeners<TListener> where TListener : Delegate
{
    protected TListener[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(TListener listener) => listeners = [.. listeners, listener];

    public void RemoveListener(TListener listener)
    {
        var i = Array.IndexOf(listeners, listener);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => listeners = [];
}

/// <summary>A widget event without a value, such as a click.</summary>
[Serializable]
public sealed class UiEvent : UiEventListeners<Action>
{
    public void Invoke()
    {
        foreach (var listener in listeners) listener();
    }
}

/// <summary>A widget event that carries the new value.</summary>
[Serializable]
public sealed class UiEvent<T> : UiEventListeners<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in listeners) listener(value);
    }
}
