using Raylib_cs;
using Tidehop.Engine.Services;

namespace Tidehop.Desktop.Drawing;

/// <summary>
/// Saves what has been drawn this frame as a PNG. Called before the frame is presented (the back buffer still holds
/// it), after the pending draw batch is flushed.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Writes the frame to <paramref name="path"/>; its folder is created. Returns whether the file was written.</summary>
    public static bool Save(string path, Log log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (saved) log.Info("Screenshot saved: " + full);
            else log.Error("Screenshot could not be saved: " + full);
            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error("Screenshot could not be saved: " + path + " (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>The user's pictures folder for the game (else <paramref name="dataDirectory"/>/screenshots).</summary>
    public static string UserScreenshotFolder(string dataDirectory)
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        return !string.IsNullOrEmpty(pictures) && Directory.Exists(pictures)
            ? Path.Combine(pictures, "Tidehop")
            : Path.Combine(dataDirectory, "screenshots");
    }

    /// <summary>A new file name in the user's pictures folder (else <paramref name="dataDirectory"/>/screenshots).</summary>
    public static string NextUserScreenshotPath(string dataDirectory)
    {
        var folder = UserScreenshotFolder(dataDirectory);
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, "Tidehop-" + stamp + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"Tidehop-{stamp}-{i}.png");
        return path;
    }
}
