using System.Diagnostics;

namespace Tidehop.Engine.Services;

/// <summary>Starts an outside program; injected so tests see the exact program and arguments without running it.</summary>
public interface IProcessLauncher
{
    void Start(ProcessStartInfo startInfo);
}

/// <summary>Starts the program for real and does not wait for it.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo startInfo)
    {
        using var process = Process.Start(startInfo);
    }
}
