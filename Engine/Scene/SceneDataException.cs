namespace Engine;

/// <summary>A scene, template or asset file that cannot be loaded, with where in it the fault lies.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string file, string? nodePath, string? field, string problem, Exception? inner = null)
        : base(Compose(file, nodePath, field, problem), inner)
    {
        File = file;
        NodePath = nodePath;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file (resource path or file path).</summary>
    public string File { get; }

    /// <summary>Name path of the node concerned, or null for an asset file or the file as a whole.</summary>
    public string? NodePath { get; }

    /// <summary>The field concerned ("data.rooms[2].area"), prefixed by the component type; or null.</summary>
    public string? Field { get; }

    public string Problem { get; }

    private static string Compose(string file, string? nodePath, string? field, string problem)
    {
        var where = file;
        if (nodePath is not null)
        {
            where += $": node \"{nodePath}\"";
        }

        if (field is not null)
        {
            where += $", field {field}";
        }

        return $"{where}: {problem}";
    }
}
