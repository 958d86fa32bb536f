using Engine;

namespace Quorel.TestSupport;

/// <summary>
/// The real file system under a preferences store, passed through except where a test makes it fail: the
/// rename onto the preferences file as a full disk fails it, the folder's flush as a failing disk does. The
/// switches are read on the store's background writer too.
/// </summary>
public sealed class FlakyPrefsFileSystem : IPrefsFileSystem
{
    private readonly PhysicalPrefsFileSystem real = PhysicalPrefsFileSystem.Instance;

    /// <summary>Replacing a file throws "No space left on device".</summary>
    public volatile bool Fail;

    /// <summary>Flushing a folder throws "Input/output error".</summary>
    public volatile bool FailFolder;

    public bool FileExists(string path) => real.FileExists(path);
    public byte[] ReadAllBytes(string path) => real.ReadAllBytes(path);
    public void CreateDirectory(string path) => real.CreateDirectory(path);
    public void WriteNewFileDurably(string path, ReadOnlySpan<byte> data) => real.WriteNewFileDurably(path, data);

    public void Replace(string source, string destination)
    {
        if (Fail)
        {
            throw new IOException("No space left on device");
        }

        real.Replace(source, destination);
    }

    public void Move(string source, string destination) => real.Move(source, destination);
    public void Delete(string path) => real.Delete(path);
    public IEnumerable<string> Files(string folder, string pattern) => real.Files(folder, pattern);

    public void FlushDirectory(string folder)
    {
        if (FailFolder)
        {
            throw new IOException("Input/output error");
        }

        real.FlushDirectory(folder);
    }
}
