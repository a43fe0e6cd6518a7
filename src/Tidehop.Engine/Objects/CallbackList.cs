namespace Tidehop.Engine.Objects;

/// <summary>
/// An ordered list of parameterless callbacks, set up per scene object (for example a button's click).
/// <see cref="Invoke"/> calls them in the order they were added; a callback added or removed during an
/// invocation takes effect from the next one.
/// </summary>
public sealed class CallbackList : ICopiedOnClone
{
    private Action[] callbacks = Array.Empty<Action>();

    object ICopiedOnClone.CopyForClone(Func<object?, object?> redirect) =>
        new CallbackList { callbacks = (Action[])redirect(callbacks)! };

    public int Count => callbacks.Length;

    public void Add(Action callback)
    {
        var next = new Action[callbacks.Length + 1];
        callbacks.CopyTo(next, 0);
        next[^1] = callback;
        callbacks = next;
    }

    public bool Remove(Action callback)
    {
        int index = Array.IndexOf(callbacks, callback);
        if (index < 0) return false;
        var next = new Action[callbacks.Length - 1];
        Array.Copy(callbacks, 0, next, 0, index);
        Array.Copy(callbacks, index + 1, next, index, callbacks.Length - index - 1);
        callbacks = next;
        return true;
    }

    public void Clear() => callbacks = Array.Empty<Action>();

    /// <summary>Calls every callback in order.</summary>
    public void Invoke()
    {
        var snapshot = callbacks;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }

    public static CallbackList operator +(CallbackList list, Action callback) { list.Add(callback); return list; }
}

/// <summary>An ordered list of callbacks taking one value (a slider's new value, a toggle's state).</summary>
public sealed class CallbackList<T> : ICopiedOnClone
{
    private Action<T>[] callbacks = Array.Empty<Action<T>>();

    object ICopiedOnClone.CopyForClone(Func<object?, object?> redirect) =>
        new CallbackList<T> { callbacks = (Action<T>[])redirect(callbacks)! };

    public int Count => callbacks.Length;

    public void Add(Action<T> callback)
    {
        var next = new Action<T>[callbacks.Length + 1];
        callbacks.CopyTo(next, 0);
        next[^1] = callback;
        callbacks = next;
    }

    public bool Remove(Action<T> callback)
    {
        int index = Array.IndexOf(callbacks, callback);
        if (index < 0) return false;
        var next = new Action<T>[callbacks.Length - 1];
        Array.Copy(callbacks, 0, next, 0, index);
        Array.Copy(callbacks, index + 1, next, index, callbacks.Length - index - 1);
        callbacks = next;
        return true;
    }

    public void Clear() => callbacks = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = callbacks;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }
}
