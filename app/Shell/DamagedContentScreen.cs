using System.Numerics;
using Engine;

namespace Quorel.Game;

/// <summary>
/// What a damaged installation shows in the window before the game exits: the one line naming the file
/// on a plain page, for ten seconds or until the player presses a key, clicks or closes the window. It
/// needs nothing of the content but the font, since the content is what is damaged: the string table too
/// may be the file at fault, so its two Chinese lines are the program's own.
/// </summary>
public static class DamagedContentScreen
{
    public static readonly TimeSpan Shown = TimeSpan.FromSeconds(10);

    public const string Heading = "游戏文件已损坏，无法启动。请重新安装游戏。";
    public const string Hint = "按任意键、点击或关闭窗口退出。";

    private static readonly Color Paper = new(0.96f, 0.94f, 0.89f, 1f);
    private static readonly Color Ink = new(0.16f, 0.15f, 0.13f, 1f);

    /// <summary>Replaces the scene by the page with <paramref name="line"/>; the label, for a look.</summary>
    public static Label Build(World world, FontAsset font, string line)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        // A start scene that loaded (and failed to start) goes; before any scene loaded there is nothing to
        // replace, and loading one would run the after-load hooks over the damaged content.
        if (world.ActiveScene.RootNodes.Count > 0)
        {
            world.NewScene("Damaged content");
        }

        var root = new Node("Damaged content");
        root.AddComponent<Canvas>();
        var page = root.AddComponent<Image>();
        page.Color = Paper;
        page.RaycastTarget = false;

        var text = new Node("Message", root);
        text.Rect.SetAnchorsAndOffsets(Vector2.Zero, Vector2.One, new Vector2(40f, 40f), new Vector2(-40f, -40f));
        var label = text.AddComponent<Label>();
        label.Font = font;
        label.FontSize = 20f;
        label.Color = Ink;
        label.Wrapping = true;
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;
        var log = Log.FilePath is { } path ? $"\n（这一行也写在 {path}）" : "";
        label.Text = $"{Heading}\n\n{line}{log}\n\n{Hint}";
        return label;
    }
}
