using System.Runtime.InteropServices;

namespace Quadrille.Engine.Platform;

/// <summary>
/// Flushes a folder's entries to the disk, so that a file just renamed into it is still there after a power cut.
/// POSIX systems only; elsewhere (and on file systems that refuse) it does nothing.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>Whether the folder was synced.</summary>
    public static bool Sync(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return false;
        try
        {
            var descriptor = Open(folder, ReadOnly);
            if (descriptor < 0) return false;
            try
            {
                return FileSync(descriptor) == 0;
            }
            finally
            {
                Close(descriptor);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FileSync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
