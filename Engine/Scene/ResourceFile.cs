namespace Engine;

/// <summary>A content file being turned into a resource.</summary>
public sealed class ResourceFile
{
    internal ResourceFile(string resourceName, string fullPath, ResourceStore store)
    {
        ResourceName = resourceName;
        FullPath = fullPath;
        Store = store;
    }

    /// <summary>The store loading the file; load related resources through it (a sprite its texture).</summary>
    public ResourceStore Store { get; }

    /// <summary>Path below the content root with '/' and without extension ("ui/pencil").</summary>
    public string ResourceName { get; }

    public string FullPath { get; }
    public string Extension => Path.GetExtension(FullPath).ToLowerInvariant();
    public string FileStem => Path.GetFileNameWithoutExtension(FullPath);
}
