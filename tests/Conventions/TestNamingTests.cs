/*
 * Scans the assembly it is compiled into by reflection and fails with the full names of the test
 * methods whose names break the pattern. The test calls Offenders, which walks the declared
 * methods of each type, counts those marked as tests and returns the badly named ones.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Quorel.Tests.Conventions;

/// <summary>
/// Compiled into every test project (tests/Directory.Build.props), so each assembly checks its own tests:
/// a test method is a lowercase snake_case sentence saying what the player or caller sees.
/// </summary>
public sealed partial class TestNamingTests
{
    /// <summary>
    /// DeclaredOnly lists an inherited test once, under the type that declares it, and not again
    /// for each subclass.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Accepts a_b2; rejects Ab, _a, a_ and a__b, since each underscore must sit between two
    /// non-empty lowercase or digit words.
    /// </summary>
    [GeneratedRegex("^[a-z0-9]+(_[a-z0-9]+)*$")]
    private static partial Regex Sentence();

    [Fact]
    public void every_test_method_is_a_lowercase_snake_case_sentence()
    {
        var tests = Offenders(typeof(TestNamingTests).Assembly, out var count);

        // This test counts itself, so a count of 1 means the assembly has no other tests or the
        // scan missed them.
        Assert.True(count > 1, "no test methods found");
        Assert.True(tests.Count == 0, "test methods not named as lowercase snake_case sentences:\n" + string.Join("\n", tests));
    }

    private static List<string> Offenders(Assembly assembly, out int count)
    {
        var offenders = new List<string>();
        count = 0;
        foreach (var type in assembly.GetTypes())
        {
            foreach (var method in type.GetMethods(All))
            {
                // The lookup also finds attributes derived from FactAttribute, so theories and
                // skippable facts are checked too.
                if (!method.GetCustomAttributes<FactAttribute>(inherit: true).Any())
                {
                    continue;
                }

                count++;
                if (!Sentence().IsMatch(method.Name))
                {
                    offenders.Add($"{type.FullName}.{method.Name}");
                }
            }
        }
        return offenders;
    }
}
