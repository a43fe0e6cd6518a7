namespace Tidehop.Engine.Services;

/// <summary>
/// An exclusive hold on a data folder for the life of a process, so a second copy of the game on the same folder
/// cannot keep its own profile in memory and overwrite the first one's saves. The hold is an operating-system lock
/// on a file in the folder: it ends with the process however that ends, so a crash leaves no stale lock behind. It
/// is taken with the system's advisory lock directly (see <see cref="UnixFiles.TryLockExclusive"/>), so the
/// runtime's switch that turns off its own file locking cannot let two copies in.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tidehop.lock";

    /// <summary>Why a lock was not taken.</summary>
    public enum Refusal
    {
        None,
        /// <summary>Another process holds the folder.</summary>
        InUse,
        /// <summary>The lock file cannot be made or opened, or it is not a regular file.</summary>
        Unusable,
    }

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string filePath)
    {
        this.stream = stream;
        FilePath = filePath;
    }

    /// <summary>The lock file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock; null with <paramref name="problem"/> set when another process holds it or the lock
    /// file cannot be made. The folder must exist.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem) => TryAcquire(folder, out problem, out _);

    /// <summary>
    /// Takes the folder's lock; null with <paramref name="problem"/> (one sentence) and <paramref name="refusal"/>
    /// saying whether another process holds the folder or the lock file itself is unusable (a folder, a pipe, no
    /// permission). The lock file's kind is checked before it is opened, so a pipe in its place never blocks.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem, out Refusal refusal)
    {
        problem = null;
        refusal = Refusal.None;
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        var kind = UnixFiles.KindOf(path);
        if (kind is FileKind.Folder or FileKind.Other)
        {
            problem = kind == FileKind.Folder ? $"'{path}' is a folder, not a file" : $"'{path}' is not a regular file";
            refusal = Refusal.Unusable;
            return null;
        }
        FileStream stream;
        try
        {
            // FileShare.None takes the runtime's exclusive lock as well (a share lock on Windows, flock on Unix).
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not PathTooLongException && File.Exists(path))
        {
            problem = $"another copy of the game is already using the data folder '{Path.GetDirectoryName(path)}'";
            refusal = Refusal.InUse;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lock file is the first thing written in the folder.
            problem = $"the data folder '{Path.GetDirectoryName(path)}' is not writable ({e.Message})";
            refusal = Refusal.Unusable;
            return null;
        }
        if (!UnixFiles.TryLockExclusive(stream.SafeFileHandle))
        {
            stream.Dispose();
            problem = $"another copy of the game is already using the data folder '{Path.GetDirectoryName(path)}'";
            refusal = Refusal.InUse;
            return null;
        }
        try
        {
            // Which process holds it, for a person looking at the folder; nothing reads it back.
            stream.SetLength(0);
            using var writer = new StreamWriter(stream, leaveOpen: true);
            writer.Write(Environment.ProcessId);
        }
        catch (IOException) { }
        return new DataFolderLock(stream, path);
    }

    /// <summary>Releases the folder. The file stays; it is harmless and taken again by the next start.</summary>
    public void Dispose() => stream.Dispose();
}
