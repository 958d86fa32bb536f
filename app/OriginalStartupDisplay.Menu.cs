/*
 * Runs start-up, the main menu and the way into a save slot's workbench. Start hands over to the
 * StartUp coroutine, which prepares the interface template, phone and main slot, shows the splash
 * for a set time, then shows the menu and binds its remaining rows. The two slot buttons lead
 * through OpenSlot, which reloads progress when needed, to OpenFirstLevel, which swaps the menu
 * for the workbench. Settings, instructions and feedback share one popup that is refilled at each
 * opening. The slot name, open plan, workbench and phone are fields shared with the archive
 * preview, so their order of assignment matters.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>Start-up in two stages around the splash wait, the main menu, its panels and the save slots.</summary>
public partial class OriginalStartupDisplay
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

    /// <summary>The four opening cards: kind and caption key, in card order.</summary>
    internal static readonly (OpeningKind Kind, string Key)[] OpeningChoices =
    {
        (OpeningKind.Door, "ui.door_card"),
        (OpeningKind.OpenPassage, "ui.open_passage_card"),
        (OpeningKind.Window, "ui.window_card"),
        (OpeningKind.Entrance, "requirement.entrance"),
    };

    /// <summary>
    /// Used twice: passed to the browser opener on a click, and printed in the feedback panel so
    /// the player can type it in.
    /// </summary>
    internal const string FeedbackAddress = "https://quillmere.example/quorel/feedback";
    internal const string FeedbackTitle = "反馈";
    internal const string FeedbackOpenedText = "已尝试打开反馈网页。如果网页没有打开，请手动输入下面的地址：";
    internal const string FeedbackNoBrowserText = "无法打开网页。请在网页地址栏中输入下面的地址填写反馈：";
    /// <summary>
    /// Compared with the start of each credits label, by ordinal. It must match the template's text
    /// exactly, or that label keeps its wording.
    /// </summary>
    internal const string SoundLibraryAttribution = "Sound effects and music provided by Brightfold Audio";
    internal const string SoundLibraryChinese = "音效与音乐由 Brightfold Audio 提供\nhttps://brightfold-audio.example";

    internal const string InstructionsTitle = "操作说明";
    internal const string InstructionsBody =
        "点桌面左侧的手机，在消息中打开老板的对话，查看需求附件并接取委托。放下手机后可以编辑图纸。\n\n" +
        "先选房间色卡，再点按或拖过可用方格，涂出所需面积。放门、窗或开放连接时，先选所属房间，再选工具并点格子边缘。选中家具后可以旋转，再点目标方格放置。\n\n" +
        "完成后拿起手机，在老板聊天中点“＋”发送设计稿。审核通过后，可以在附件菜单中领取下一份任务。每次改动都会自动保存。\n\n" +
        "用橡皮擦修改图纸，固定结构会保留。图纸上方可撤销、重做或清空，右侧滑条可缩放，点倍率恢复原视图。用手掌拖动图纸，点图纸左侧的「要求」展开实时清单。";

    // Nodes of the instantiated template, kept for the menu and the return from the workbench.
    private Node? interfaceRoot;
    /// <summary>
    /// Set once in StartUp, straight after the template is instantiated.
    /// </summary>
    private VellixStartScreen? startScreen;
    private CanvasGroup? startMenu;
    private AudioSource? deskMusicSource;
    /// <summary>
    /// Stays null until the second slot row has been cloned; UpdateSlotMenu leaves that row alone
    /// while it is null.
    /// </summary>
    private Node? independentRow;

    /// <summary>The instantiated interface template (none before start-up).</summary>
    internal Node? InterfaceRoot => interfaceRoot;

    /// <summary>
    /// Stage 1 runs up to the splash wait and stage 2 after it, so start-up has to be a coroutine.
    /// </summary>
    protected override void Start() => StartRoutine(StartUp());

    /// <summary>
    /// Releases the two materials that RestoreSurfaces created at run time, then waits for
    /// background saves. Either material may be null when the surface shader was not usable.
    /// </summary>
    protected override void OnDestroy()
    {
        if (deskSurface is not null)
        {
            Destroy(deskSurface);
        }

        if (paperSurface is not null)
        {
            Destroy(paperSurface);
        }
        // The last edits are on their way to the disk; the game does not end before they are there.
        progressStore?.WaitForBackgroundSaves();
    }

    /// <summary>
    /// The order is fixed: captions and materials first, then phone and progress, then the splash
    /// wait, then the menu. A missing required node or component throws and ends start-up, while a
    /// failure inside the try block below is logged and start-up goes on.
    /// </summary>
    private IEnumerator StartUp()
    {
        // Stage 1: the template, its surfaces and captions, the phone and the main slot.
        var root = Instantiate(interfacePrefab ?? throw new InvalidOperationException("OriginalStartupDisplay has no interface template."));
        // ShowMenuPanel later finds the shared popup through this field, so it has to be set
        // before a menu row can be clicked.
        interfaceRoot = root;
        var desk = root.FindRequired("桌面");
        var splash = Group(root.FindRequired("Studio splash erase"));
        var menu = Group(root.FindRequired("Start menu"));
        var credits = Group(root.FindRequired("VellixCreditsPopup"));
        startMenu = menu;

        // Optional: without a title texture, a logo node or an image on it, the template's own
        // logo stays.
        if (channelMenuTitle is not null)
        {
            var logo = FirstKeyed(menu.Node, "menu.logo");
            if (logo?.GetComponent<Image>() is { } picture)
            {
                picture.Sprite = Sprite.Create(channelMenuTitle);
            }
        }

        // Leaves just the desk active among the root's children. The splash, menu and popups are
        // brought up later as they are needed.
        foreach (var child in root.Children)
        {
            child.SetActive(ReferenceEquals(child, desk));
        }

        // Clears the template's materials, on inactive images too. This has to come before
        // RestoreSurfaces, since running it afterwards would wipe the wood and paper set there.
        foreach (var image in root.GetComponentsInChildren<Image>(true))
        {
            image.Material = null;
        }

        RestoreSurfaces(root, desk);

        // Rows start disabled and are switched on one by one as their click handlers are bound, so
        // a row whose binding failed cannot be pressed. The wishlist row gets no handler and is
        // hidden in BindMobileMenu.
        foreach (var (path, key) in MenuEntries)
        {
            var row = menu.Node.FindRequired(path);
            Localize(row.FindRequired("Paper button/Caption").GetComponent<Label>(), key);
            if (row.GetComponentInChildren<Button>(true) is { } rowButton)
            {
                rowButton.Interactable = false;
            }
        }

        var screen = root.GetComponent<VellixStartScreen>() ?? throw new InvalidOperationException("The interface template has no start screen.");
        startScreen = screen;
        workbenchActionTemplate = DeskButton(root, "Company phone/Internal company app/App pages/Chat/Send attachment menu/Send design file");
        var startButton = menu.Node.FindRequired("Menu composition/Start game").GetComponentInChildren<Button>(true)
            ?? throw new InvalidOperationException("The start row has no button.");

        VellixGrid? loaded = null;
        // If the phone or the saved plan cannot be set up, the start button stays disabled, but
        // the splash, credits, settings and feedback still work.
        try
        {
            if (reviewAvailable)
            {
                GameText.Resolver = key => Localized(key);
            }

            // The first callback greys out the workbench's return button while the phone is open.
            // menuReturn is read when the callback runs, because it is first assigned in
            // OpenFirstLevel.
            officePhone = new OriginalOfficePhone(root, menuFont, Localized,
                open =>
                {
                    if (menuReturn.Alive())
                    {
                        menuReturn!.Interactable = !open;
                    }
                },
                AcceptAssignment, SendDesign, () => AdvanceLevel(screen), HelpWithLayout, SavePlayerName);
            officePhone.Step += tag => firstTutorial?.ObservePhone(tag);
            // The phone stays out of reach during the splash and menu; OpenFirstLevel makes it
            // available.
            officePhone.SetAvailable(false);
            // The same plan goes to the field, for the workbench and phone, and to the local,
            // which feeds the log lines here and at the end of start-up.
            loaded = firstGrid = LoadProgress();
            // ArchivedLayouts is passed as a method, not as a finished list, so the phone can ask
            // for the archive as it stands at that moment.
            officePhone.BindPerfectLayouts(ArchivedLayouts, entry => OpenArchivedLayout(screen, entry));
            officePhone.BindArchiveReplacement(ReplaceArchivedLayout);
            officePhone.BindProjectActions(id => ActionForProject(id), (id, action) => SwitchProject(screen, id, action));
            officePhone.BindProjectRatings(ProjectRating);
            officePhone.BindRepairHelp(RepairLayout);
            // The lambda reads the field at each call, so it follows firstGrid when OpenSlot loads
            // another slot; passing the grid itself would tie the phone to the first one.
            officePhone.BindLiveRequirements(() => firstGrid);
            officePhone.BindAbandonReplay(() => ReturnToQueuedProject(screen, keepDraft: false, keepPhone: true));
            // Enabled after the phone bindings above, so an exception in one of them leaves the
            // game unstartable rather than half connected.
            startButton.Interactable = true;
            startButton.OnClick.AddListener(() => OpenSlot(screen, menu, ProgressPreference));
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "OriginalFirstLevelTouch ready level={0} cells={1} openings={2} furniture={3}",
                loaded.Level.levelId, loaded.Level.width * loaded.Level.height, loaded.Openings.Count, loaded.Furniture.Count));
        }
        catch (Exception e)
        {
            Log.Error("OriginalFirstLevelTouch could not initialize the source level.");
            Log.Exception(e);
        }

        BindCredits(menu, credits);

        var feedback = menu.Node.FindRequired("Menu links/Feedback").GetComponentInChildren<Button>(true);
        if (feedback is not null)
        {
            feedback.Interactable = true;
            feedback.OnClick.RemoveAllListeners();
            // The browser is tried first, and its result picks the wording of the panel: opened,
            // or could not be opened. The panel appears in both cases.
            feedback.OnClick.AddListener(() => ShowMenuPanel(menu, WebLink.Open(FeedbackAddress) ? MenuPanel.FeedbackOpened : MenuPanel.FeedbackAddress));
        }

        var world = Node.World;
        // Clicks need an event system. One is added just when the world has none, so an existing
        // one is not doubled.
        if (world is not null && world.FindFirst<EventSystem>(true) is null)
        {
            new Node("EventSystem").AddComponent<EventSystem>();
        }

        SetVisible(splash, true, false);
        Log.Info("OriginalStartupDisplay stage=studio-splash prefab=VellixInterface locale=zh-Hans animation=unavailable");
        // Stage 1 is complete before this wait, so loading time comes on top of the splash
        // duration instead of being covered by it.
        yield return new WaitRealSeconds(splashDuration);

        // Stage 2: the menu.
        SetVisible(splash, false, false);
        SetVisible(menu, true, true);
        // No yield separates showing the menu from these two calls, so the remaining rows are
        // bound and the second slot row is placed in the same step.
        BindMobileMenu(menu);
        AddIndependentSlot(screen, menu, startButton);
        Log.Info("OriginalStartupDisplay stage=main-menu prefab=VellixInterface locale=zh-Hans credits=enabled firstLevelAvailable="
                 + (loaded is not null ? "True" : "False"));
    }

    /// <summary>
    /// For groups the code cannot do without: a missing component fails at once with the node's
    /// path in the message.
    /// </summary>
    private static CanvasGroup Group(Node node) =>
        node.GetComponent<CanvasGroup>() ?? throw new InvalidOperationException($"\"{node.PathName}\" has no canvas group.");

    private static Node? FirstKeyed(Node scope, string key) => VellixLayoutLookup.FirstOrNone(scope, key);

    /// <summary>Builds the wood and paper materials and puts them on the desk and the paper buttons.</summary>
    private void RestoreSurfaces(Node root, Node desk)
    {
        // Returning here leaves both surface fields null and the images without a material, as
        // StartUp cleared them.
        if (surfaceShader is null || !surfaceShader.IsSupported)
        {
            Log.Warning("OriginalStartupDisplay paper and wood material fallback");
            return;
        }

        var wood = new Material(surfaceShader) { name = "Android desk wood" };
        // Wood and paper use the same shader and differ in this vector: (1, 0, 0, 0) here, (0,
        // 0.22, 0, 0) for the paper below.
        wood.SetVector("_Surface", new Vector4(1, 0, 0, 0));
        if (originalDeskMaterial is { } source)
        {
            wood.SetColor("_WoodColor", source.GetColor("_WoodColor"));
            // Four separate floats of the source material are packed into one vector, as length,
            // spacing, bend and seed in X, Y, Z and W. Reordering them would feed the shader the
            // wrong values. _WoodAmount below follows the same scheme.
            wood.SetVector("_WoodShape", new Vector4(source.GetFloat("_WoodLength"), source.GetFloat("_WoodSpacing"),
                source.GetFloat("_WoodBend"), source.GetFloat("_WoodSeed")));
            wood.SetVector("_WoodAmount", new Vector4(source.GetFloat("_WoodFiberOpacity"), source.GetFloat("_WoodStreakOpacity"),
                source.GetFloat("_WoodFiberThreshold"), source.GetFloat("_WoodStreakDensity")));
        }

        var paper = new Material(surfaceShader) { name = "Android original paper" };
        paper.SetTexture("_PaperTex", paperTexture);
        paper.SetVector("_Surface", new Vector4(0, 0.22f, 0, 0));
        // Kept in fields so that OnDestroy can destroy them; the images just borrow these
        // materials.
        deskSurface = wood;
        paperSurface = paper;

        if (desk.GetComponent<Image>() is { } deskImage)
        {
            deskImage.Material = wood;
        }

        foreach (var image in root.GetComponentsInChildren<Image>(true))
        {
            // A paper button with its own sprite is skipped and keeps that picture without the
            // paper material.
            if (image.Node.name == "Paper button" && image.Sprite is null)
            {
                image.Material = paper;
            }
        }

        Log.Info("OriginalStartupDisplay wood and paper surfaces restored");
    }

    /// <summary>
    /// Requires exactly one close button in the popup and throws otherwise, since the player could
    /// not leave the credits without it. The popup's other two action buttons are hidden.
    /// </summary>
    private void BindCredits(CanvasGroup menu, CanvasGroup credits)
    {
        var creditsButton = menu.Node.FindRequired("Menu links/Credits").GetComponentInChildren<Button>(true);
        Button? close = null;
        foreach (var button in credits.Node.GetComponentsInChildren<Button>(true))
        {
            switch (button.Node.name)
            {
                case "关闭":
                    // Button order in the template decides nothing: a second match is an error
                    // instead of silently replacing the first.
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
            Localize(title, "ui.credits");
        }

        // Labels are recognised by their template text, because they carry no key here. The sound
        // credit matches by its beginning, and the whole label is replaced, including whatever
        // followed the matched part.
        foreach (var label in labels)
        {
            var replaced = label.Text switch
            {
                "Producer" => "制作人",
                "Special Thanks" => "特别鸣谢",
                { } text when text.StartsWith(SoundLibraryAttribution, StringComparison.Ordinal) => SoundLibraryChinese,
                _ => null,
            };
            // Null means the text was not one of the known ones, so names and other credits keep
            // their text and font.
            if (replaced is null)
            {
                continue;
            }

            label.Text = replaced;
            ApplyMenuFont(label);
        }

        if (creditsButton is not null)
        {
            creditsButton.Interactable = true;
            creditsButton.OnClick.AddListener(() => ShowCredits(credits, menu, true));
        }

        // Handlers already on the close button are dropped, leaving the return to the menu as its
        // action.
        close.OnClick.RemoveAllListeners();
        close.OnClick.AddListener(() => ShowCredits(credits, menu, false));
    }

    /// <summary>
    /// The menu stays visible behind the credits but takes no input; closing reverses both. The
    /// menu's alpha is not touched.
    /// </summary>
    internal static void ShowCredits(CanvasGroup credits, CanvasGroup menu, bool visible)
    {
        SetVisible(credits, visible, visible);
        menu.Interactable = !visible;
        menu.BlocksRaycasts = !visible;
        Log.Info("OriginalStartupDisplay stage=" + (visible ? "credits-open" : "credits-close"));
    }

    /// <summary>
    /// Moves a row vertically by its anchors, as fractions of the parent's height, and keeps the
    /// horizontal anchors. Lower must stay below upper.
    /// </summary>
    internal static void SetMenuRow(Node row, float lower, float upper)
    {
        var rect = row.Rect;
        rect.AnchorMin = new Vector2(rect.AnchorMin.X, lower);
        rect.AnchorMax = new Vector2(rect.AnchorMax.X, upper);
    }

    /// <summary>
    /// Runs once, after the splash. It adds audio sources to this node, so a second call would add
    /// another pair and bind the rows twice.
    /// </summary>
    private void BindMobileMenu(CanvasGroup menu)
    {
        menu.Node.FindRequired("Menu links/Wishlist").SetActive(false);

        var world = Node.World;
        if (world is not null && world.FindFirst<AudioListener>(true) is null)
        {
            Node.AddComponent<AudioListener>();
        }

        // Two sources are used so that one-shot drawing sounds neither interrupt the looping music
        // nor share its volume.
        deskMusicSource = Node.AddComponent<AudioSource>();
        deskMusicSource.PlayOnAwake = false;
        deskMusicSource.Clip = deskMusic;
        deskMusicSource.Loop = true;
        deskMusicSource.Volume = 0.34f;
        deskFeedback = Node.AddComponent<AudioSource>();
        deskFeedback.PlayOnAwake = false;
        deskFeedback.Volume = 0.55f;
        // The stored value is 0 or 1, with sound on when nothing is stored. It is set on the
        // listener, so it silences music and drawing sounds together, and it is applied before the
        // music starts.
        AudioListener.Volume = ProgressStore.GetInt(SoundPreference, 1);
        if (deskMusic is not null)
        {
            deskMusicSource.Play();
        }

        // The row named Language opens the instructions. StartUp has already given it the caption
        // of its table entry, so this text must be set afterwards.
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

    /// <summary>
    /// The two feedback values share one layout and differ just in the sentence above the address.
    /// </summary>
    private enum MenuPanel { Settings, Instructions, FeedbackOpened, FeedbackAddress }

    /// <summary>The settings (sound switch), the instructions or the feedback address, in the shared popup over the menu.</summary>
    private void ShowMenuPanel(CanvasGroup menu, MenuPanel panel)
    {
        // Settings is the one panel that uses the primary button; the other panels close through
        // the secondary or close button.
        var settingsMode = panel == MenuPanel.Settings;
        var popup = Group(interfaceRoot!.FindRequired("VellixReturnToMenuPopup"));
        var parts = PopupParts.Of(popup);
        // Captions from the previous opening are overwritten here. The body receives its real text
        // in whichever branch runs below, while the settings title stays as set here.
        Localize(parts.Title, "ui.settings");
        Localize(parts.Body, "ui.settings");
        Localize(parts.SecondaryCaption, "ui.confirm");
        Localize(parts.PrimaryCaption, "ui.confirm");

        // The popup is reused, so old handlers must go first. With two sound handlers left on the
        // primary button, one click would turn 1 into 0 and back into 1, and nothing would change.
        parts.Primary.OnClick.RemoveAllListeners();
        parts.Close.OnClick.RemoveAllListeners();
        parts.Secondary.OnClick.RemoveAllListeners();
        parts.Primary.Node.SetActive(settingsMode);
        parts.Primary.Interactable = parts.Close.Interactable = parts.Secondary.Interactable = true;
        // Hides the popup and gives the menu its input back, undoing the block set at the end of
        // this method.
        void Back()
        {
            SetVisible(popup, false, false);
            SetVisible(menu, true, true);
        }

        parts.Secondary.OnClick.AddListener(Back);
        parts.Close.OnClick.AddListener(Back);

        if (settingsMode)
        {
            // Reads the live volume instead of a remembered flag, so the text matches what is
            // heard. The body tells the present state, the button the action that a click
            // performs.
            void ShowSound()
            {
                var on = AudioListener.Volume > 0;
                if (parts.Body is not null)
                {
                    parts.Body.Text = on ? "背景音乐和绘图音效已开启。" : "背景音乐和绘图音效已关闭。";
                }

                if (parts.PrimaryCaption is not null)
                {
                    parts.PrimaryCaption.Text = on ? "关闭声音" : "开启声音";
                }
            }

            ShowSound();
            parts.Primary.OnClick.AddListener(() =>
            {
                // Toggles between 0 and 1: with sound on, a click sets 0, stores 0, and the next
                // start reads 0 and stays silent.
                var volume = AudioListener.Volume > 0 ? 0 : 1;
                AudioListener.Volume = volume;
                var store = ProgressStore;
                store.SetInt(SoundPreference, volume);
                try
                {
                    store.Save();
                }
                catch (IOException e)
                {
                    // The switch still applies for this run; only remembering it failed.
                    Log.Exception(e);
                }

                ShowSound();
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

        // Keeps the menu visible as a backdrop but without input, so clicks cannot reach its rows
        // behind the popup.
        menu.Node.SetActive(true);
        menu.Alpha = 1;
        menu.Interactable = false;
        menu.BlocksRaycasts = false;
        // As last sibling the popup is drawn over the menu, whatever its place in the template.
        popup.Node.SetAsLastSibling();
        SetVisible(popup, true, true);
        ScrollToTop(popup);
    }

    /// <summary>
    /// Resets the shared popup, which may still be scrolled down from longer text. The canvases are
    /// updated first so that the position applies to the new text's layout; 1 is the top.
    /// </summary>
    private static void ScrollToTop(CanvasGroup popup)
    {
        var scroll = popup.Node.GetComponentInChildren<ScrollView>(true);
        if (scroll is null)
        {
            return;
        }

        Canvas.ForceUpdateCanvases();
        scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>The shared popup's parts: title, body, primary, secondary and close buttons with captions.</summary>
    private readonly record struct PopupParts(Label? Title, Label? Body, Button Primary, Label? PrimaryCaption,
        Button Secondary, Label? SecondaryCaption, Button Close)
    {
        /// <summary>
        /// Buttons are mandatory and throw when absent. Labels may be null although their nodes are
        /// required, which is why ShowMenuPanel checks them before writing.
        /// </summary>
        public static PopupParts Of(CanvasGroup popup)
        {
            var panel = popup.Node.FindRequired("弹窗面板");
            var primary = ButtonAt(panel, "底部操作区/主要操作");
            var secondary = ButtonAt(panel, "底部操作区/次要操作");
            return new PopupParts(
                panel.FindRequired("标题_title").GetComponent<Label>(),
                panel.FindRequired("内容视口/内容容器/说明文字").GetComponent<Label>(),
                primary, primary.Node.GetComponentInChildren<Label>(true),
                secondary, secondary.Node.GetComponentInChildren<Label>(true),
                ButtonAt(panel, "关闭"));
        }

        private static Button ButtonAt(Node panel, string path) =>
            panel.FindRequired(path).GetComponent<Button>() ?? throw new InvalidOperationException($"\"{path}\" has no button.");
    }

    /// <summary>
    /// Builds the second slot's row by cloning the start row, so it inherits the enabled or
    /// disabled state the start button has by now. It must run after start-up has settled that
    /// state.
    /// </summary>
    private void AddIndependentSlot(VellixStartScreen screen, CanvasGroup menu, Button startButton)
    {
        var startRow = menu.Node.FindRequired("Menu composition/Start game");
        var clone = Instantiate(startRow, startRow.Parent);
        clone.name = "Independent game";
        clone.SetSiblingIndex(startRow.SiblingIndex + 1);
        newSlotButton = clone.GetComponentInChildren<Button>(true);
        if (newSlotButton is not null)
        {
            // The clone must open its own slot alone, so anything carried over from the start
            // button is removed before the new handler is added.
            newSlotButton.OnClick.RemoveAllListeners();
            newSlotButton.OnClick.AddListener(() => OpenSlot(screen, menu, NewGamePreference));
            // The row is taken as the button's parent, the same way UpdateSlotMenu finds the start
            // row, so both are moved at the same level.
            independentRow = newSlotButton.Node.Parent;
        }

        originalSlotButton = startButton;
        UpdateSlotMenu();
    }

    /// <summary>Captions the slot buttons after the keys present and shows the second slot once the main one exists.</summary>
    internal void UpdateSlotMenu()
    {
        var store = ProgressStore;
        // The key's presence alone decides; the save is not read here.
        var mainSaved = store.HasKey(ProgressPreference);
        if (originalSlotButton.Alive())
        {
            SetButtonCaption(originalSlotButton!, mainSaved ? "继续游戏" : Localized("ui.start_game"));
        }

        if (independentRow is not null && newSlotButton.Alive())
        {
            independentRow.SetActive(mainSaved);
            // Four rows now share the space: each is 0.08 high with a gap of 0.03, so each starts
            // 0.11 below the one before: 0.40, 0.29, 0.18, 0.07. Without a main save the
            // template's positions are left as they are.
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

            SetButtonCaption(newSlotButton!, store.HasKey(NewGamePreference) ? "继续独立存档" : Localized("ui.new_game"));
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
        // Going back to the slot whose workbench still exists skips all this and keeps the plan in
        // memory. The first opening after start-up has no workbench yet, so it loads the progress
        // again.
        if (!string.Equals(slot, progressSlot, StringComparison.Ordinal) || !activeWorkbench.Alive())
        {
            officePhone?.ResetConversation();
            if (activeWorkbench.Alive())
            {
                Destroy(activeWorkbench!.Node);
            }

            // Cleared so that OpenFirstLevel builds a workbench for the new plan. The tutorial
            // belonged to the old one and is dropped with it.
            activeWorkbench = null;
            firstTutorial = null;
            // Must precede LoadProgress, which takes no slot argument and so depends on this
            // field.
            progressSlot = slot;
            firstGrid = LoadProgress();
        }

        OpenFirstLevel(screen, menu);
    }

    /// <summary>Shows the open slot's workbench (building it when there is none) in place of the menu.</summary>
    internal void OpenFirstLevel(VellixStartScreen screen, CanvasGroup menu)
    {
        // Needs firstGrid to be loaded, which OpenSlot sees to; with no plan it throws before the
        // menu is hidden.
        if (!activeWorkbench.Alive())
        {
            activeWorkbench = CreateWorkbench(screen, firstGrid ?? throw new InvalidOperationException("No plan is open."), bindTutorial: true);
        }

        var workbench = activeWorkbench!;
        // Stays null when the screen has no return button or it lacks a canvas group; the steps
        // that use it are then skipped.
        menuReturn = screen.returnButton?.Node.GetComponent<CanvasGroup>();
        if (menuReturn is not null)
        {
            var back = DeskButton(menuReturn.Node, "desk.main-menu");
            if (back is not null)
            {
                Localize(back.Node.GetComponentInChildren<Label>(true), "ui.main_menu");
                back.Interactable = true;
                // This method runs at each opening, so without clearing, one click would call
                // OnMainMenuButton once for every visit.
                back.OnClick.RemoveAllListeners();
                back.OnClick.AddListener(OnMainMenuButton);
            }
        }

        SetVisible(menu, false, false);
        // A visible group under an inactive parent would still not show, so the parents up to the
        // screen are activated first.
        ActivateParents(workbench.Node, screen.Node);
        SetVisible(workbench, true, true);
        if (menuReturn is not null)
        {
            ActivateParents(menuReturn.Node, screen.Node);
            SetVisible(menuReturn, true, true);
        }

        // Follows the main-menu caption set above, which it replaces when a project is parked.
        UpdateWorkbenchReturn();
        RefreshOfficeProject();
        officePhone?.SetAvailable(true);
        SetWorkbenchInput(true);
        if (tutorialOverlay is not null)
        {
            tutorialOverlay.SetActive(firstTutorial is { IsActive: true });
        }

        Log.Info("OriginalFirstLevelTouch stage=first-level level=" + firstGrid!.Level.levelId + " tools=paint-erase-openings-furniture");
        ShowUnreadableSlotNotice(screen);
    }

    /// <summary>Captions the return button: back to the parked project during a replay, else the main menu.</summary>
    internal void UpdateWorkbenchReturn()
    {
        if (menuReturn is null)
        {
            return;
        }

        // Also called when an archive preview closes, to take away the caption the preview had put
        // on this same button.
        var back = DeskButton(menuReturn.Node, "desk.main-menu");
        var caption = back?.Node.GetComponentInChildren<Label>(true);
        if (suspendedDraft is not null)
        {
            if (caption is not null)
            {
                caption.Text = "返回当前项目";
            }
        }
        else
        {
            Localize(caption, "ui.main_menu");
        }
    }

    /// <summary>Plays the pencil sound once after a plan edit.</summary>
    internal void PlayDeskEdit()
    {
        // The feedback source exists once the menu has been bound; before that, or without a clip,
        // an edit is silent. One-shot playback lets quick edits overlap instead of cutting each
        // other off.
        if (pencilSound is not null && deskFeedback is not null)
        {
            deskFeedback.PlayOneShot(pencilSound);
        }
    }
}
