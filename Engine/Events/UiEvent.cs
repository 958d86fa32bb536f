namespace Engine;

/// <summary>
/// An ordered list of listeners. Listeners run in the order they were added; a listener may add or
/// remove listeners (or clear the list) while the event runs: the running invocation keeps the list it
/// started with, the change applies from the next one.
/// </summary>
public sealed class UiEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the last added occurrence of the listener; nothing when it is not listed.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var (items, count) = listeners.BeginInvoke();
        try
        {
            for (var i = 0; i < count; i++)
            {
                items[i]();
            }
        }
        finally
        {
            listeners.EndInvoke();
        }
    }
}

/// <summary>A <see cref="UiEvent"/> whose listeners receive one argument.</summary>
public sealed class UiEvent<T>
{
    private readonly ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var (items, count) = listeners.BeginInvoke();
        try
        {
            for (var i = 0; i < count; i++)
            {
                items[i](value);
            }
        }
        finally
        {
            listeners.EndInvoke();
        }
    }
}

/// <summary>
/// Copy-on-write listener storage: invoking allocates nothing; a change made while an invocation runs
/// copies the array first, so the running loop never sees shifted or half-written slots.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] items = Array.Empty<TDelegate>();
    private int count;
    private int invoking;

    public int Count => count;

    public (TDelegate[] Items, int Count) BeginInvoke()
    {
        invoking++;
        return (items, count);
    }

    public void EndInvoke() => invoking--;

    public void Add(TDelegate listener)
    {
        if (invoking > 0 || count == items.Length)
        {
            var grown = new TDelegate[Math.Max(4, count == items.Length ? items.Length * 2 : items.Length)];
            Array.Copy(items, grown, count);
            items = grown;
        }
        items[count++] = listener;
    }

    public void Remove(TDelegate listener)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            if (!items[i].Equals(listener))
            {
                continue;
            }

            if (invoking > 0)
            {
                items = (TDelegate[])items.Clone();
            }

            Array.Copy(items, i + 1, items, i, count - i - 1);
            items[--count] = null!;
            return;
        }
    }

    public void Clear()
    {
        if (count == 0)
        {
            return;
        }

        if (invoking > 0)
        {
            items = new TDelegate[items.Length];
        }
        else
        {
            Array.Clear(items, 0, count);
        }

        count = 0;
    }
}
