using Quorel.Tools.SaveKill;

namespace Quorel.Game.Tests;

/// <summary>
/// kill -9 in the middle of autosaves, briefly: a child process saving a late slot as fast as it can is
/// killed again and again, and every slot it leaves must read as one whole save, never an older one than
/// the last kill left. `dotnet run --project tools/SaveKill -c Release -- 200` runs the long version.
/// </summary>
public sealed class SaveKillTests
{
    [Fact]
    public void a_killed_autosave_leaves_the_old_or_the_new_slot_never_a_torn_one()
    {
        var result = SaveKillHarness.Run(kills: 8);

        Assert.True(result.Torn == 0 && result.WentBack == 0, result.ToString());
        Assert.True(result.Saves >= 8, result.ToString());
    }

    [Fact]
    public void the_check_sees_a_torn_and_a_mixed_slot()
    {
        var folder = Directory.CreateTempSubdirectory("quorel-torn-").FullName;
        try
        {
            var file = Path.Combine(folder, Engine.Prefs.FileName);
            var store = new Engine.Prefs(folder);
            store.SetString(OriginalStartupDisplay.ProgressPreference, "{\"playerName\":\"3\",\"cells\":[3,3,4]}");
            store.Save();
            Assert.Contains("another save", SaveKillHarness.ReadSlot(folder).Problem);

            var whole = File.ReadAllBytes(file);
            File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
            Assert.NotNull(SaveKillHarness.ReadSlot(folder).Problem);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
