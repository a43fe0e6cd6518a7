namespace Tidehop.Engine.Services;

/// <summary>
/// An exclusive hold on a data folder for the life of a process, so a second copy of the game on the same folder
/// cannot keep its own profile in memory and overwrite the first one's saves. The hold is an operating-system lock
/// on a file in the folder: it ends with the process however that ends, so a crash leaves no stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tidehop.lock";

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
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive lock that other processes see (flock on Unix, a share lock on Windows).
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"another copy of the game is already using the data folder '{Path.GetDirectoryName(path)}'";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder '{Path.GetDirectoryName(path)}' cannot be locked ({e.Message})";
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
