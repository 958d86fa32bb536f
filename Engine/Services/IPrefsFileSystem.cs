namespace Engine;

/// <summary>The file operations the preferences store needs, so tests can make any step fail.</summary>
public interface IPrefsFileSystem
{
    bool FileExists(string path);
    byte[] ReadAllBytes(string path);
    void CreateDirectory(string path);
    /// <summary>Creates a new file (failing when it exists), writes the bytes and forces them to the disk.</summary>
    void WriteNewFileDurably(string path, ReadOnlySpan<byte> data);
    /// <summary>Renames a file over another in one atomic step.</summary>
    void Replace(string source, string destination);
    /// <summary>Renames a file to a name that must not exist yet.</summary>
    void Move(string source, string destination);
    void Delete(string path);
    IEnumerable<string> Files(string folder, string pattern);
    /// <summary>Makes a rename in the folder durable; throws <see cref="IOException"/> when the folder cannot be flushed.</summary>
    void FlushDirectory(string folder);
}
