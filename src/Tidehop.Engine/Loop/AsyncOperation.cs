namespace Tidehop.Engine.Loop;

/// <summary>
/// Work that finishes over several frames (a scene load or unload, an HTTP request). A routine can wait on it;
/// <see cref="Completed"/> fires on the main thread once it is done.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completed;

    /// <summary>True once the operation has finished, successfully or not.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Progress from 0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Called once when the operation finishes; added after it finished, it is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove { completed -= value; }
    }

    /// <summary>Marks the operation done and calls the completion callbacks. Call on the main thread.</summary>
    protected internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var callbacks = completed;
        completed = null;
        callbacks?.Invoke(this);
    }

    /// <summary>An operation that is already done.</summary>
    public static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.Finish();
        return op;
    }
}
