/*
 * Checks the repository's folder layout from the files on disk: project files are read as plain
 * XML and sources are listed by path, so nothing is built or evaluated. Paths start from Root,
 * which StringTableTests finds by walking up from the test output. Projects() feeds the first and
 * third tests, and offenders are gathered into a list before the assertion, so that one run names
 * them together.
 */
using System.Xml.Linq;

namespace Content.Tests;

/// <summary>
/// The tree shows what compiles where: each project compiles the files of its own folder only, the game's
/// sources sit in folders by concern, and the shipped program is a launcher nothing builds against.
/// </summary>
public sealed class ProjectLayoutTests
{
    private static readonly string Root = StringTableTests.RepositoryRoot();

    /// <summary>
    /// The bin and obj test looks at the path below Root only, so a checkout that itself lies under
    /// a folder called bin still yields its projects. The query is lazy: each call walks the disk
    /// again.
    /// </summary>
    private static IEnumerable<string> Projects() =>
        Directory.EnumerateFiles(Root, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !Path.GetRelativePath(Root, p).Split(Path.DirectorySeparatorChar).Any(d => d is "bin" or "obj"));

    private static string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    [Fact]
    public void every_project_compiles_only_files_inside_its_own_folder()
    {
        var outside = new List<string>();
        foreach (var project in Projects())
        {
            var folder = Path.GetDirectoryName(project)!;
            // A Compile element without an Include attribute, such as one with Remove, gives null
            // here and OfType drops it.
            foreach (var include in XDocument.Load(project).Descendants("Compile").Select(c => (string?)c.Attribute("Include")).OfType<string>())
            {
                var full = Path.GetFullPath(Path.Combine(folder, include));
                // The added separator keeps a sibling from passing as a child: for folder /r/app,
                // the file /r/app2/A.cs begins with "/r/app" but not with "/r/app/".
                if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                {
                    outside.Add($"{Relative(project)} compiles {include}");
                }
            }
        }

        // Guards against an empty pass: with no projects found, the list of offenders would be
        // empty too.
        Assert.True(Projects().Count() > 10, $"only {Projects().Count()} projects found under {Root}");
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }

    [Fact]
    public void the_game_library_and_its_launcher_hold_their_sources_where_the_design_map_says()
    {
        // A file left at the top of app/ (one added beside the old flat layout, say) goes to the folder of its
        // concern: app/DESIGN.md lists them.
        var loose = Directory.EnumerateFiles(Path.Combine(Root, "app"), "*.cs").Select(Relative).ToList();
        Assert.True(loose.Count == 0, "sources outside app/'s concern folders: " + string.Join(", ", loose));

        var launcher = Directory.EnumerateFiles(Path.Combine(Root, "Quorel"), "*.cs", SearchOption.AllDirectories)
            .Select(Relative).Where(f => !f.Contains("/bin/", StringComparison.Ordinal) && !f.Contains("/obj/", StringComparison.Ordinal));
        Assert.Equal(["Quorel/Program.cs"], launcher);

        var design = File.ReadAllText(Path.Combine(Root, "app", "DESIGN.md"));
        var folders = Directory.EnumerateDirectories(Path.Combine(Root, "app")).Select(Path.GetFileName)
            .Where(d => d is not ("bin" or "obj")).ToList();
        Assert.NotEmpty(folders);
        Assert.All(folders, d => Assert.Contains($"| `{d}/` |", design, StringComparison.Ordinal));
    }

    [Fact]
    public void no_project_builds_against_the_launcher()
    {
        var launcher = Path.Combine(Root, "Quorel", "Quorel.csproj");
        Assert.Equal("Exe", XDocument.Load(launcher).Descendants("OutputType").Single().Value);
        // Includes are resolved against the referencing project's folder before comparing, so
        // ../Quorel/Quorel.csproj written in app/ matches the launcher's full path.
        var referencing = Projects()
            .Where(p => XDocument.Load(p).Descendants("ProjectReference")
                .Any(r => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(p)!, (string)r.Attribute("Include")!)) == launcher))
            .Select(Relative).ToList();
        Assert.True(referencing.Count == 0, "these reference the launcher; reference the game library app/Game.csproj: " + string.Join(", ", referencing));
    }
}
