namespace Tidehop.Engine.Services;

/// <summary>
/// An open batch of <see cref="StoredSettings"/> writes (see <see cref="StoredSettings.BeginBatch"/>): call
/// <see cref="Commit"/> once everything that belongs together is set, then dispose it (a <c>using</c> block).
/// Disposing without the commit puts the batch's values back.
/// </summary>
public sealed class StoredSettingsBatch : IDisposable
{
    private readonly StoredSettings store;
    private readonly int depth;
    private bool committed;
    private bool ended;

    internal StoredSettingsBatch(StoredSettings store, int depth)
    {
        this.store = store;
        this.depth = depth;
    }

    /// <summary>Ends the batch and writes its values in one transaction (at the outermost batch's commit).</summary>
    public void Commit()
    {
        if (ended) return;
        committed = true;
        End();
    }

    /// <summary>Ends the batch; without <see cref="Commit"/> first, its values are put back.</summary>
    public void Dispose()
    {
        if (!ended) End();
    }

    private void End()
    {
        ended = true;
        store.EndBatch(depth, committed);
    }
}
