using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tidehop.Engine.Services;

/// <summary>What stands at a path, as the operating system sees it after following links.</summary>
public enum FileKind { Missing, RegularFile, Folder, Other }

/// <summary>
/// Two questions .NET does not answer on Unix, asked of the C library: what kind of file a path is (a pipe or a
/// device looks like an ordinary file to <see cref="File.Exists"/>, and opening a pipe waits for a writer for
/// ever), and an advisory lock that the runtime's DOTNET_SYSTEM_IO_DISABLEFILELOCKING switch does not turn off.
/// </summary>
public static class UnixFiles
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28, StatxBufferSize = 256;
    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeFolder = 0x4000;
    private const int LockExclusive = 2, LockNonBlocking = 4;

    /// <summary>
    /// The kind of file at <paramref name="path"/> (links followed). On Linux it is asked of the system (statx, whose
    /// layout is the same on every architecture); elsewhere a path that exists and is no folder counts as a
    /// regular file.
    /// </summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (TryStatxMode(path, out int mode))
                {
                    int type = mode & TypeMask;
                    return type == TypeRegular ? FileKind.RegularFile : type == TypeFolder ? FileKind.Folder : FileKind.Other;
                }
                return File.Exists(path) || Directory.Exists(path) ? FileKind.Other : FileKind.Missing;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
        }
        if (Directory.Exists(path)) return FileKind.Folder;
        return File.Exists(path) ? FileKind.RegularFile : FileKind.Missing;
    }

    /// <summary>
    /// Takes an exclusive advisory lock (flock) on the open file, without waiting, on Linux and macOS; true when it
    /// is held (or the system has no such lock: Windows' share modes already exclude other processes), false when
    /// another process holds it. The lock ends when the file is closed or the process ends, however it ends.
    /// </summary>
    public static bool TryLockExclusive(SafeFileHandle handle)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return true;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Flock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>The file mode statx gives for <paramref name="path"/> (links followed); false when it gave none.</summary>
    private static bool TryStatxMode(string path, out int mode)
    {
        mode = 0;
        // The path goes over as a zero-terminated UTF-8 string, the answer into a buffer of the system's own.
        IntPtr name = Marshal.StringToCoTaskMemUTF8(path);
        IntPtr buffer = Marshal.AllocHGlobal(StatxBufferSize);
        try
        {
            if (Statx(AtCurrentFolder, name, 0, StatxType, buffer) != 0) return false;
            mode = (ushort)Marshal.ReadInt16(buffer, StatxModeOffset);
            return true;
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
            Marshal.FreeCoTaskMem(name);
        }
    }

    // Only plain numbers and pointers cross these two calls, and the error number is never read: the calls need
    // no marshalling stub, so the ahead-of-time compiled build calls them directly instead of compiling a stub
    // just in time at start-up.
    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int folder, IntPtr path, int flags, uint mask, IntPtr buffer);

    [DllImport("libc", EntryPoint = "flock")]
    private static extern int Flock(int descriptor, int operation);
}
