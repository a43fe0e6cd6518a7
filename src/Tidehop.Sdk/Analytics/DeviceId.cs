namespace Tidehop.Sdk.Analytics;

/// <summary>
/// A random id for this installation, kept in "device_id" in the analytics folder, so a collector can tell
/// players' devices apart without anything personal. A missing or damaged file gets a new id; when the folder
/// cannot be written the id lasts for this run only.
/// </summary>
public static class DeviceId
{
    public const string FileName = "device_id";

    public static string LoadOrCreate(string dataDirectory, Tidehop.Engine.Services.Log log)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path))
            {
                var info = new FileInfo(path);
                if (info.Length <= 64)
                {
                    string stored = File.ReadAllText(path).Trim();
                    if (IsWellFormed(stored)) return stored;
                }
                log.Warning($"Analytics: {path} does not hold a device id; a new one is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Analytics: could not read {path} ({e.GetType().Name}); a new device id is made");
        }
        string id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(dataDirectory);
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, id);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Analytics: could not store the device id in {path} ({e.GetType().Name}); it lasts for this run");
        }
        return id;
    }

    private static bool IsWellFormed(string text)
    {
        if (text.Length != 32) return false;
        foreach (char c in text)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }
}
