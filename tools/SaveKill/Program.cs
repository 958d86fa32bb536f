using Quorel.Tools.SaveKill;

// dotnet run --project tools/SaveKill -c Release -- [kills]   (the harness; "child <folder>" is the saving side)
if (args is ["child", var folder])
{
    SaveKillHarness.SaveUntilKilled(folder);
    return 0;
}

var kills = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200;
var result = SaveKillHarness.Run(kills, Console.WriteLine);
Console.WriteLine(result);
return result.Torn == 0 ? 0 : 1;
