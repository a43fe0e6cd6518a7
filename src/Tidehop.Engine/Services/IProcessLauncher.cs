using System.Diagnostics;

namespace Tidehop.Engine.Services;

/// <summary>Starts an outside program; injected so tests see the exact program and arguments without running it.</summary>
public interface IProcessLauncher
{
    void Start(ProcessStartInfo startInfo);

    /// <summary>Starts the program and calls <paramref name="exited"/> with its exit code when it ends, on any thread.
    /// A launcher that cannot watch the program just starts it.</summary>
    void Start(ProcessStartInfo startInfo, Action<int> exited) => Start(startInfo);
}

/// <summary>Starts the program for real and does not wait for it.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo startInfo)
    {
        using var process = Process.Start(startInfo);
    }

    public void Start(ProcessStartInfo startInfo, Action<int> exited)
    {
        var process = Process.Start(startInfo);
        if (process == null)
        {
            exited(-1);
            return;
        }
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            int code;
            try { code = process.ExitCode; }
            catch (InvalidOperationException) { code = 0; }
            process.Dispose();
            exited(code);
        };
    }
}
