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
    private const int StatxModeOffset = 28;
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
            var buffer = new byte[256];
            try
            {
                if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) == 0)
                {
                    int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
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

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int descriptor, int operation);
}
