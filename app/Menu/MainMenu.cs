using System.Numerics;
using Engine;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game;

/// <summary>
/// The main menu: its captions, the settings, instructions and feedback panels, the credits, the two save
/// slots, opening a slot onto the workbench and the return from the workbench. It owns the menu's nodes
/// and slot buttons; the open slot and its workbench are the shell's.
/// </summary>
internal sealed class MainMenu
{
    /// <summary>Node path under the start menu and caption key of each menu row, in menu order.</summary>
    internal static readonly (string Path, string Key)[] MenuEntries =
    {
        ("Menu composition/Start game", "ui.start_game"),
        ("Menu composition/Settings", "ui.settings"),
        ("Menu composition/Language", "ui.quit_game"),
        ("Menu links/Wishlist", "ui.wishlist"),
        ("Menu links/Feedback", "ui.feedback"),
        ("Menu links/Credits", "ui.credits"),
    };

    internal const string FeedbackAddress = "https://quillmere.example/quorel/feedback";
    internal const string FeedbackTitle = "反馈";
    internal const string FeedbackOpenedText = "已尝试打开反馈网页。如果网页没有打开，请手动输入下面的地址：";
    internal const string FeedbackNoBrowserText = "无法打开网页。请在网页地址栏中输入下面的地址填写反馈：";
    internal const string SoundLibraryAttribution = "Sound effects and music provided by Brightfold Audio";
    internal const string SoundLibraryChinese = "音效与音乐由 Brightfold Audio 提供\nhttps://brightfold-audio.example";

    internal const string InstructionsTitle = "操作说明";
    internal const string InstructionsBody =
        "点桌面左侧的手机，在消息中打开老板的对话，查看需求附件并接取委托。放下手机后可以编辑图纸。\n\n" +
        "先选房间色卡，再点按或拖过可用方格，涂出所需面积。放门、窗或开放连接时，先选所属房间，再选工具并点格子边缘。选中家具后可以旋转，再点目标方格放置。\n\n" +
        "完成后拿起手机，在老板聊天中点“＋”发送设计稿。审核通过后，可以在附件菜单中领取下一份任务。每次改动都会自动保存。\n\n" +
        "用橡皮擦修改图纸，固定结构会保留。图纸上方可撤销、重做或清空，右侧滑条可缩放，点倍率恢复原视图。用手掌拖动图纸，点图纸左侧的「要求」展开实时清单。";

    private readonly OriginalStartupDisplay shell;

    /// <summary>The template's start screen, set at start-up.</summary>
    internal VellixStartScreen? startScreen;

    /// <summary>The start menu's canvas group, set at start-up.</summary>
    internal CanvasGroup? startMenu;

    /// <summary>Buttons of the main slot and the independent slot, and the independent slot's row.</summary>
    private Button? originalSlotButton;
    private Button? newSlotButton;
    private Node? independentRow;

    internal MainMenu(OriginalStartupDisplay shell) => this.shell = shell;

    /// <summary>Captions each menu row from the table and locks its button until the menu binds it.</summary>
    internal void CaptionEntries(CanvasGroup menu)
    {
        foreach (var (path, key) in MenuEntries)
        {
            var row = menu.Node.FindRequired(path);
            shell.Localize(row.FindRequired("Paper button/Caption").GetComponent<Label>(), key);
            if (row.GetComponentInChildren<Button>(true) is { } rowButton)
            {
                rowButton.Interactable = false;
            }
        }
    }

    /// <summary>
    /// Binds the credits popup: one close button, the other popup buttons hidden, the credit lines in
    /// Chinese; the credits row opens it.
    /// </summary>
    internal void BindCredits(CanvasGroup menu, CanvasGroup credits)
    {
        var creditsButton = menu.Node.FindRequired("Menu links/Credits").GetComponentInChildren<Button>(true);
        Button? close = null;
        foreach (var button in credits.Node.GetComponentsInChildren<Button>(true))
        {
            switch (button.Node.name)
            {
                case "关闭":
                    if (close is not null)
                    {
                        throw new InvalidOperationException("The credits popup has more than one \"关闭\" button.");
                    }

                    close = button;
                    break;
                case "主要操作" or "次要操作":
                    button.Node.SetActive(false);
                    break;
            }
        }

        if (close is null)
        {
            throw new InvalidOperationException("The credits popup has no \"关闭\" button.");
        }

        close.Node.SetActive(true);
        close.Interactable = true;
        if (close.TargetGraphic is { } closeGraphic)
        {
            closeGraphic.RaycastTarget = true;
        }

        var labels = credits.Node.GetComponentsInChildren<Label>(true);
        var title = labels.FirstOrDefault(label => label.Node.name == "标题_title");
        if (title is not null)
        {
            shell.Localize(title, "ui.credits");
        }

        foreach (var label in labels)
        {
            var replaced = label.Text switch
            {
                "Producer" => "制作人",
                "Special Thanks" => "特别鸣谢",
                { } text when text.StartsWith(SoundLibraryAttribution, StringComparison.Ordinal) => SoundLibraryChinese,
                _ => null,
            };
            if (replaced is null)
            {
                continue;
            }

            label.Text = replaced;
            shell.ApplyMenuFont(label);
        }

        if (creditsButton is not null)
        {
            creditsButton.Interactable = true;
            creditsButton.OnClick.AddListener(() => ShowCredits(credits, menu, true));
        }

        close.OnClick.RemoveAllListeners();
        close.OnClick.AddListener(() => ShowCredits(credits, menu, false));
    }

    /// <summary>Shows or hides the credits; the menu under them takes no input while they are shown.</summary>
    internal static void ShowCredits(CanvasGroup credits, CanvasGroup menu, bool visible)
    {
        SetVisible(credits, visible, visible);
        menu.Interactable = !visible;
        menu.BlocksRaycasts = !visible;
        Log.Info("OriginalStartupDisplay stage=" + (visible ? "credits-open" : "credits-close"));
    }

    /// <summary>Sets the row's vertical anchors to the given shares of its parent's height.</summary>
    internal static void SetMenuRow(Node row, float lower, float upper)
    {
        var rect = row.Rect;
        rect.AnchorMin = new Vector2(rect.AnchorMin.X, lower);
        rect.AnchorMax = new Vector2(rect.AnchorMax.X, upper);
    }

    /// <summary>The feedback row opens the feedback form in the browser and shows its address either way.</summary>
    internal void BindFeedback(CanvasGroup menu)
    {
        var feedback = menu.Node.FindRequired("Menu links/Feedback").GetComponentInChildren<Button>(true);
        if (feedback is not null)
        {
            feedback.Interactable = true;
            feedback.OnClick.RemoveAllListeners();
            feedback.OnClick.AddListener(() => ShowMenuPanel(menu, WebLink.Open(FeedbackAddress) ? MenuPanel.FeedbackOpened : MenuPanel.FeedbackAddress));
        }
    }

    /// <summary>Stage 2 of start-up: the wishlist row hidden, the desk's sound, the settings and instructions rows.</summary>
    internal void BindMobileMenu(CanvasGroup menu)
    {
        menu.Node.FindRequired("Menu links/Wishlist").SetActive(false);

        shell.Audio.Start();

        var instructionsRow = menu.Node.FindRequired("Menu composition/Language");
        if (instructionsRow.FindRequired("Paper button/Caption").GetComponent<Label>() is { } caption)
        {
            caption.Text = InstructionsTitle;
        }

        var settings = menu.Node.FindRequired("Menu composition/Settings").GetComponentInChildren<Button>(true);
        var instructions = instructionsRow.GetComponentInChildren<Button>(true);
        if (settings is not null)
        {
            settings.Interactable = true;
            settings.OnClick.AddListener(() => ShowMenuPanel(menu, MenuPanel.Settings));
        }

        if (instructions is not null)
        {
            instructions.Interactable = true;
            instructions.OnClick.AddListener(() => ShowMenuPanel(menu, MenuPanel.Instructions));
        }
    }

    private enum MenuPanel { Settings, Instructions, FeedbackOpened, FeedbackAddress }

    /// <summary>The settings (sound switch), the instructions or the feedback address, in the shared popup over the menu.</summary>
    private void ShowMenuPanel(CanvasGroup menu, MenuPanel panel)
    {
        var settingsMode = panel == MenuPanel.Settings;
        var popup = SharedPopup.Find(shell.InterfaceRoot!);
        var parts = SharedPopup.Parts.Of(popup);
        shell.Localize(parts.Title, "ui.settings");
        shell.Localize(parts.Body, "ui.settings");
        shell.Localize(parts.SecondaryCaption, "ui.confirm");
        shell.Localize(parts.PrimaryCaption, "ui.confirm");

        parts.Primary.OnClick.RemoveAllListeners();
        parts.Close.OnClick.RemoveAllListeners();
        parts.Secondary.OnClick.RemoveAllListeners();
        parts.Primary.Node.SetActive(settingsMode);
        parts.Primary.Interactable = parts.Close.Interactable = parts.Secondary.Interactable = true;
        void Back()
        {
            SetVisible(popup, false, false);
            SetVisible(menu, true, true);
        }

        parts.Secondary.OnClick.AddListener(Back);
        parts.Close.OnClick.AddListener(Back);

        if (settingsMode)
        {
            void ShowSound(bool stored = true)
            {
                var on = DeskAudio.SoundOn;
                if (parts.Body is not null)
                {
                    parts.Body.Text = (on ? "背景音乐和绘图音效已开启。" : "背景音乐和绘图音效已关闭。")
                                      + (stored ? "" : "\n\n" + shell.Localized("ui.sound_not_saved"));
                }

                if (parts.PrimaryCaption is not null)
                {
                    parts.PrimaryCaption.Text = on ? "关闭声音" : "开启声音";
                }
            }

            ShowSound();
            parts.Primary.OnClick.AddListener(() =>
            {
                ShowSound(shell.Audio.ToggleSound());
            });
        }
        else if (panel == MenuPanel.Instructions)
        {
            if (parts.Title is not null)
            {
                parts.Title.Text = InstructionsTitle;
            }

            if (parts.Body is not null)
            {
                parts.Body.Text = InstructionsBody;
            }
        }
        else
        {
            // An opener can start and still find no browser, so the address is shown either way.
            if (parts.Title is not null)
            {
                parts.Title.Text = FeedbackTitle;
            }

            if (parts.Body is not null)
            {
                parts.Body.Text = (panel == MenuPanel.FeedbackOpened ? FeedbackOpenedText : FeedbackNoBrowserText) + "\n\n" + FeedbackAddress;
            }
        }

        menu.Node.SetActive(true);
        menu.Alpha = 1;
        menu.Interactable = false;
        menu.BlocksRaycasts = false;
        popup.Node.SetAsLastSibling();
        SetVisible(popup, true, true);
        SharedPopup.ScrollToTop(popup);
    }

    /// <summary>Adds the independent slot's row as a copy of the start row, right after it.</summary>
    internal void AddIndependentSlot(VellixStartScreen screen, CanvasGroup menu, Button startButton)
    {
        var startRow = menu.Node.FindRequired("Menu composition/Start game");
        var clone = EngineObject.Instantiate(startRow, startRow.Parent);
        clone.name = "Independent game";
        clone.SetSiblingIndex(startRow.SiblingIndex + 1);
        newSlotButton = clone.GetComponentInChildren<Button>(true);
        if (newSlotButton is not null)
        {
            newSlotButton.OnClick.RemoveAllListeners();
            newSlotButton.OnClick.AddListener(() => OpenSlot(screen, menu, NewGamePreference));
            independentRow = newSlotButton.Node.Parent;
        }

        originalSlotButton = startButton;
        UpdateSlotMenu();
    }

    /// <summary>Captions the slot buttons after the keys present and shows the second slot once the main one exists.</summary>
    internal void UpdateSlotMenu()
    {
        var store = shell.ProgressStore;
        var mainSaved = store.HasKey(ProgressPreference);
        if (originalSlotButton.Alive())
        {
            SetButtonCaption(originalSlotButton!, mainSaved ? "继续游戏" : shell.Localized("ui.start_game"));
        }

        if (independentRow is not null && newSlotButton.Alive())
        {
            independentRow.SetActive(mainSaved);
            if (mainSaved && originalSlotButton.Alive())
            {
                var startRow = originalSlotButton!.Node.Parent!;
                SetMenuRow(startRow, 0.40f, 0.48f);
                SetMenuRow(independentRow, 0.29f, 0.37f);
                if (startRow.Parent?.FindChild("Settings") is { } settings)
                {
                    SetMenuRow(settings, 0.18f, 0.26f);
                }

                if (startRow.Parent?.FindChild("Language") is { } language)
                {
                    SetMenuRow(language, 0.07f, 0.15f);
                }
            }

            SetButtonCaption(newSlotButton!, store.HasKey(NewGamePreference) ? "继续独立存档" : shell.Localized("ui.new_game"));
        }
    }

    private static void SetButtonCaption(Button button, string text)
    {
        if (button.Node.GetComponentInChildren<Label>(true) is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>Opens a save slot: another slot (or none built yet) reloads progress onto a new workbench.</summary>
    internal void OpenSlot(VellixStartScreen screen, CanvasGroup menu, string slot)
    {
        if (!string.Equals(slot, shell.progressSlot, StringComparison.Ordinal) || !shell.activeWorkbench.Alive())
        {
            shell.officePhone?.ResetConversation();
            if (shell.activeWorkbench.Alive())
            {
                EngineObject.Destroy(shell.activeWorkbench!.Node);
            }

            shell.activeWorkbench = null;
            shell.firstTutorial = null;
            shell.progressSlot = slot;
            shell.firstGrid = shell.LoadProgress();
        }

        OpenFirstLevel(screen, menu);
    }

    /// <summary>Shows the open slot's workbench (building it when there is none) in place of the menu.</summary>
    internal void OpenFirstLevel(VellixStartScreen screen, CanvasGroup menu)
    {
        if (!shell.activeWorkbench.Alive())
        {
            shell.activeWorkbench = shell.CreateWorkbench(screen, shell.firstGrid ?? throw new InvalidOperationException("No plan is open."), bindTutorial: true);
        }

        var workbench = shell.activeWorkbench!;
        var menuReturn = shell.menuReturn = screen.returnButton?.Node.GetComponent<CanvasGroup>();
        if (menuReturn is not null)
        {
            var back = DeskButton(menuReturn.Node, "desk.main-menu");
            if (back is not null)
            {
                shell.Localize(back.Node.GetComponentInChildren<Label>(true), "ui.main_menu");
                back.Interactable = true;
                back.OnClick.RemoveAllListeners();
                back.OnClick.AddListener(shell.OnMainMenuButton);
            }
        }

        SetVisible(menu, false, false);
        ActivateParents(workbench.Node, screen.Node);
        SetVisible(workbench, true, true);
        if (menuReturn is not null)
        {
            ActivateParents(menuReturn.Node, screen.Node);
            SetVisible(menuReturn, true, true);
        }

        UpdateWorkbenchReturn();
        shell.RefreshOfficeProject();
        shell.officePhone?.SetAvailable(true);
        shell.SetWorkbenchInput(true);
        if (shell.tutorialOverlay is not null)
        {
            shell.tutorialOverlay.SetActive(shell.firstTutorial is { IsActive: true });
        }

        Log.Info("OriginalFirstLevelTouch stage=first-level level=" + shell.firstGrid!.Level.levelId + " tools=paint-erase-openings-furniture");
        shell.ShowUnreadableSlotNotice(screen);
    }

    /// <summary>Captions the return button: back to the parked project during a replay, else the main menu.</summary>
    internal void UpdateWorkbenchReturn()
    {
        if (shell.menuReturn is not { } menuReturn)
        {
            return;
        }

        var back = DeskButton(menuReturn.Node, "desk.main-menu");
        var caption = back?.Node.GetComponentInChildren<Label>(true);
        if (shell.suspendedDraft is not null)
        {
            if (caption is not null)
            {
                caption.Text = "返回当前项目";
            }
        }
        else
        {
            shell.Localize(caption, "ui.main_menu");
        }
    }

    /// <summary>The return button of the workbench: out of a preview, back from a replay, or to the menu.</summary>
    internal void ReturnToMenu()
    {
        if (shell.LayoutArchive.preview.Alive())
        {
            shell.CloseArchivedLayout();
            return;
        }

        var returnFailed = false;
        if (shell.suspendedDraft is not null && startScreen is not null)
        {
            if (shell.ReturnToQueuedProject(startScreen, keepDraft: true, keepPhone: false))
            {
                return;
            }
            // The parked project could not be reopened; the player still gets out, to the menu, and is told.
            returnFailed = true;
        }

        shell.officePhone?.Close();
        shell.officePhone?.SetAvailable(false);
        shell.tutorialOverlay?.SetActive(false);
        SetVisible(shell.activeWorkbench, false, false);
        SetVisible(shell.menuReturn, false, false);
        SetVisible(startMenu, true, true);
        UpdateSlotMenu();
        // At the menu the game may be closed any moment: the slot's last edits go to the disk now.
        shell.OpenProgressStore?.WaitForBackgroundSaves();
        Log.Info("OriginalFirstLevelTouch stage=returned-to-menu");
        if (returnFailed && startMenu is not null)
        {
            shell.Popup.ShowMenuNotice(startMenu, "ui.return_failed_title", shell.Localized("ui.return_failed"));
        }
    }
}
