namespace Tidehop.Engine.Services;

/// <summary>
/// Checks that a folder can hold the player's data before anything is stored there: it exists or can be made, it
/// is a folder, and a file can be written in it. The answer is one plain sentence, fit for a player to read.
/// </summary>
public static class DataFolder
{
    private const string ProbeName = ".tidehop-write-check";

    /// <summary>
    /// Creates <paramref name="folder"/> if needed and checks that a file can be written in it. False with
    /// <paramref name="problem"/> saying what is wrong when it cannot serve as the data folder.
    /// </summary>
    public static bool TryPrepare(string folder, out string? problem)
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

    // The runtime's messages repeat the path whole; the sentence already names it.
    private static string Cause(Exception e, string path) =>
        e is PathTooLongException ? "the path is too long" : e.Message.Replace(path, Shorten(path), StringComparison.Ordinal);

    // A path thousands of characters long would drown the message; its start and end say which it is.
    private static string Shorten(string path) => path.Length <= 160 ? path : path[..80] + "…" + path[^60..];
}
