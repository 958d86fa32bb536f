/*
 * Runs the start-up shell on a headless host and checks what a player meets before and just after
 * the main menu. Tests that need the whole shell build a ShellStartFixture, whose constructor
 * steps one frame here, so start-up has run before the first assertion; PassSplash then leads to
 * the menu and OpenMain on to the first plan. State that start-up reads has to go in through the
 * fixture's callbacks: seed fills the preference store before the shell component exists, and
 * configure sets shell fields before that first frame. Nodes are found by template path and texts
 * compared with the shipped Chinese strings, so renaming either breaks these tests.
 */
using Engine;

namespace Quorel.Game.Tests;

/// <summary>Start-up around the splash wait, the menu's captions and slots, the text lookup and the panels.</summary>
public sealed class ShellStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case and disposes it afterwards, so
    /// one hooks object spans exactly one case. A fixture held in a using variable is disposed when
    /// the test method ends, before the hooks are.
    /// </summary>
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    /// <summary>
    /// Uses the same RecordJson format that the fixture's Stored method reads back, so a seeded
    /// slot has the form of a saved one.
    /// </summary>
    private static string Seeded(OriginalStartupDisplay.SavedProgress record) => RecordJson.ToJson(record);

    /// <summary>
    /// The cell count must fit the named level: the caller passes width * height, which gives the
    /// array one entry per cell of the plan.
    /// </summary>
    private static OriginalStartupDisplay.SavedProgress FreshRecord(string levelId, int cells)
    {
        var record = new OriginalStartupDisplay.SavedProgress
        {
            currentLevelId = levelId,
            cells = Enumerable.Repeat(-1, cells).ToArray(),
            openings = new(),
            furniture = new(),
            officeVersion = 2,
        };
        return record;
    }

    [Fact]
    public void stage_one_shows_the_splash_and_waits_real_time_before_the_menu()
    {
        // Opened before the fixture because the start-up messages are logged during the frame its
        // constructor steps.
        using var log = Log.Capture();
        using var f = new ShellStartFixture();
        Assert.True(f.SplashGroup.Node.ActiveSelf);
        Assert.Equal(1f, f.SplashGroup.Alpha);
        Assert.False(f.SplashGroup.Interactable);
        Assert.False(f.Menu.Node.ActiveSelf);
        Assert.True(f.Root.FindRequired("桌面").ActiveSelf);
        Assert.False(f.Root.FindRequired("VellixCreditsPopup").ActiveSelf);
        Assert.Contains(log.Entries, e => e.Message == "OriginalStartupDisplay stage=studio-splash prefab=VellixInterface locale=zh-Hans animation=unavailable");
        // The board is made ready in the first frame, while the splash still covers it. Only the
        // start of the message is matched, which leaves the cell count open.
        Assert.Contains(log.Entries, e => e.Message.StartsWith("OriginalFirstLevelTouch ready level=1house cells=", StringComparison.Ordinal));
        // The fixture assigns no surface shader, so start-up takes the fallback for its materials.
        // The test that supplies a shader expects the other message.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "OriginalStartupDisplay paper and wood material fallback");
        Assert.True(f.StartButton.Interactable);

        // 2.5 - 0.5 = 2.0 seconds have passed here, so the wait is still running and the menu has
        // to stay hidden.
        f.Host.AdvanceSeconds(ShellStartFixture.Splash - 0.5);
        f.Host.Step();
        Assert.False(f.Menu.Node.ActiveSelf);

        // Brings the total to 2.0 + 0.6 = 2.6 seconds, just past the 2.5 second wait.
        f.Host.AdvanceSeconds(0.6);
        f.Host.Step();
        Assert.False(f.SplashGroup.Node.ActiveSelf);
        Assert.True(f.Menu.Node.ActiveSelf);
        Assert.True(f.Menu.Interactable);
        Assert.Contains(log.Entries, e => e.Message ==
            "OriginalStartupDisplay stage=main-menu prefab=VellixInterface locale=zh-Hans credits=enabled firstLevelAvailable=True");
        Assert.False(f.Row("Menu links/Wishlist").ActiveSelf);
    }

    [Fact]
    public void a_zero_splash_goes_on_after_one_wait_of_no_length()
    {
        // The configure callback runs after the fixture has set its own 2.5 seconds, so the zero
        // wins. The constructor's frame runs start-up, and a single further frame, with no time
        // advanced by hand, must bring up the menu.
        using var f = new ShellStartFixture(shell => shell.splashDuration = 0);
        f.Host.Step();
        Assert.True(f.Menu.Node.ActiveSelf);
    }

    [Fact]
    public void fresh_store_captions_the_rows_from_the_table_and_hides_the_independent_slot()
    {
        using var f = new ShellStartFixture();
        // Read before the menu opens, to prove at the end that the rows keep their place when no
        // independent slot is offered.
        var startAnchors = f.Row("Menu composition/Start game").Rect.AnchorMin;
        f.PassSplash();
        Assert.Equal("开始游戏", ShellStartFixture.Caption(f.Row("Menu composition/Start game")));
        Assert.Equal("设置", ShellStartFixture.Caption(f.Row("Menu composition/Settings")));
        // The row's node is named Language, but it carries the instructions caption, and pressing
        // it opens the instructions popup.
        Assert.Equal("操作说明", ShellStartFixture.Caption(f.Row("Menu composition/Language")));
        var independent = f.Row("Menu composition/Independent game");
        // The hidden row already sits directly after the start row in sibling order; only its
        // active state changes once it is offered.
        Assert.Equal(f.Row("Menu composition/Start game").SiblingIndex + 1, independent.SiblingIndex);
        Assert.False(independent.ActiveSelf);
        Assert.Equal(startAnchors, f.Row("Menu composition/Start game").Rect.AnchorMin);
    }

    [Fact]
    public void main_slot_saved_continues_and_offers_the_independent_slot_with_rows_re_anchored()
    {
        using var f = new ShellStartFixture(seed: prefs =>
        {
            // The level is read through a separate store because this callback runs inside the
            // fixture's constructor, before f is assigned, so the host's own resources are out of
            // reach.
            var level = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "content")).Load<LevelDefinition>("vellixlevels/1house")!.data!;
            prefs.SetString(OriginalStartupDisplay.ProgressPreference, Seeded(FreshRecord("1house", level.width * level.height)));
        });
        f.PassSplash();
        Assert.Equal("继续游戏", ShellStartFixture.Caption(f.Row("Menu composition/Start game")));
        var independent = f.Row("Menu composition/Independent game");
        Assert.True(independent.ActiveSelf);
        Assert.Equal("新建独立存档", ShellStartFixture.Caption(independent));
        // Four rows now share the column: each is 0.08 high and starts 0.11 below the one above,
        // which leaves gaps of 0.03. The start row spans 0.40 to 0.48 and the independent row 0.29
        // to 0.37. The comparison is exact, so a change to the shell's layout numbers has to be
        // repeated here.
        Assert.Equal((0.40f, 0.48f), (f.Row("Menu composition/Start game").Rect.AnchorMin.Y, f.Row("Menu composition/Start game").Rect.AnchorMax.Y));
        Assert.Equal((0.29f, 0.37f), (independent.Rect.AnchorMin.Y, independent.Rect.AnchorMax.Y));
        Assert.Equal((0.18f, 0.26f), (f.Row("Menu composition/Settings").Rect.AnchorMin.Y, f.Row("Menu composition/Settings").Rect.AnchorMax.Y));
        Assert.Equal((0.07f, 0.15f), (f.Row("Menu composition/Language").Rect.AnchorMin.Y, f.Row("Menu composition/Language").Rect.AnchorMax.Y));
        Assert.True(independent.GetComponentInChildren<Button>(true)!.Interactable);
    }

    [Fact]
    public void an_unreadable_main_slot_is_kept_and_no_save_is_written()
    {
        using var log = Log.Capture();
        // This text is valid JSON, yet the shell refuses it as a progress record. The rest of the
        // test depends on that refusal.
        using var f = new ShellStartFixture(seed: prefs => prefs.SetString(OriginalStartupDisplay.ProgressPreference, "{\"version\":7}"));
        f.OpenMain();
        Assert.Contains(log.Entries, e => e.Message == "The existing original demo progress could not be loaded and was preserved.");
        Assert.False(f.Shell.progressWritable);
        // With its slot refused, the shell still opens a plan, and it is that of the first level.
        Assert.Equal("1house", f.Grid.Level.levelId);
        // Accepting needs a save, and the slot is not writable, so the flag must stay false and
        // the stored text must remain exactly as seeded.
        f.Shell.AcceptAssignment();
        Assert.False(f.Shell.assignmentAccepted);
        Assert.Equal("{\"version\":7}", f.StoredText());
        // The slot's caption follows the key alone.
        Assert.Equal("继续游戏", ShellStartFixture.Caption(f.Row("Menu composition/Start game")));
    }

    [Fact]
    public void an_unreadable_slot_says_so_once_when_opened_and_accepting_or_sending_shows_the_save_failure()
    {
        const string app = "Company phone/Internal company app";
        const string unreadable = "{\"version\":7}";
        using var f = new ShellStartFixture(seed: prefs => prefs.SetString(OriginalStartupDisplay.ProgressPreference, unreadable));
        f.OpenMain();

        // Once, when the slot opens.
        var popup = f.Root.FindRequired("VellixReturnToMenuPopup");
        Assert.True(popup.ActiveSelf);
        Assert.Equal(f.Shell.Localized("ui.save_unreadable"), popup.FindRequired("弹窗面板/内容视口/内容容器/说明文字").GetComponent<Label>()!.Text);
        // The secondary action dismisses the notice, so the check after the second opening starts
        // from a closed popup.
        popup.FindRequired("弹窗面板/底部操作区/次要操作").GetComponent<Button>()!.Press();
        Assert.False(popup.ActiveSelf);
        // Goes back to the menu and opens the same slot a second time within one session, which
        // must not bring the notice back.
        f.Shell.OnMainMenuButton();
        f.StartButton.Press();
        f.Host.Step();
        Assert.False(popup.ActiveSelf);

        // Accepting from the brief: the phone says the save failed and offers to try again.
        f.Shell.officePhone!.OpenBrief();
        f.Host.Step();
        // The node is named Restart project, but on a brief that is not yet accepted its press
        // tries to accept the assignment.
        OriginalStartupDisplay.DeskButton(f.Root, app + "/App pages/Document/Restart project")!.Press();
        f.Host.Step();
        // The overlay for switching projects also serves as the save-failure dialog, so the
        // message label decides which of the two is showing.
        var dialog = OriginalStartupDisplay.LayoutNode(f.Root, app + "/Project switch overlay").Node;
        Assert.True(dialog.ActiveSelf);
        var message = OriginalStartupDisplay.LayoutNode(f.Root, app + "/Project switch overlay/Project switch dialog/Switch message");
        Assert.Equal(f.Shell.Localized("ui.save_failed"), message.Node.GetComponent<Label>()!.Text);
        Assert.False(f.Shell.assignmentAccepted);

        // Sending fails for the save, not for the brief.
        Assert.Equal([f.Shell.Localized("ui.save_failed")], f.Shell.SendDesign().Issues);
        // Neither the failed accept nor the failed send may touch the slot; the player's text
        // survives unchanged.
        Assert.Equal(unreadable, f.StoredText());
    }

    [Fact]
    public void localized_falls_back_to_the_key_and_localize_leaves_the_label_on_missing_or_empty_values()
    {
        using var log = Log.Capture();
        using var host = new EngineTestHost(createCanvas: false);
        var table = new StringTable();
        table.Set("ui.full", "满");
        table.Set("ui.empty", "");
        // The shell stands alone here and the host is never stepped, so start-up does not run; the
        // text lookup needs nothing but menuStrings.
        var shell = new Node("s").AddComponent<OriginalStartupDisplay>();
        shell.menuStrings = table;
        Assert.Equal("满", shell.Localized("ui.full"));
        // Localized returns an empty value as it is; only a key absent from the table comes back
        // as the key itself.
        Assert.Equal("", shell.Localized("ui.empty"));
        Assert.Equal("ui.none", shell.Localized("ui.none"));

        var label = new Node("l").AddComponent<Label>();
        label.Text = "原文";
        // Unlike Localized, Localize treats an empty value as missing: it logs a warning and
        // leaves the label's text alone.
        shell.Localize(label, "ui.empty");
        shell.Localize(label, "ui.none");
        Assert.Equal("原文", label.Text);
        // Exactly two warnings in call order, both from Localize. The earlier Localized call with
        // the unknown key must therefore have logged none.
        Assert.Equal(new[] { "OriginalStartupDisplay missing menu string ui.empty", "OriginalStartupDisplay missing menu string ui.none" },
            log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
        shell.Localize(label, "ui.full");
        Assert.Equal("满", label.Text);
    }

    [Fact]
    public void credits_open_and_close_and_read_in_chinese()
    {
        using var log = Log.Capture();
        using var f = new ShellStartFixture();
        f.PassSplash();
        var credits = f.Root.FindRequired("VellixCreditsPopup").GetComponent<CanvasGroup>()!;
        // The popup is still closed at this point, so inactive children have to be included or no
        // label would be found.
        var texts = credits.Node.GetComponentsInChildren<Label>(true).Select(l => l.Text).ToList();
        Assert.Contains("制作人", texts);
        Assert.Contains("特别鸣谢", texts);
        Assert.DoesNotContain("Producer", texts);

        f.Row("Menu links/Credits").GetComponentInChildren<Button>(true)!.Press();
        Assert.True(credits.Node.ActiveSelf);
        // An open popup takes input away from the menu, and closing it must give that back.
        Assert.False(f.Menu.Interactable);
        credits.Node.FindRequired("弹窗面板/关闭").GetComponent<Button>()!.Press();
        Assert.False(credits.Node.ActiveSelf);
        Assert.True(f.Menu.Interactable);
        // The filter on "credits-" passes over the main-menu message, which contains
        // "credits=enabled", so one press has to give exactly one line.
        Assert.Equal(new[] { "OriginalStartupDisplay stage=credits-open", "OriginalStartupDisplay stage=credits-close" },
            log.Entries.Where(e => e.Message.Contains("credits-", StringComparison.Ordinal)).Select(e => e.Message));
    }

    [Fact]
    public void the_sound_switch_stores_off_then_on_and_flushes_each_time()
    {
        using var f = new ShellStartFixture();
        f.PassSplash();
        f.Row("Menu composition/Settings").GetComponentInChildren<Button>(true)!.Press();
        // This one popup node serves the sound settings, the instructions, the feedback address
        // and the notice about an unreadable slot. Tests tell them apart by title, body text and
        // whether the primary button shows.
        var popup = f.Root.FindRequired("VellixReturnToMenuPopup");
        Assert.True(popup.ActiveSelf);
        var body = popup.FindRequired("弹窗面板/内容视口/内容容器/说明文字").GetComponent<Label>()!;
        // Nothing was seeded, so a missing sound preference counts as on.
        Assert.Equal("背景音乐和绘图音效已开启。", body.Text);
        var primary = popup.FindRequired("弹窗面板/底部操作区/主要操作").GetComponent<Button>()!;

        primary.Press();
        // A new Prefs over the same folder reads what is on disk, so the value must have been
        // written by the time Press returns. The default of -1 differs from both 0 and 1, so a
        // missing key fails the check.
        Assert.Equal(0, new Prefs(f.PrefsFolder).GetInt(OriginalStartupDisplay.SoundPreference, -1));
        Assert.Equal("背景音乐和绘图音效已关闭。", body.Text);
        Assert.Equal(0f, AudioListener.Volume);
        primary.Press();
        Assert.Equal(1, new Prefs(f.PrefsFolder).GetInt(OriginalStartupDisplay.SoundPreference, -1));
        Assert.Equal("背景音乐和绘图音效已开启。", body.Text);

        popup.FindRequired("弹窗面板/关闭").GetComponent<Button>()!.Press();
        Assert.False(popup.ActiveSelf);
        Assert.True(f.Menu.Interactable);
    }

    [Fact]
    public void instructions_show_in_the_popup_without_a_primary_button()
    {
        using var f = new ShellStartFixture();
        f.PassSplash();
        f.Row("Menu composition/Language").GetComponentInChildren<Button>(true)!.Press();
        var panel = f.Root.FindRequired("VellixReturnToMenuPopup/弹窗面板");
        Assert.Equal("操作说明", panel.FindRequired("标题_title").GetComponent<Label>()!.Text);
        Assert.StartsWith("点桌面左侧的手机", panel.FindRequired("内容视口/内容容器/说明文字").GetComponent<Label>()!.Text, StringComparison.Ordinal);
        // Instructions offer nothing to confirm, so the shared popup hides the primary button that
        // the sound settings use.
        Assert.False(panel.FindRequired("底部操作区/主要操作").ActiveSelf);
        Assert.True(f.Menu.Node.ActiveSelf);
        Assert.False(f.Menu.Interactable);
    }

    [Fact]
    public void a_supported_shader_builds_wood_and_paper_and_the_menu_logo_shows_the_title_picture()
    {
        using var log = Log.Capture();
        var desk = new Material(Shader.Find("Quorel/Original desk"));
        desk.SetColor("_WoodColor", new Color(0.5f, 0.3f, 0.2f, 1));
        desk.SetFloat("_WoodLength", 4);
        desk.SetFloat("_WoodSeed", 7);
        desk.SetFloat("_WoodStreakDensity", 0.25f);
        var title = new Texture2D(64, 32, "title");
        // The surfaces are built during start-up, so the shader, textures and desk material must
        // be set before the first frame.
        using var f = new ShellStartFixture(shell =>
        {
            shell.surfaceShader = Shader.Find("Quorel/Desk surface");
            shell.paperTexture = new Texture2D(8, 8, "paper");
            shell.originalDeskMaterial = desk;
            shell.channelMenuTitle = title;
        });
        Assert.Contains(log.Entries, e => e.Message == "OriginalStartupDisplay wood and paper surfaces restored");
        var wood = f.Shell.deskSurface!;
        var paper = f.Shell.paperSurface!;
        Assert.Equal(("Android desk wood", "Android original paper"), (wood.name, paper.name));
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 0), wood.GetVector("_Surface"));
        // Single desk values are packed into vectors: the length 4 goes to x and the seed 7 to w.
        // In the next vector the streak density 0.25 goes to w.
        Assert.Equal(new System.Numerics.Vector4(4, 0, 0, 7), wood.GetVector("_WoodShape"));
        Assert.Equal(new System.Numerics.Vector4(0, 0, 0, 0.25f), wood.GetVector("_WoodAmount"));
        Assert.Equal(desk.GetColor("_WoodColor"), wood.GetColor("_WoodColor"));
        Assert.Equal(new System.Numerics.Vector4(0, 0.22f, 0, 0), paper.GetVector("_Surface"));
        Assert.Same(f.Shell.paperTexture, paper.GetTexture("_PaperTex"));
        Assert.Same(wood, f.Root.FindRequired("桌面").GetComponent<Image>()!.Material);
        var paperButtons = f.Root.GetComponentsInChildren<Image>(true).Where(i => i.Node.name == "Paper button").ToList();
        // Assert.All passes on an empty sequence, so this makes sure the node name still matches
        // something.
        Assert.NotEmpty(paperButtons);
        // Buttons with a sprite of their own are left out; the others must share the one paper
        // instance, not copies of it.
        Assert.All(paperButtons.Where(i => i.Sprite is null), i => Assert.Same(paper, i.Material));

        var logo = Quorel.VellixLayoutLookup.FirstRequired(f.Menu.Node, "menu.logo").GetComponent<Image>()!;
        Assert.Same(title, logo.Sprite!.Texture);

        // The shell owns the two materials it built and must release them with itself. The frame
        // stepped afterwards lets the destruction take effect before the check.
        EngineObject.Destroy(f.Shell.Node);
        f.Host.Step();
        Assert.False(wood.Alive());
        Assert.False(paper.Alive());
    }

    [Theory]
    [InlineData(true, "已尝试打开反馈网页")]
    [InlineData(false, "无法打开网页")]
    public void the_feedback_row_opens_the_form_and_shows_its_address_to_type_when_no_browser_opens(bool opens, string told)
    {
        var opened = new List<string>();
        // Stands in for starting a browser: it records the arguments and reports success or
        // failure as the case demands.
        WebLink.Launcher = info =>
        {
            opened.AddRange(info.ArgumentList);
            return opens;
        };
        using var f = new ShellStartFixture();
        f.PassSplash();
        var feedback = f.Row("Menu links/Feedback").GetComponentInChildren<Button>(true)!;
        Assert.True(feedback.Interactable);
        feedback.Press();
        // One press passes exactly one argument, the address itself.
        Assert.Equal(new[] { MainMenu.FeedbackAddress }, opened);

        var panel = f.Root.FindRequired("VellixReturnToMenuPopup/弹窗面板");
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("反馈", panel.FindRequired("标题_title").GetComponent<Label>()!.Text);
        var body = panel.FindRequired("内容视口/内容容器/说明文字").GetComponent<Label>()!.Text;
        // Only the opening words depend on the launcher's result; the address ends the text in
        // both cases, so it can be typed by hand.
        Assert.StartsWith(told, body, StringComparison.Ordinal);
        Assert.EndsWith(MainMenu.FeedbackAddress, body, StringComparison.Ordinal);
        Assert.False(panel.FindRequired("底部操作区/主要操作").ActiveSelf);
        panel.FindRequired("关闭").GetComponent<Button>()!.Press();
        Assert.True(f.Menu.Interactable);
    }
}
