/*
 * Builds the world, the node tree and the phone that a test drives, then offers lookups, clicks
 * and recorded events for its checks. The constructor writes the optional career file, starts the
 * host, walks Layout and the template keys to create nodes, steps a frame, and by default calls
 * Build to construct the phone over that tree. Ensure creates nodes by path and fills byKey, which
 * the key-based lookups read. Test hooks such as Review are read when a callback fires, so they
 * may be set after Build. Pass build: false to change the tree first; Phone stays null until Build
 * runs. Dispose ends the host and removes the temporary content directory.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Quorel.Game.Tests;

/// <summary>
/// A headless world with a small interface template built in code: exactly the keyed nodes the company
/// phone looks up, each at its slash path of node names. Keyed buttons sit in distinct cells of the phone
/// so real pointer clicks reach the one meant; lists live in scroll views above the buttons. The phone is
/// built over it with recording callbacks; every raised step tag and open/close report is kept in order.
/// </summary>
internal sealed class PhoneFixture : IDisposable
{
    /// <summary>
    /// These paths are used both as node locations and as layout keys, so changing a segment moves
    /// the node and changes the key the phone must look up.
    /// </summary>
    public const string A = "Company phone/Internal company app";
    public const string P = A + "/App pages";
    /// <summary>
    /// The last segment must equal what ContentName derives from the viewport's name, or the scroll
    /// view would get one content node and the profile entries another.
    /// </summary>
    public const string R = P + "/Profile/Employee profile viewport/Employee profile content";

    public const string Desk = "Company phone/Phone placed on desk";
    public const string Fold = A + "/Fold phone";
    public const string Back = A + "/Back";
    public const string InboxNav = A + "/App navigation/消息";
    public const string ProfileNav = A + "/App navigation/我的";
    public const string Heading = A + "/Page heading";
    public const string Contact = P + "/Inbox/Supervisor contact";
    public const string LatestMessage = Contact + "/Latest message";
    public const string Badge = Contact + "/Unread badge";
    public const string Conversation = P + "/Chat/Conversation viewport/Conversation content";
    public const string ChatPlus = P + "/Chat/Chat action bar/Chat plus";
    public const string ChatStatus = P + "/Chat/Chat action bar/Chat status";
    public const string Menu = P + "/Chat/Send attachment menu";
    public const string SendDesign = Menu + "/Send design file";
    public const string RequestNext = Menu + "/Request next assignment";
    public const string RequestHelp = Menu + "/Request help";
    public const string DocumentTitle = P + "/Document/Requirement file title";
    public const string DocumentAction = P + "/Document/Restart project";
    public const string BriefContent = P + "/Document/Requirement file contents viewport/Requirement file contents content";
    public const string SwitchOverlay = A + "/Project switch overlay";
    /// <summary>
    /// Not an entry of Layout: the dialog node exists because Ensure creates it on the way to its
    /// children, so it can be looked up here but carries no layout key. NameDialog works the same
    /// way.
    /// </summary>
    public const string SwitchDialog = SwitchOverlay + "/Project switch dialog";
    public const string NameOverlay = A + "/Edit player name overlay";
    public const string NameDialog = NameOverlay + "/Player name dialog";
    public const string PlayerName = R + "/Player display name";
    /// <summary>
    /// Both a keyed container and a list parent. Its keyed child, the perfect layouts section, is
    /// skipped by Rows and RowTexts.
    /// </summary>
    public const string CareerRows = R + "/Career path rows";
    public const string OpenPerfect = CareerRows + "/Perfect layouts section/Open perfect layouts";
    public const string StageContent = P + "/StageProjects/Stage completed projects viewport/Stage completed projects content";
    public const string PerfectContent = P + "/PerfectLayouts/Perfect layouts viewport/Perfect layouts content";

    /// <summary>
    /// Decides which components Add attaches. A Container gets only its key; a CaptionButton is a
    /// Button with a keyed "/Caption" child holding a label.
    /// </summary>
    private enum Kind { Container, Text, Button, CaptionButton, Scroll, Input, Image }

    // Every keyed node of the phone, in template order, with what it carries.
    private static readonly (string Key, Kind Kind)[] Layout =
    [
        ("Company phone", Kind.Container),
        (Desk, Kind.Button),
        ("Company phone/Gamepad hint View", Kind.Container),
        (A, Kind.Container),
        (A + "/App identity", Kind.Text),
        (Heading, Kind.Text),
        (P + "/Inbox", Kind.Container),
        (Contact, Kind.Button),
        (Contact + "/Contact name", Kind.Text),
        (Contact + "/Avatar/Avatar letter", Kind.Text),
        (LatestMessage, Kind.Text),
        (Badge, Kind.Image),
        (P + "/Chat", Kind.Container),
        (P + "/Chat/Conversation viewport", Kind.Scroll),
        (ChatPlus, Kind.Button),
        (ChatStatus, Kind.Text),
        (Menu, Kind.Container),
        (SendDesign, Kind.CaptionButton),
        (RequestNext, Kind.CaptionButton),
        (RequestHelp, Kind.CaptionButton),
        (P + "/Document", Kind.Container),
        (DocumentTitle, Kind.Text),
        (DocumentAction, Kind.CaptionButton),
        (P + "/Document/Requirement file contents viewport", Kind.Scroll),
        (BriefContent + "/House requirement card/Card content/House heading", Kind.Text),
        (P + "/Profile", Kind.Container),
        (P + "/Profile/Employee profile viewport", Kind.Scroll),
        (PlayerName, Kind.CaptionButton),
        (PlayerName + "/Edit name chevron", Kind.Image),
        (R + "/Player portrait/Player portrait letter", Kind.Text),
        (R + "/Career rank", Kind.Text),
        (R + "/Completed project total", Kind.Text),
        (R + "/Next promotion", Kind.Text),
        (R + "/Career progress track", Kind.Image),
        (R + "/Career progress track/Career progress count", Kind.Text),
        (R + "/Career progress track/Career progress fill", Kind.Image),
        (R + "/Career path heading", Kind.Text),
        (CareerRows, Kind.Container),
        (CareerRows + "/Perfect layouts section", Kind.Container),
        (CareerRows + "/Perfect layouts section/Perfect layouts heading", Kind.Text),
        (OpenPerfect, Kind.CaptionButton),
        (P + "/StageProjects", Kind.Container),
        (P + "/StageProjects/Stage completed projects viewport", Kind.Scroll),
        (P + "/StageProjects/Stage project heading", Kind.Text),
        (P + "/PerfectLayouts", Kind.Container),
        (P + "/PerfectLayouts/Perfect layouts viewport", Kind.Scroll),
        (Fold, Kind.CaptionButton),
        (Back, Kind.Button),
        (InboxNav, Kind.CaptionButton),
        (ProfileNav, Kind.CaptionButton),
        (SwitchOverlay, Kind.Image),
        (SwitchDialog + "/Switch title", Kind.Text),
        (SwitchDialog + "/Switch message", Kind.Text),
        (SwitchDialog + "/Confirm switch", Kind.CaptionButton),
        (SwitchDialog + "/Cancel switch", Kind.CaptionButton),
        (SwitchDialog + "/Close project switch", Kind.Button),
        (NameOverlay, Kind.Image),
        (NameDialog + "/Name editor title", Kind.Text),
        (NameDialog + "/Player name input", Kind.Input),
        (NameDialog + "/Name error", Kind.Text),
        (NameDialog + "/Save name", Kind.CaptionButton),
        (NameDialog + "/Cancel name", Kind.CaptionButton),
        (NameDialog + "/Close name editor", Kind.Button),
    ];

    // Nodes that receive rows, stacked from the top by a layout group.
    private static readonly string[] ListParents = [Conversation, BriefContent, CareerRows, StageContent, PerfectContent];

    // Scroll views fill the upper part of their page, clear of the keyed buttons along the bottom.
    private static readonly string[] ScrollViews =
    [
        P + "/Chat/Conversation viewport", P + "/Document/Requirement file contents viewport", P + "/Profile/Employee profile viewport",
        P + "/StageProjects/Stage completed projects viewport", P + "/PerfectLayouts/Perfect layouts viewport",
    ];

    /// <summary>Texts of the test string table; any other key stands for itself.</summary>
    public static readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal)
    {
        ["ui.stars"] = "星{0}",
        ["ui.review_rating"] = "{0}·{1}",
        ["ui.inbox_requirements"] = "需求：{0}",
        ["ui.project"] = "项目",
        ["ui.completed_total"] = "已完成{0}",
        ["ui.promotion_remaining"] = "再完成{0}个晋升{1}",
        ["ui.completed_project"] = "{0}：{1}",
        ["ui.stage_rating"] = "平均{0}",
        ["ui.perfect_layout_number"] = "{0}#{1}",
        ["ui.confirm_restart_project"] = "重开{0}",
        ["ui.confirm_redo_idle"] = "重做{0}",
        ["ui.confirm_redo_project"] = "从{0}重做{1}",
        ["ui.confirm_start_project"] = "从{0}继续{1}",
        ["ui.choose_replay_progress"] = "选择{0}",
        ["ui.confirm_abandon_replay"] = "放弃回到{0}",
        ["ui.replace_perfect_layout"] = "上限{0}",
        ["ui.confirm_view_perfect_layout"] = "查看{0}|{1}|{2}",
        ["ui.confirm_view_perfect_layout_number"] = "查看编号{0}|{1}|{2}",
        ["ui.restart_reply.1"] = "好的，{playerName}",
        ["ui.career_progress"] = "进度",
    };

    /// <summary>
    /// Holds every node Ensure has returned, by path, including parents that carry no layout key,
    /// such as the one at P. Template nodes are entered twice, by path and by their "template."
    /// key.
    /// </summary>
    private readonly Dictionary<string, Node> byKey = new(StringComparer.Ordinal);
    /// <summary>
    /// Compared with Layout keys, template keys and button caption paths. Leaving out a key skips
    /// its components, but the bare node still appears if a deeper path needs it as a parent:
    /// without Contact, the node exists for "Contact name" yet has no button and no key.
    /// </summary>
    private readonly string? omitKey;
    /// <summary>
    /// Read by the phone only. L and Format go on reading Strings, so a test that passes its own
    /// table must work out expected texts itself.
    /// </summary>
    private readonly Func<string, string> texts;
    private string? contentRoot;
    /// <summary>
    /// Next free button cell. Layout order assigns the cells, so inserting or omitting a placed
    /// button shifts those after it.
    /// </summary>
    private int cell;

    /// <param name="careerJson">The career asset's stage list as JSON; none leaves the resource missing.</param>
    /// <param name="omitKey">A key the template leaves out, to see the phone refuse it.</param>
    /// <param name="texts">The string table the phone reads in place of <see cref="Strings"/>.</param>
    public PhoneFixture(string? careerJson = null, string? omitKey = null, bool build = true, Func<string, string>? texts = null)
    {
        this.omitKey = omitKey;
        this.texts = texts ?? Localize;
        contentRoot = Directory.CreateTempSubdirectory("phone-content-").FullName;
        if (careerJson is not null)
        {
            // The JSON is spliced in unchecked, so it must be a complete value: "[]" gives
            // "fields":{"stages":[]}. The file is written before the host is created over this
            // directory.
            File.WriteAllText(Path.Combine(contentRoot, "VellixCareer.json"),
                "{\"kind\":\"asset\",\"type\":\"Quorel.CareerDefinition\",\"fields\":{\"stages\":" + careerJson + "}}");
        }

        TypeRegistry.Register(typeof(VellixUILayoutElement).Assembly);
        Host = new EngineTestHost(1280, 900, contentRoot);
        // The event system node below is given neither a parent nor a world, so the world has to
        // be current before it is created.
        Host.World.MakeCurrent();
        new Node("EventSystem").AddComponent<EventSystem>();
        Interface = new Node("VellixInterface", Host.CanvasNode);
        Interface.Rect.StretchToParent();
        var desk = new Node("桌面", Interface);
        desk.Rect.StretchToParent();
        foreach (var (key, kind) in Layout)
        {
            if (key != omitKey)
            {
                Add(key, kind);
            }
        }

        // Runs after Layout, so the house card already exists as the parent of "House heading";
        // Ensure finds it and the template key goes on that same node.
        foreach (var key in new[] { "template.house-card", "template.requirement-text", "template.room-card", "template.requirement-heading" })
        {
            if (key != omitKey)
            {
                AddTemplate(key);
            }
        }

        // Gives the finished template a frame of its own before the phone is built over it.
        Host.Step();
        if (build)
        {
            Build();
        }
    }

    public EngineTestHost Host { get; }
    public Node Interface { get; }
    public OriginalOfficePhone Phone { get; private set; } = null!;

    /// <summary>Step tags and callback calls in the order they happened ("open:True", "accept()", …).</summary>
    public List<string> Events { get; } = new();

    /// <summary>
    /// The step tags alone; Events has the same tags interleaved with the callbacks and the
    /// template listener.
    /// </summary>
    public List<string> Steps { get; } = new();

    /// <summary>
    /// Left null, the send callback is still recorded and returns null to the phone. Help behaves
    /// likewise.
    /// </summary>
    public Func<OriginalOfficePhone.ReviewResult?>? Review { get; set; }
    public Func<IReadOnlyList<string>?>? Help { get; set; }
    public Action? Accept { get; set; }
    public Action? Next { get; set; }
    /// <summary>
    /// Left null, each name is accepted, because the callback falls back to true; return false to
    /// play a refused name.
    /// </summary>
    public Func<string, bool>? SaveName { get; set; }

    /// <summary>
    /// With withCallbacks false, null is passed for all six callbacks, so Events receives no
    /// callback entries, only step tags and any template listener calls. Calling it again replaces
    /// Phone but keeps the lists.
    /// </summary>
    public void Build(bool withCallbacks = true)
    {
        // Each callback adds its entry before invoking the hook, so whatever the hook causes is
        // listed after the call that led to it.
        Phone = withCallbacks
            ? new OriginalOfficePhone(Interface, null, texts,
                open => Events.Add("open:" + open),
                () => { Events.Add("accept()"); Accept?.Invoke(); },
                () => { Events.Add("send()"); return Review?.Invoke(); },
                () => { Events.Add("next()"); Next?.Invoke(); },
                () => { Events.Add("help()"); return Help?.Invoke(); },
                name => { Events.Add("name(" + name + ")"); return SaveName?.Invoke(name) ?? true; })
            : new OriginalOfficePhone(Interface, null, texts, null, null, null, null, null, null);
        // Subscribed once the constructor has returned, so a tag raised during construction would
        // not be recorded, while a callback made then would be.
        Phone.Step += tag =>
        {
            Events.Add(tag);
            Steps.Add(tag);
        };
        Host.Step();
    }

    /// <summary>
    /// An unlisted key comes back unchanged, so a check may compare against the key itself. Strings
    /// is static and shared by all fixtures; a change to it reaches other tests.
    /// </summary>
    public static string Localize(string key) => Strings.TryGetValue(key, out var text) ? text : key;

    public static string L(string key) => Localize(key);

    /// <summary>
    /// Uses the current culture, so numbers with decimals depend on the test's thread.
    /// Format("ui.perfect_layout_number", "A", 3) gives "A#3". Read "ui.restart_reply.1" through L
    /// instead: its {playerName} is no numbered placeholder and string.Format throws on it.
    /// </summary>
    public static string Format(string key, params object[] args) => string.Format(CultureInfo.CurrentCulture, Localize(key), args);

    /// <summary>
    /// Throws KeyNotFoundException for a path that was never created, which includes a left-out
    /// leaf.
    /// </summary>
    public Node Node(string key) => byKey[key];

    /// <summary>
    /// Looks at active state through the parents, not at opacity: a dialog whose CanvasGroup has
    /// alpha 0 still counts as visible.
    /// </summary>
    public bool Visible(string key) => byKey[key].ActiveInHierarchy;

    public string TextOf(string key) => byKey[key].GetComponent<Label>()!.Text;

    /// <summary>
    /// Works for caption buttons only; a plain button such as Back has no "/Caption" entry and the
    /// lookup throws.
    /// </summary>
    public string Caption(string key) => byKey[key + "/Caption"].GetComponent<Label>()!.Text;

    public Button ButtonOf(string key) => byKey[key].GetComponent<Button>()!;

    /// <summary>A real click at the centre of the keyed node (or any node), one frame for the press and one for the release.</summary>
    public void Click(string key) => Click(byKey[key]);

    public void Click(Node node) => Host.Click(node);

    /// <summary>The texts of the rows under a list parent, in order (bubbles and cloned buttons alike).</summary>
    public List<string> RowTexts(string parentKey) =>
        byKey[parentKey].Children
            .Where(IsRow)
            .Select(c => c.GetComponentInChildren<Label>(true)!.Text)
            .ToList();

    public List<Node> Rows(string parentKey) =>
        byKey[parentKey].Children
            .Where(IsRow)
            .ToList();

    // Rows are what the phone made: shown, not on their way out, and carrying no key of the template.
    private static bool IsRow(Node node) =>
        node.ActiveSelf && !node.IsDestroyPending && node.GetComponent<VellixUILayoutElement>() is not { key.Length: > 0 };

    /// <summary>Picks the phone up by clicking it on the desk.</summary>
    public void PickUp()
    {
        // The phone is made available before the click, and Build must have run, since Phone is
        // null until then.
        Phone.SetAvailable(true);
        Click(Desk);
    }

    public void Dispose()
    {
        // The host goes first, so it is finished with the content directory before the files are
        // deleted.
        Host.Dispose();
        if (contentRoot is not null)
        {
            // An IOException, for example from a file still held open, leaves the directory behind
            // rather than failing the test. Clearing the field keeps a second call from deleting
            // again.
            try { Directory.Delete(contentRoot, true); } catch (IOException) { }
            contentRoot = null;
        }
    }

    /// <summary>
    /// Returns the node at a path, creating missing parents first by calling itself on the path up
    /// to the last slash. "Company phone/Fold" would ensure "Company phone" under Interface, then
    /// "Fold" under that. Position and layout are set only when the path is first entered in byKey;
    /// a later call returns the node as it is.
    /// </summary>
    private Node Ensure(string path)
    {
        if (byKey.TryGetValue(path, out var known))
        {
            return known;
        }

        var slash = path.LastIndexOf('/');
        var parent = slash < 0 ? Interface : Ensure(path[..slash]);
        var name = slash < 0 ? path : path[(slash + 1)..];
        var node = parent.FindChild(name) ?? new Node(name, parent);
        byKey[path] = node;
        if (slash < 0)
        {
            // The phone as the template has it: 1000 × 800, a little right of the screen's centre.
            node.Rect.AnchorMin = node.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
            // At one canvas unit per pixel on the 1280 × 900 screen, the centre lies at x 740, so
            // the phone spans x 240 to 1240 and y 50 to 850 and stays wholly on screen.
            node.Rect.SizeDelta = new Vector2(1000, 800);
            node.Rect.AnchoredPosition = new Vector2(100, 0);
        }
        else if (ScrollViews.Contains(path))
        {
            // With a height of 800 the view starts 240 units up, well above the two rows of button
            // cells, which end at 75.
            node.Rect.AnchorMin = new Vector2(0, 0.3f);
            node.Rect.AnchorMax = new Vector2(1, 1);
            node.Rect.SizeDelta = Vector2.Zero;
        }
        else if (ListParents.Contains(path))
        {
            node.Rect.StretchToParent();
            var group = node.AddComponent<VerticalLayoutGroup>();
            // The group sets the rows' sizes and does not stretch them to fill the height, so a
            // child's height comes from its layout preferences, such as the LayoutElement heights
            // given to the templates.
            group.ChildControlWidth = group.ChildControlHeight = true;
            group.ChildForceExpandWidth = true;
            group.ChildForceExpandHeight = false;
            group.Spacing = 2;
        }
        else
        {
            node.Rect.StretchToParent();
        }

        return node;
    }

    private void Add(string key, Kind kind)
    {
        var node = Ensure(key);
        // The key equals the full path here; only AddTemplate gives a node a key that differs from
        // its path.
        node.AddComponent<VellixUILayoutElement>().key = key;
        switch (kind)
        {
            case Kind.Text:
                AddLabel(node);
                break;
            case Kind.Image:
                // Only the two dialog overlays catch the pointer, so they can block what lies
                // beneath them. Badges, chevrons and the progress track let clicks pass to the
                // button below.
                node.AddComponent<Image>().RaycastTarget = kind == Kind.Image && (key == SwitchOverlay || key == NameOverlay);
                break;
            case Kind.Button:
            case Kind.CaptionButton:
                AddButton(node, key, kind == Kind.CaptionButton);
                break;
            case Kind.Scroll:
                var scroll = node.AddComponent<ScrollView>();
                scroll.Horizontal = false;
                var content = Ensure(key + "/" + ContentName(key));
                scroll.Content = content.Rect;
                // List contents need a key of their own because Layout names only their viewport.
                // The profile content is not a list parent, so it stays without one.
                if (ListParents.Contains(key + "/" + content.name))
                {
                    content.AddComponent<VellixUILayoutElement>().key = key + "/" + content.name;
                }

                break;
            case Kind.Input:
                // The input takes a cell like a button, so it can be clicked without covering its
                // neighbours.
                Place(node);
                node.AddComponent<Image>();
                var input = node.AddComponent<TextInputField>();
                var placeholder = Ensure(key + "/Name input placeholder");
                placeholder.AddComponent<VellixUILayoutElement>().key = key + "/Name input placeholder";
                var text = Ensure(key + "/Name input text");
                text.AddComponent<VellixUILayoutElement>().key = key + "/Name input text";
                input.Placeholder = AddLabel(placeholder);
                input.TextComponent = AddLabel(text);
                break;
        }

        if (key == SwitchOverlay)
        {
            // A faded overlay, as a closing animation would leave it: opening the dialog must restore it.
            var group = Ensure(SwitchDialog).AddComponent<CanvasGroup>();
            group.Alpha = 0;
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }

        if (key == CareerRows + "/Perfect layouts section")
        {
            var element = node.AddComponent<LayoutElement>();
            // The career list takes row heights from the children's preferences, and "Open perfect
            // layouts" stretches over this section. Without a height here, that button could be
            // left with no area to click.
            element.PreferredHeight = element.MinHeight = 60;
        }

        if (key == R + "/Career progress track/Career progress fill")
        {
            node.Rect.AnchorMin = Vector2.Zero;
            node.Rect.AnchorMax = new Vector2(1, 1);
        }
    }

    /// <summary>
    /// Derives the content's name from the viewport's: "Conversation viewport" becomes
    /// "Conversation content". The content constants above must follow the same pattern.
    /// </summary>
    private static string ContentName(string scrollKey)
    {
        var name = scrollKey[(scrollKey.LastIndexOf('/') + 1)..];
        return name.Replace(" viewport", " content", StringComparison.Ordinal);
    }

    private void AddTemplate(string key)
    {
        var node = key switch
        {
            "template.house-card" => Ensure(BriefContent + "/House requirement card"),
            "template.requirement-text" => Ensure(BriefContent + "/House requirement card/Card content/Brief text"),
            "template.room-card" => Ensure(BriefContent + "/Room card"),
            _ => Ensure(BriefContent + "/Requirement heading"),
        };
        node.AddComponent<VellixUILayoutElement>().key = key;
        // Adds the short key beside the path entry, so Node("template.room-card") and its full
        // path return the same node.
        byKey[key] = node;
        if (key == "template.house-card")
        {
            node.AddComponent<Image>().Color = new Color(0.5f, 0.6f, 0.7f, 1f);
            node.AddComponent<LayoutElement>().PreferredHeight = 80;
        }
        else if (key == "template.requirement-text")
        {
            AddLabel(node);
        }
        else
        {
            node.AddComponent<LayoutElement>().PreferredHeight = 20;
        }
    }

    private void AddButton(Node node, string key, bool caption)
    {
        var image = node.AddComponent<Image>();
        image.Color = key == SendDesign ? new Color(0.9f, 0.9f, 0.8f, 1f) : key == Contact ? new Color(0.2f, 0.5f, 0.9f, 1f) : Color.White;
        image.RaycastTarget = false; // the phone makes bound buttons pointer targets
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        // Leaves "template listener" in Events whenever a click reaches this listener, so a test
        // can tell whether it is still attached once the phone has bound the button.
        button.OnClick.AddListener(() => Events.Add("template listener"));
        // These two keep the stretch from Ensure: the desk button covers the whole phone, and the
        // other fills its section in the career list.
        if (key != Desk && key != OpenPerfect)
        {
            Place(node);
        }

        // The caption can be left out on its own by passing its path as omitKey; the button itself
        // is still made.
        if (caption && key + "/Caption" != omitKey)
        {
            var child = Ensure(key + "/Caption");
            child.AddComponent<VellixUILayoutElement>().key = key + "/Caption";
            AddLabel(child);
        }
    }

    // Keyed buttons each get a cell of their own along the bottom of the phone.
    private void Place(Node node)
    {
        // Ten cells to a row, filled from the left. Cell 11, "Confirm switch" in the full
        // template, gives column 1 and row 1, so its corner is at (105, 45). The last column ends
        // at 5 + 900 + 90 = 995, inside the phone's width of 1000.
        int column = cell % 10, row = cell / 10;
        cell++;
        // The cell is measured from the parent's lower left corner. Most parents stretch over the
        // phone and so share its corner, but the player name button sits in the profile content
        // and is counted from the bottom of that scroll view.
        node.Rect.AnchorMin = node.Rect.AnchorMax = Vector2.Zero;
        node.Rect.Pivot = Vector2.Zero;
        node.Rect.SizeDelta = new Vector2(90, 30);
        node.Rect.AnchoredPosition = new Vector2(5 + column * 100, 5 + row * 40);
    }

    private static Label AddLabel(Node node)
    {
        var label = node.AddComponent<Label>();
        // Labels ignore the pointer, so a click at a button's centre passes through its caption to
        // the button's image.
        label.RaycastTarget = false;
        label.FontSize = 14;
        return label;
    }
}
