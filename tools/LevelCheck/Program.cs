using Quorel.Tools.LevelCheck;

// dotnet run --project tools/LevelCheck -- [content folder]
// Checks the shipped levels against the plan model; prints one line per level and every problem found.
var contentRoot = args.Length > 0 ? args[0] : "content";
if (!Directory.Exists(contentRoot))
{
    Console.Error.WriteLine($"LevelCheck: no content folder at {Path.GetFullPath(contentRoot)}");
    return 1;
}

var report = LevelChecker.Check(contentRoot);
foreach (var level in report.Levels)
{
    Console.WriteLine(level.Summary);
}

foreach (var problem in report.Problems)
{
    Console.Error.WriteLine(problem);
}

Console.WriteLine(report.Problems.Count == 0
    ? $"LevelCheck: {report.Levels.Count} levels, no problems"
    : $"LevelCheck: {report.Problems.Count} problems");
return report.Problems.Count == 0 ? 0 : 2;
