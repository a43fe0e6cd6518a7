using System.ComponentModel;
using System.Diagnostics;

namespace Tidehop.Engine.Services;

/// <summary>
/// Opens a web address with the system's opener (xdg-open, open, or url.dll's protocol handler), passing the
/// address as one argument and never through a shell, so no character of it can become a command. Front ends
/// call this from their <see cref="IAppPlatform.OpenUrl"/>.
/// </summary>
public sealed class SystemUrlOpener
{
    private readonly IProcessLauncher launcher;
    private readonly DesktopOs os;
    private readonly Log log;

    public SystemUrlOpener(Log log, IProcessLauncher? launcher = null, DesktopOs? os = null)
    {
        this.log = log;
        this.launcher = launcher ?? new SystemProcessLauncher();
        this.os = os ?? CurrentOs();
    }

    /// <summary>The system this process runs on (anything that is not Windows or macOS counts as Linux).</summary>
    public static DesktopOs CurrentOs() =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux;

    /// <summary>Opens <paramref name="address"/> if it passes <see cref="WebAddress.TryParse"/>; refused addresses and
    /// launch failures are logged as warnings. Returns whether the opener was started.</summary>
    public bool Open(Uri address)
    {
        if (!WebAddress.TryParse(address.OriginalString, out var checkedAddress))
        {
            log.Warning("Refused to open address (only http and https are opened): " + address.OriginalString);
            return false;
        }
        var startInfo = BuildStartInfo(checkedAddress);
        try
        {
            // The opener reports a missing browser by its exit code, after this call has returned.
            launcher.Start(startInfo, code =>
            {
                if (code == 0) return;
                Interlocked.Increment(ref failures);
                log.Warning($"Could not open address {checkedAddress.AbsoluteUri}: {startInfo.FileName} ended with status {code} (no browser?)");
            });
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Interlocked.Increment(ref failures);
            log.Warning($"Could not open address {checkedAddress.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    private int failures;

    /// <summary>Opens that failed so far: the opener could not be started, or it ended with an error (no browser). Any thread.</summary>
    public int Failures => Volatile.Read(ref failures);

    private ProcessStartInfo BuildStartInfo(Uri address)
    {
        var startInfo = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        switch (os)
        {
            case DesktopOs.Windows:
                startInfo.FileName = "rundll32.exe";
                startInfo.ArgumentList.Add("url.dll,FileProtocolHandler");
                break;
            case DesktopOs.MacOS:
                startInfo.FileName = "open";
                break;
            default:
                startInfo.FileName = "xdg-open";
                break;
        }
        startInfo.ArgumentList.Add(address.AbsoluteUri);
        return startInfo;
    }
}
