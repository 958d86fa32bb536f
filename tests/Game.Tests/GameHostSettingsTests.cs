using Engine;

namespace Quorel.Game.Tests;

public sealed class GameHostSettingsTests
{
    // The names the game gives the engine decide where the player's saves are found: renaming one loses them.
    [Theory]
    [InlineData("/tmp/portable", "/xdg", "/home/p", "/tmp/portable")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/Quillmere/Quorel")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/Quillmere/Quorel")]
    public void the_player_s_saves_are_found_where_the_game_always_kept_them(string? overridden, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["QUOREL_DATA_DIR"] = overridden, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(GameHostSettings.DataFolder, k => env.GetValueOrDefault(k)));
    }
}
