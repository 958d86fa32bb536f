/*
 * Scans the C# files under the listed folders and reports those whose top-level types don't fit
 * the file name. The scan skips build output, grouped folders and the files in Concerns, then
 * hands each remaining path and text to Problem, which returns one message or null. Problem
 * touches no disk, so the theory can feed it invented files and pin the rule case by case. Types
 * are found by a regular expression anchored at line starts, so nested, indented types are not
 * seen.
 */
using System.Text.RegularExpressions;

namespace Content.Tests;

/// <summary>
/// A source file of the engine, the desktop backend, the plan model and the game is named for the one type
/// it holds, so a newcomer finds a type by its name.
/// </summary>
public sealed partial class SourceFileTests
{
    private static readonly string[] Folders = ["Engine", "Engine.Desktop", "Quorel.Core", "app", "Quorel"];

    /// <summary>The declared scene records are grouped by area, as the scene contract lists them.</summary>
    private static readonly string[] GroupedFolders = ["Quorel.Core/Declared"];

    /// <summary>Files named for a concern that several small types share, rather than for one type.</summary>
    private static readonly Dictionary<string, string> Concerns = new(StringComparer.Ordinal)
    {
        ["Engine/Core/FrameHooks.cs"] = "the four frame pass interfaces",
        ["Engine/Events/PointerHandlers.cs"] = "the pointer handler interfaces",
        ["Engine/Text/TextLayoutTypes.cs"] = "the values a text layout reads and produces",
        ["Engine/Scene/StoredTypes.cs"] = "the stored-field model: shapes, fields and the types that hold them",
    };

    // File-scoped namespaces put every top-level declaration at the start of a line.
    [GeneratedRegex(@"^(?<access>public |internal |file )?(?:(?:static|sealed|abstract|partial|readonly|ref|unsafe) )*(?<kind>class|struct|interface|enum|record(?: struct| class)?|delegate [^ (]+) (?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [Fact]
    public void every_source_file_is_named_for_the_one_type_it_holds()
    {
        var root = StringTableTests.RepositoryRoot();
        var problems = new List<string>();
        var files = 0;
        foreach (var folder in Folders)
        {
            foreach (var path in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var file = Path.GetRelativePath(root, path).Replace('\\', '/');
                // Concerns is looked up by the path relative to the root with forward slashes, so
                // its keys must be spelled that way on every platform.
                if (file.Contains("/bin/") || file.Contains("/obj/") || GroupedFolders.Any(g => file.StartsWith(g + "/", StringComparison.Ordinal))
                    || Concerns.ContainsKey(file))
                {
                    continue;
                }

                files++;
                var problem = Problem(file, File.ReadAllText(path));
                if (problem is not null)
                {
                    problems.Add(problem);
                }
            }
        }

        // A wrong root or an overly broad skip would leave nothing to complain about; the minimum
        // count keeps that from passing.
        Assert.True(files > 100, $"only {files} source files found under {root}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The expected text is compared whole, so rewording a message in Problem means changing these
    /// rows. A null marks a file that is accepted.
    /// </summary>
    [Theory]
    [InlineData("Engine/Core/Clock.cs", "public interface IClock\n{\n}\n\npublic sealed class ManualClock : IClock\n{\n}\n",
        "Engine/Core/Clock.cs: no type named Clock (holds IClock, ManualClock)")]
    [InlineData("Engine/Services/Prefs.cs", "public sealed class Prefs\n{\n}\n\npublic interface IPrefsFileSystem\n{\n}\n",
        "Engine/Services/Prefs.cs: IPrefsFileSystem belongs in a file of its own")]
    [InlineData("Engine/UI/Slider.cs", "public enum SliderDirection\n{\n}\n\npublic class Slider\n{\n}\n", null)]
    [InlineData("Quorel.Core/EdgePosition.cs", "public partial struct EdgePosition\n{\n}\n\npublic sealed class EdgePositionComparer\n{\n}\n", null)]
    [InlineData("Engine/Core/Node.Children.cs", "public sealed partial class Node\n{\n    public class Inner\n    {\n    }\n}\n\ninternal static class ListPool<T>\n{\n}\n", null)]
    [InlineData("Engine/Core/AssemblyInfo.cs", "[assembly: InternalsVisibleTo(\"Engine.Tests\")]\n", null)]
    public void a_file_may_add_only_enums_internal_helpers_and_types_named_after_its_own(string file, string text, string? expected)
    {
        Assert.Equal(expected, Problem(file, text));
    }

    private static string? Problem(string file, string text)
    {
        // The part before the first dot counts, so Node.Children.cs must hold Node, as a part of a
        // partial class.
        var named = Path.GetFileName(file).Split('.')[0];
        var types = TopLevelType().Matches(text).ToList();
        // A file with no top-level type, such as one holding assembly attributes only, has no name
        // to keep.
        if (types.Count == 0)
        {
            return null;
        }

        if (!types.Any(t => t.Groups["name"].Value == named))
        {
            return $"{file}: no type named {named} (holds {string.Join(", ", types.Select(t => t.Groups["name"].Value))})";
        }

        foreach (var type in types)
        {
            var name = type.Groups["name"].Value;
            // The access group captures its trailing space, hence "internal " and "file ". A type
            // without an access word gives an empty group and gets no pass from it. The prefix
            // test lets the named type itself through as well as relatives: in EdgePosition.cs,
            // EdgePositionComparer passes, while IPrefsFileSystem in Prefs.cs does not, because it
            // starts with I.
            var helper = type.Groups["kind"].Value == "enum" || type.Groups["access"].Value is "internal " or "file "
                || name.StartsWith(named, StringComparison.Ordinal);
            if (!helper)
            {
                return $"{file}: {name} belongs in a file of its own";
            }
        }
        return null;
    }
}
