namespace Tidehop.Engine.Services;

/// <summary>
/// Checks that a folder can hold the player's data before anything is stored there: it exists or can be made, it
/// is a folder, a file can be written in it, and the files the game opens there are regular files. The answer is
/// one plain sentence, fit for a player to read. A start makes the checks in this order: <see cref="TryCreate"/>,
/// then the folder's lock (<see cref="DataFolderLock"/>), then <see cref="TryCheckWritable"/> and
/// <see cref="TryCheckFiles"/>, so a second copy is told the folder is in use rather than tripping over the first
/// copy's checks.
/// </summary>
public static class DataFolder
{
    private const string ProbeName = ".tidehop-write-check";

    /// <summary>
    /// Creates <paramref name="folder"/> if needed and checks that a file can be written in it. False with
    /// <paramref name="problem"/> saying what is wrong when it cannot serve as the data folder.
    /// </summary>
    public static bool TryPrepare(string folder, out string? problem) =>
        TryCreate(folder, out problem) && TryCheckWritable(folder, out problem);

    /// <summary>Checks the path and creates the folder if needed; false with <paramref name="problem"/> when it is
    /// not a usable path, is a file, or cannot be made.</summary>
    public static bool TryCreate(string folder, out string? problem)
    {
        problem = null;
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"the data folder '{Shorten(folder)}' is not a usable path ({e.Message})";
            return false;
        }
        if (File.Exists(full))
        {
            problem = $"the data folder '{Shorten(full)}' is a file, not a folder";
            return false;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data folder '{Shorten(full)}' cannot be created ({Cause(e, full)})";
            return false;
        }
        return true;
    }

    /// <summary>Checks that a file can be written in the existing <paramref name="folder"/>, with a short-lived
    /// file; made under the folder's lock, so two copies never meet on it.</summary>
    public static bool TryCheckWritable(string folder, out string? problem)
    {
        problem = null;
        var full = Path.GetFullPath(folder);
        var probe = Path.Combine(full, ProbeName);
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
                stream.WriteByte(1);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder '{Shorten(full)}' is not writable ({Cause(e, probe)})";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Checks that each of <paramref name="names"/> in <paramref name="folder"/> is missing or a regular file: a
    /// pipe opened as a file waits for a writer for ever, a device or a folder cannot hold the data. False with
    /// <paramref name="problem"/> naming the first that is not.
    /// </summary>
    public static bool TryCheckFiles(string folder, IEnumerable<string> names, out string? problem)
    {
        problem = null;
        var full = Path.GetFullPath(folder);
        foreach (var name in names)
        {
            var path = Path.Combine(full, name);
            switch (UnixFiles.KindOf(path))
            {
                case FileKind.Folder:
                    problem = $"'{Shorten(path)}' is a folder, not a file";
                    return false;
                case FileKind.Other:
                    problem = $"'{Shorten(path)}' is not a regular file (a pipe, a device or a socket)";
                    return false;
            }
        }
        return true;
    }

    // The runtime's messages repeat the path whole; the sentence already names it.
    private static string Cause(Exception e, string path) =>
        e is PathTooLongException ? "the path is too long" : e.Message.Replace(path, Shorten(path), StringComparison.Ordinal);

    // A path thousands of characters long would drown the message; its start and end say which it is.
    private static string Shorten(string path) => path.Length <= 160 ? path : path[..80] + "…" + path[^60..];
}
