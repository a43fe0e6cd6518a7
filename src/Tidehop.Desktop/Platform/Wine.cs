using System.Runtime.InteropServices;

namespace Tidehop.Desktop.Platform;

/// <summary>Whether the Windows build runs under Wine, told by the export Wine's ntdll adds (<c>wine_get_version</c>).</summary>
public static class Wine
{
    private static readonly Lazy<bool> running = new(Probe);

    public static bool IsRunning => running.Value;

    private static bool Probe()
    {
        if (!OperatingSystem.IsWindows()) return false;
        try
        {
            return NativeLibrary.TryLoad("ntdll.dll", out var ntdll) && NativeLibrary.TryGetExport(ntdll, "wine_get_version", out _);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }
}
