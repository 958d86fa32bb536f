using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The real file system.</summary>
public sealed class PhysicalPrefsFileSystem : IPrefsFileSystem
{
    public static readonly PhysicalPrefsFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);
    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);
    public void Delete(string path) => File.Delete(path);

    public IEnumerable<string> Files(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, pattern) : [];

    public void FlushDirectory(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        int fd;
        try
        {
            fd = open(folder, 0 /* O_RDONLY */);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return; // no libc to ask: the rename stays as durable as the platform makes it
        }

        if (fd < 0)
        {
            throw Failure("open", folder);
        }
        // Some file systems cannot flush a folder at all (EINVAL, or "not supported"): the rename is then as
        // durable as they make it, and warning on every save would only be noise.
        var failure = fsync(fd) == 0 || FolderFlushUnsupported(Marshal.GetLastPInvokeError()) ? null : Failure("fsync", folder);
        // The descriptor is closed even after a failed fsync; the first failure is the one reported.
        if (close(fd) != 0)
        {
            failure ??= Failure("close", folder);
        }

        if (failure is not null)
        {
            throw failure;
        }
    }

    private static bool FolderFlushUnsupported(int errno) => errno == 22 /* EINVAL */ || errno == (OperatingSystem.IsMacOS() ? 45 : 95) /* ENOTSUP */;

    /// <summary>The failed call's errno, read right after it, as an exception naming the call and folder.</summary>
    private static IOException Failure(string call, string folder)
    {
        var errno = Marshal.GetLastPInvokeError();
        return new IOException($"{call} of the folder {folder} failed: errno {errno} ({Marshal.GetPInvokeErrorMessage(errno)})");
    }

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
