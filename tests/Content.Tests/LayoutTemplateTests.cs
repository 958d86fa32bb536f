/*
 * Checks the shipped interface template against the lookups made on it, so a renamed, missing or
 * duplicated node fails here with its key or path. The Keys table drives the theory: KeyRows turns
 * its rows into test cases, and the test finds each row again, picks the subtree through ScopeOf
 * and repeats the lookup named by the row's Form. The facts after it check what single lookups
 * can't show: nesting, references between components, clones of the workbench and the laid-out
 * geometry. These tests share nothing but constant tables, because each builds its own Instance, a
 * host with a fresh copy of the tree. The last test needs no world and compares the template as
 * text.
 */
using System.Numerics;
using Engine;
using Quorel;
using Quorel.Tools.LayoutTemplate;

namespace Content.Tests;

/// <summary>
/// The interface layout template holds every node its consumers look up: by layout key in the form each
/// consumer uses (exactly one, first or none, first required, the phone's key map, the hint key set), or
/// by object name and name path; and the start screen on its root points into the same tree.
/// </summary>
public sealed class LayoutTemplateTests
{
    /// <summary>
    /// Resolved from the folder of the running test assembly, so the result does not depend on the
    /// working directory the tests are started from.
    /// </summary>
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The subtree in which a row's search starts. It matters because the same key can be unique in
    /// one subtree and repeated in a wider one: after a single clone, "desk.pencil" occurs once in
    /// the clone but twice under the root. A new member also needs an arm in Instance.ScopeOf,
    /// which otherwise throws ArgumentOutOfRangeException.
    /// </summary>
    private enum Scope { Root, Workbench, Phone, Overlay, StartMenu, ReturnGroup }

    /// <summary>
    /// Selects the lookup call that the theory repeats for a row. The forms differ in how they find
    /// the node, yet the test demands exactly one match for all of them: where the call itself
    /// would accept the first of several, a count over the same scope follows. A new member needs
    /// its own case there, or its rows end in InvalidOperationException.
    /// </summary>
    private enum Form { Single, FirstOrNone, FirstRequired, KeyMap, KeySet }

    /// <summary>
    /// Prefixes for the long phone keys, each built on the one before. A layout key is matched as a
    /// whole string, so changing a prefix changes every key composed from it, and the keys stored
    /// in the template have to change with it.
    /// </summary>
    private const string A = "Company phone/Internal company app";
    private const string P = A + "/App pages";
    /// <summary>
    /// Expands to "Company phone/Internal company app/App pages/Profile/Employee profile
    /// viewport/Employee profile content", so R + "/Career rank" is that text with "/Career rank"
    /// at the end.
    /// </summary>
    private const string R = P + "/Profile/Employee profile viewport/Employee profile content";

    // What each consumer looks up, where and how, with the control it takes from the node (null: just the node).
    private static readonly (string group, Scope scope, Form form, string key, Type? control)[] Keys =
    [
        // Start-up and main menu
        ("menu", Scope.StartMenu, Form.FirstOrNone, "menu.logo", typeof(Image)),
        ("menu", Scope.ReturnGroup, Form.Single, "desk.main-menu", typeof(Button)),
        ("menu", Scope.Root, Form.Single, P + "/Chat/Send attachment menu/Send design file", typeof(Button)),
        // Workbench assembly
        ("workbench", Scope.Workbench, Form.Single, "desk.pencil", typeof(Button)),
        ("workbench", Scope.Workbench, Form.Single, "desk.eraser", typeof(Button)),
        ("workbench", Scope.Workbench, Form.Single, "desk.grab", typeof(Button)),
        ("workbench", Scope.Workbench, Form.Single, "Design workbench/Vellix paper", null),
        ("workbench", Scope.Workbench, Form.Single, "Design workbench/Vellix paper/Vellix viewport", null),
        ("workbench", Scope.Workbench, Form.Single, "Design workbench/Vellix paper/Requirements scroll area", typeof(ScrollView)),
        ("workbench", Scope.Workbench, Form.Single, "Design workbench/Desk stationery", null),
        // Tool cards
        ("cards", Scope.Workbench, Form.Single, "template.room-choice", typeof(Button)),
        ("cards", Scope.Workbench, Form.Single, "template.opening-choice", typeof(Button)),
        ("cards", Scope.Workbench, Form.Single, "desk.cards", typeof(ScrollView)),
        // Drawing controls and shortcuts
        ("controls", Scope.Workbench, Form.Single, "Design workbench/Vellix paper/Paper zoom controls", null),
        ("controls", Scope.Workbench, Form.Single, "Design workbench/Vellix paper/Paper zoom controls/Zoom", typeof(Slider)),
        ("controls", Scope.Workbench, Form.Single, "Design workbench/Vellix paper/Paper zoom controls/Zoom label", typeof(Label)),
        ("controls", Scope.Workbench, Form.Single, "Design workbench/Vellix paper/Paper history controls/Undo", typeof(Button)),
        ("controls", Scope.Workbench, Form.Single, "Design workbench/Vellix paper/Paper history controls/Redo", typeof(Button)),
        ("controls", Scope.Workbench, Form.Single, "Design workbench/Vellix paper/Paper history controls/Clear", typeof(Button)),
        ("controls", Scope.Workbench, Form.KeySet, "desk.shortcut.1", null),
        ("controls", Scope.Workbench, Form.KeySet, "desk.shortcut.2", null),
        ("controls", Scope.Workbench, Form.KeySet, "desk.shortcut.3", null),
        ("controls", Scope.Workbench, Form.KeySet, "desk.shortcut.a", null),
        ("controls", Scope.Workbench, Form.KeySet, "desk.shortcut.d", null),
        // Sheet compass and the declared requirement view
        ("sheet", Scope.Workbench, Form.FirstOrNone, "Design workbench/Vellix paper/North orientation", null),
        ("sheet", Scope.Workbench, Form.Single, "Design workbench/Vellix paper/Requirement summary", typeof(Label)),
        ("sheet", Scope.Workbench, Form.Single, "Design workbench/Vellix paper/Requirements scroll area/Level title", typeof(Label)),
        // Phone root and structure
        ("phone", Scope.Root, Form.FirstRequired, "Company phone", null),
        ("phone", Scope.Phone, Form.KeyMap, "Company phone/Phone placed on desk", typeof(Button)),
        ("phone", Scope.Phone, Form.KeyMap, "Company phone/Gamepad hint View", null),
        ("phone", Scope.Phone, Form.KeyMap, A, null),
        ("phone", Scope.Phone, Form.KeyMap, A + "/App identity", typeof(Label)),
        ("phone", Scope.Phone, Form.KeyMap, A + "/Fold phone", typeof(Button)),
        ("phone", Scope.Phone, Form.KeyMap, A + "/Back", typeof(Button)),
        ("phone", Scope.Phone, Form.KeyMap, A + "/App navigation/消息", typeof(Button)),
        ("phone", Scope.Phone, Form.KeyMap, A + "/App navigation/我的", typeof(Button)),
        ("phone", Scope.Phone, Form.KeyMap, A + "/Page heading", typeof(Label)),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Inbox", null),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Chat", null),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Document", null),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Profile", null),
        ("phone", Scope.Phone, Form.KeyMap, P + "/StageProjects", null),
        ("phone", Scope.Phone, Form.KeyMap, P + "/PerfectLayouts", null),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Inbox/Supervisor contact", typeof(Button)),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Inbox/Supervisor contact/Contact name", typeof(Label)),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Inbox/Supervisor contact/Avatar/Avatar letter", typeof(Label)),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Inbox/Supervisor contact/Latest message", typeof(Label)),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Inbox/Supervisor contact/Unread badge", null),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Chat/Chat action bar/Chat status", typeof(Label)),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Document/Requirement file title", typeof(Label)),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Document/Requirement file contents viewport/Requirement file contents content/House requirement card/Card content/House heading", typeof(Label)),
        ("phone", Scope.Phone, Form.KeyMap, P + "/Profile/Employee profile viewport", typeof(ScrollView)),
        ("phone", Scope.Phone, Form.KeyMap, "template.room-card", null),
        ("phone", Scope.Phone, Form.KeyMap, "template.requirement-heading", null),
        ("phone", Scope.Phone, Form.KeyMap, "template.requirement-text", typeof(Label)),
        // Chat, brief and project dialog
        ("chat", Scope.Phone, Form.KeyMap, P + "/Chat/Conversation viewport", typeof(ScrollView)),
        ("chat", Scope.Phone, Form.KeyMap, P + "/Chat/Conversation viewport/Conversation content", null),
        ("chat", Scope.Phone, Form.KeyMap, P + "/Chat/Chat action bar/Chat plus", typeof(Button)),
        ("chat", Scope.Phone, Form.KeyMap, P + "/Chat/Send attachment menu", null),
        ("chat", Scope.Phone, Form.KeyMap, P + "/Chat/Send attachment menu/Send design file", typeof(Button)),
        ("chat", Scope.Phone, Form.KeyMap, P + "/Chat/Send attachment menu/Request next assignment", typeof(Button)),
        ("chat", Scope.Phone, Form.KeyMap, P + "/Chat/Send attachment menu/Request help", typeof(Button)),
        ("chat", Scope.Phone, Form.KeyMap, P + "/Document/Restart project", typeof(Button)),
        ("chat", Scope.Phone, Form.KeyMap, P + "/Document/Requirement file contents viewport", typeof(ScrollView)),
        ("chat", Scope.Phone, Form.KeyMap, P + "/Document/Requirement file contents viewport/Requirement file contents content", null),
        ("chat", Scope.Phone, Form.KeyMap, "template.house-card", typeof(Image)),
        ("chat", Scope.Phone, Form.KeyMap, A + "/Project switch overlay", typeof(CanvasGroup)),
        ("chat", Scope.Phone, Form.KeyMap, A + "/Project switch overlay/Project switch dialog/Switch title", typeof(Label)),
        ("chat", Scope.Phone, Form.KeyMap, A + "/Project switch overlay/Project switch dialog/Switch message", typeof(Label)),
        ("chat", Scope.Phone, Form.KeyMap, A + "/Project switch overlay/Project switch dialog/Confirm switch", typeof(Button)),
        ("chat", Scope.Phone, Form.KeyMap, A + "/Project switch overlay/Project switch dialog/Cancel switch", typeof(Button)),
        ("chat", Scope.Phone, Form.KeyMap, A + "/Project switch overlay/Project switch dialog/Close project switch", typeof(Button)),
        // Profile, career, stage projects, perfect layouts, name editor
        ("profile", Scope.Phone, Form.KeyMap, R + "/Player display name", typeof(Button)),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Player display name/Edit name chevron", null),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Player portrait/Player portrait letter", typeof(Label)),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Career rank", typeof(Label)),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Completed project total", typeof(Label)),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Next promotion", typeof(Label)),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Career progress track", null),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Career progress track/Career progress count", typeof(Label)),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Career progress track/Career progress fill", null),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Career path heading", typeof(Label)),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Career path rows", null),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Career path rows/Perfect layouts section", null),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Career path rows/Perfect layouts section/Perfect layouts heading", typeof(Label)),
        ("profile", Scope.Phone, Form.KeyMap, R + "/Career path rows/Perfect layouts section/Open perfect layouts", typeof(Button)),
        ("profile", Scope.Phone, Form.KeyMap, P + "/StageProjects/Stage completed projects viewport", typeof(ScrollView)),
        ("profile", Scope.Phone, Form.KeyMap, P + "/StageProjects/Stage completed projects viewport/Stage completed projects content", null),
        ("profile", Scope.Phone, Form.KeyMap, P + "/StageProjects/Stage project heading", typeof(Label)),
        ("profile", Scope.Phone, Form.KeyMap, P + "/PerfectLayouts/Perfect layouts viewport", typeof(ScrollView)),
        ("profile", Scope.Phone, Form.KeyMap, P + "/PerfectLayouts/Perfect layouts viewport/Perfect layouts content", null),
        ("profile", Scope.Phone, Form.KeyMap, A + "/Edit player name overlay", typeof(CanvasGroup)),
        ("profile", Scope.Phone, Form.KeyMap, A + "/Edit player name overlay/Player name dialog/Name editor title", typeof(Label)),
        ("profile", Scope.Phone, Form.KeyMap, A + "/Edit player name overlay/Player name dialog/Player name input", typeof(TextInputField)),
        ("profile", Scope.Phone, Form.KeyMap, A + "/Edit player name overlay/Player name dialog/Player name input/Name input placeholder", typeof(Label)),
        ("profile", Scope.Phone, Form.KeyMap, A + "/Edit player name overlay/Player name dialog/Player name input/Name input text", typeof(Label)),
        ("profile", Scope.Phone, Form.KeyMap, A + "/Edit player name overlay/Player name dialog/Name error", typeof(Label)),
        ("profile", Scope.Phone, Form.KeyMap, A + "/Edit player name overlay/Player name dialog/Save name", typeof(Button)),
        ("profile", Scope.Phone, Form.KeyMap, A + "/Edit player name overlay/Player name dialog/Cancel name", typeof(Button)),
        ("profile", Scope.Phone, Form.KeyMap, A + "/Edit player name overlay/Player name dialog/Close name editor", typeof(Button)),
        // Tutorial overlay
        ("tutorial", Scope.Root, Form.Single, "tutorial.overlay", typeof(CanvasGroup)),
        ("tutorial", Scope.Overlay, Form.Single, "tutorial.dialogue", null),
        ("tutorial", Scope.Overlay, Form.Single, "tutorial.body", typeof(Label)),
        ("tutorial", Scope.Overlay, Form.Single, "tutorial.speaker", typeof(Label)),
        ("tutorial", Scope.Overlay, Form.Single, "tutorial.highlight", null),
        ("tutorial", Scope.Overlay, Form.Single, "tutorial.arrow", null),
    ];

    // Buttons the phone binds with a caption: the key + "/Caption" must name a text.
    private static readonly string[] CaptionedButtons =
    [
        A + "/Fold phone", A + "/App navigation/消息", A + "/App navigation/我的",
        P + "/Chat/Send attachment menu/Send design file", P + "/Chat/Send attachment menu/Request next assignment",
        P + "/Chat/Send attachment menu/Request help", P + "/Document/Restart project",
        R + "/Career path rows/Perfect layouts section/Open perfect layouts", R + "/Player display name",
        A + "/Project switch overlay/Project switch dialog/Confirm switch", A + "/Project switch overlay/Project switch dialog/Cancel switch",
        A + "/Edit player name overlay/Player name dialog/Save name", A + "/Edit player name overlay/Player name dialog/Cancel name",
    ];

    // Nodes found by name path under the template root.
    private static readonly string[] RootPaths =
    [
        "桌面", "Studio splash erase", "Start menu", "VellixCreditsPopup", "VellixReturnToMenuPopup",
        "Start menu/Menu composition/Start game/Paper button/Caption", "Start menu/Menu composition/Settings/Paper button/Caption",
        "Start menu/Menu composition/Language/Paper button/Caption", "Start menu/Menu links/Wishlist/Paper button/Caption",
        "Start menu/Menu links/Feedback/Paper button/Caption", "Start menu/Menu links/Credits/Paper button/Caption",
        "VellixReturnToMenuPopup/弹窗面板/标题_title", "VellixReturnToMenuPopup/弹窗面板/内容视口/内容容器/说明文字",
        "VellixReturnToMenuPopup/弹窗面板/底部操作区/主要操作", "VellixReturnToMenuPopup/弹窗面板/底部操作区/次要操作",
        "VellixReturnToMenuPopup/弹窗面板/关闭",
    ];

    /// <summary>
    /// Supplies the theory with strings only. Scope and Form are private, and a public test method
    /// cannot have parameters of private types, so the scope, the form and the control type stay in
    /// Keys and are read from there again by group and key.
    /// </summary>
    public static TheoryData<string, string, string> KeyRows()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var row in Keys)
        {
            // The middle string is a label for failure messages: the logo's row gives "FirstOrNone
            // StartMenu". The test never parses it back, so its wording can change freely.
            data.Add(row.group, row.form + " " + row.scope, row.key);
        }

        return data;
    }

    /// <summary>The shipped template loaded through the engine's resource store, as the shell gets it.</summary>
    private static Node LoadTemplate()
    {
        // Comes before the load because the template holds components from this assembly,
        // VellixStartScreen among them. It runs again for each Instance in the process, so
        // registering the same assembly repeatedly has to stay harmless.
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        var store = new ResourceStore(ContentRoot);
        var template = store.Load<Node>(VellixInterfaceSource.ResourceName);
        // Makes a missing resource fail here, by itself, instead of as a null reference later in
        // the Instance constructor.
        Assert.NotNull(template);
        return template!;
    }

    /// <summary>A live copy of the template in a 1920×1200 world, laid out once.</summary>
    private sealed class Instance : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host and its world exist by
        /// the time the template is instantiated. The size is 16 by 10 (1920 / 1200 = 1.6), which
        /// the window layout test depends on.
        /// </summary>
        public readonly EngineTestHost Host = new(1920, 1200, ContentRoot, createCanvas: false);
        public readonly Node Root;
        public readonly VellixStartScreen Screen;

        public Instance()
        {
            Root = EngineObject.Instantiate(LoadTemplate());
            // Looks at the root node itself, so the start screen component has to sit there and
            // not on a child. The assertion on the next line backs up the null-forgiving operator.
            Screen = Root.GetComponent<VellixStartScreen>()!;
            Assert.NotNull(Screen);
        }

        /// <summary>The shell's copy of the workbench template, placed right after it; lookups search only it.</summary>
        public Node CloneWorkbench()
        {
            // The first desktop entry is the template panel. Its clone goes under the same parent,
            // so it lies inside Root and counts in searches from there. Every call inserts at the
            // position just behind the template, so a second clone comes before the first.
            var template = Screen.desktop![0].Node;
            var clone = EngineObject.Instantiate(template, template.Parent);
            clone.SetSiblingIndex(template.SiblingIndex + 1);
            return clone;
        }

        /// <summary>
        /// Gives the node under which a row's key is searched. The workbench arm has a side effect:
        /// without a workbench argument it clones the panel, so two such calls return two different
        /// nodes and leave both in the tree. Most other arms are lookups themselves, so a lost
        /// phone, overlay or start menu fails every row of that scope before its own key is tried.
        /// </summary>
        public Node ScopeOf(Scope scope, Node? workbench = null) => scope switch
        {
            Scope.Root => Root,
            Scope.Workbench => workbench ?? CloneWorkbench(),
            Scope.Phone => VellixLayoutLookup.FirstRequired(Root, "Company phone"),
            Scope.Overlay => VellixLayoutLookup.Single(Root, "tutorial.overlay"),
            Scope.StartMenu => Root.FindRequired("Start menu"),
            Scope.ReturnGroup => Screen.returnButton!.Node,
            _ => throw new ArgumentOutOfRangeException(nameof(scope)),
        };

        /// <summary>
        /// Tests hold the instance in a using declaration, so the host is released at the end of
        /// the test even when an assertion throws midway.
        /// </summary>
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Runs once per row of Keys: resolve the scope, find the node in the row's form, then check
    /// the control on it. The switch leaves the found node in one variable so that the control
    /// check is shared by all forms.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyRows))]
    public void every_consumer_key_is_found_the_way_its_consumer_looks_it_up(string group, string how, string key)
    {
        // The key alone is not enough, since the "Send design file" key occurs in two groups:
        // "menu" looks it up from the root with Single, "chat" through the phone's key map. The
        // pair of group and key must stay unique, because Array.Find returns the first match and a
        // second row with the same pair would silently test the first one again.
        var row = Array.Find(Keys, r => r.key == key && r.group == group);
        // A new copy for each row keeps the counts honest: a workbench clone left by another row
        // would add a second "desk.pencil" to a search from the root.
        using var instance = new Instance();
        var scope = instance.ScopeOf(row.scope);
        Node node;
        switch (row.form)
        {
            case Form.Single:
                // The call is the check: it is relied on to throw unless the scope holds the key
                // exactly once, so no separate count follows as it does in the forms below.
                node = VellixLayoutLookup.Single(scope, key);
                break;
            case Form.FirstOrNone:
                // An absent optional node comes back as null and is turned into a test failure
                // here. For the logo the message reads: FirstOrNone StartMenu: no "menu.logo".
                node = VellixLayoutLookup.FirstOrNone(scope, key) ?? throw new Xunit.Sdk.XunitException($"{how}: no \"{key}\"");
                // Optional features still want exactly one: a second marker would be silently ignored.
                Assert.Single(VellixLayoutLookup.All(scope, key));
                break;
            case Form.FirstRequired:
                node = VellixLayoutLookup.FirstRequired(scope, key);
                Assert.Single(VellixLayoutLookup.All(scope, key));
                break;
            case Form.KeyMap:
                var map = VellixLayoutLookup.KeyMap(scope);
                // The map's values are rects, not nodes, so the node is taken from the rect
                // further down. Testing with TryGetValue lets the failure name the key.
                Assert.True(map.TryGetValue(key, out var rect), $"{how}: \"{key}\" is not in the phone's key map");
                // The map takes the first marker; a duplicate would make the phone bind the wrong node.
                Assert.Single(VellixLayoutLookup.All(scope, key));
                node = rect!.Node;
                break;
            case Form.KeySet:
                var nodes = VellixLayoutLookup.All(scope, key);
                // Returns the sole element, and fails on none as well as on two or more, so a
                // shortcut hint that was copied by mistake is caught too.
                node = Assert.Single(nodes);
                break;
            default:
                throw new InvalidOperationException(how);
        }

        // Rows with a null control end here, having proved only that the node exists. For the
        // others the component must be on the keyed node itself: a Label on a child of "Chat
        // status" would not satisfy that row.
        if (row.control is { } control)
        {
            Assert.True(node.GetComponent(control) is not null, $"\"{key}\" on \"{node.PathName}\" has no {control.Name}");
        }
    }

    /// <summary>
    /// Works from one key map for the whole phone. The theory proves that keys exist one at a time;
    /// this test proves how the nodes behind them relate, such as a caption inside its button or a
    /// scroll view that moves the keyed content.
    /// </summary>
    [Fact]
    public void the_phone_finds_every_caption_it_sets_and_its_templates_under_its_own_root()
    {
        using var instance = new Instance();
        var phone = instance.ScopeOf(Scope.Phone);
        var map = VellixLayoutLookup.KeyMap(phone);
        foreach (var key in CaptionedButtons)
        {
            // Captions carry keys of their own. For the fold button the key searched is "Company
            // phone/Internal company app/Fold phone/Caption".
            Assert.True(map.TryGetValue(key + "/Caption", out var caption), $"no caption key for \"{key}\"");
            Assert.NotNull(caption!.Node.GetComponent<Label>());
            // The shared prefix of two keys says nothing about nesting, because a key is only text
            // attached to a node. Without this check a caption could carry the right key and still
            // sit outside its button.
            Assert.True(caption.Node.IsChildOf(map[key].Node), $"the caption of \"{key}\" is not inside its button");
        }

        // Every phone key lies under the phone root, and no phone key is duplicated anywhere in the template.
        foreach (var key in map.Keys)
        {
            Assert.Single(VellixLayoutLookup.All(instance.Root, key));
        }

        // The send-design-file button is the template of cloned buttons: a caption text and a coloured target.
        var send = map[P + "/Chat/Send attachment menu/Send design file"].Node.GetComponent<Button>()!;
        // IsType demands the exact type, so a null target and a class derived from Image both
        // fail.
        Assert.IsType<Image>(send.TargetGraphic);
        Assert.NotNull(send.Node.GetComponentInChildren<Label>(true));
        Assert.IsType<Image>(map[P + "/Inbox/Supervisor contact"].Node.GetComponent<Button>()!.TargetGraphic);

        // The chat and brief lists grow from the top inside their scroll views.
        foreach (var (viewport, content) in new[]
                 {
                     (P + "/Chat/Conversation viewport", P + "/Chat/Conversation viewport/Conversation content"),
                     (P + "/Document/Requirement file contents viewport", P + "/Document/Requirement file contents viewport/Requirement file contents content"),
                 })
        {
            var scroll = map[viewport].Node.GetComponent<ScrollView>()!;
            // Compares by reference. If the scroll view pointed to some other rect, rows added
            // under the keyed content would not be the ones it scrolls.
            Assert.Same(map[content], scroll.Content);
            Assert.NotNull(map[content].Node.GetComponent<VerticalLayoutGroup>());
        }

        var input = map[A + "/Edit player name overlay/Player name dialog/Player name input"].Node.GetComponent<TextInputField>()!;
        // The label found by key has to be the very object the input field refers to, or the two
        // would concern different texts.
        Assert.Same(map[A + "/Edit player name overlay/Player name dialog/Player name input/Name input text"].Node.GetComponent<Label>(), input.TextComponent);
    }

    /// <summary>
    /// Makes two clones beside the template panel, so each workbench key exists three times in the
    /// tree. Lookups must still find one match inside each clone, which is what allows several
    /// workbenches to exist side by side.
    /// </summary>
    [Fact]
    public void workbench_keys_are_found_once_inside_each_clone_and_the_named_nodes_are_where_the_shell_expects()
    {
        using var instance = new Instance();
        var first = instance.CloneWorkbench();
        var second = instance.CloneWorkbench();
        foreach (var workbench in new[] { first, second })
        {
            // Only the Single rows are repeated for both clones. The shortcut keys and the compass
            // have other forms; the compass is looked up separately below.
            foreach (var row in Keys.Where(r => r.scope == Scope.Workbench && r.form == Form.Single))
            {
                // The result is dropped on purpose, as the call throws when the key is missing or
                // repeated within this clone.
                VellixLayoutLookup.Single(workbench, row.key);
            }

            // The checklist goes on the workbench's direct child "Vellix paper", the keyed sheet.
            Assert.Same(VellixLayoutLookup.Single(workbench, "Design workbench/Vellix paper"), workbench.FindRequired("Vellix paper"));
            // The furniture card template: the only button of that name, in the card row beside the room template.
            var furniture = workbench.GetComponentsInChildren<Button>(true).Where(b => b.Node.name == "Tool option 0").ToList();
            var template = Assert.Single(furniture);
            var roomCard = VellixLayoutLookup.Single(workbench, "template.room-choice");
            // This line and the two after it tie the cards together: room, opening and furniture
            // templates share one parent, and that parent is the content of the "desk.cards"
            // scroll view. A template moved elsewhere would no longer belong to the row that
            // scrolls.
            Assert.Same(roomCard.Parent, template.Node.Parent);
            Assert.Same(roomCard.Parent, VellixLayoutLookup.Single(workbench, "template.opening-choice").Parent);
            Assert.Same(roomCard.Parent!.Rect, VellixLayoutLookup.Single(workbench, "desk.cards").GetComponent<ScrollView>()!.Content);
            // Card captions are each card's first text.
            foreach (var card in new[] { roomCard, template.Node, VellixLayoutLookup.Single(workbench, "template.opening-choice") })
            {
                Assert.NotNull(card.GetComponentInChildren<Label>(true));
            }

            var compass = VellixLayoutLookup.Single(workbench, "Design workbench/Vellix paper/North orientation");
            // The tutorial points at the compass by its node name among the workbench's nodes.
            Assert.Equal("North orientation", compass.name);
            Assert.Single(workbench.GetComponentsInChildren<RectTransform>(true), r => r.Node.name == "North orientation");
            // A missing "Compass arrows" child and a child without an Image both yield null
            // through the ?. operator, so this one assertion covers both.
            Assert.NotNull(compass.FindChild("Compass arrows")?.GetComponent<Image>());
            var letters = compass.GetComponentsInChildren<Label>(true).Select(l => l.Text).Order().ToArray();
            // Sorting first makes the check independent of the order of the labels in the tree.
            // The list must match completely, so a fifth label under the compass fails as surely
            // as a missing letter.
            Assert.Equal(["E", "N", "S", "W"], letters);
            // The tool and history buttons draw with an image, which takes the icon and the state tint.
            foreach (var key in new[] { "desk.pencil", "desk.eraser", "desk.grab", "Design workbench/Vellix paper/Paper history controls/Undo" })
            {
                Assert.IsType<Image>(VellixLayoutLookup.Single(workbench, key).GetComponent<Button>()!.TargetGraphic);
            }
        }

        // The template panel and its clones keep their own keys: a search over both finds two.
        Assert.Equal(3, VellixLayoutLookup.All(instance.Root, "desk.pencil").Count);
        // Nothing the shell looks up once per template sits inside the cloned panel.
        Assert.False(VellixLayoutLookup.Single(instance.Root, "desk.main-menu").IsChildOf(instance.Screen.desktop![0].Node));
        // Whatever lies inside the panel is copied with it. If the phone were there, the two
        // clones made above would bring the total to three phones, and a search from the root
        // could no longer tell which one is meant.
        Assert.False(VellixLayoutLookup.FirstRequired(instance.Root, "Company phone").IsChildOf(instance.Screen.desktop[0].Node));
    }

    /// <summary>
    /// Covers the nodes that are reached by object name instead of by layout key. Renaming such a
    /// node leaves its key lookups intact, so the theory would not notice.
    /// </summary>
    [Fact]
    public void named_nodes_of_the_shell_the_popup_the_credits_and_the_tutorial_resolve()
    {
        using var instance = new Instance();
        var root = instance.Root;
        foreach (var path in RootPaths)
        {
            // Uses Find and a null test instead of FindRequired so that the message states the
            // full path that broke.
            Assert.True(root.Find(path) is not null, $"no node at \"{path}\"");
        }

        // Each menu row holds its button; each caption is a text.
        foreach (var row in new[] { "Menu composition/Start game", "Menu composition/Settings", "Menu composition/Language", "Menu links/Wishlist", "Menu links/Feedback", "Menu links/Credits" })
        {
            var node = root.FindRequired("Start menu/" + row);
            // The button may be anywhere below the row, while the caption on the next line must be
            // at the fixed path "Paper button/Caption" and hold the Label itself.
            Assert.NotNull(node.GetComponentInChildren<Button>(true));
            Assert.NotNull(node.FindRequired("Paper button/Caption").GetComponent<Label>());
        }

        // The shared popup: texts and buttons where the shell takes them.
        var panel = root.FindRequired("VellixReturnToMenuPopup/弹窗面板");
        Assert.NotNull(panel.FindRequired("标题_title").GetComponent<Label>());
        Assert.NotNull(panel.FindRequired("内容视口/内容容器/说明文字").GetComponent<Label>());
        foreach (var button in new[] { "底部操作区/主要操作", "底部操作区/次要操作", "关闭" })
        {
            Assert.NotNull(panel.FindRequired(button).GetComponent<Button>());
        }

        // The credits: exactly one close button, a title label, and the lines the shell translates.
        var credits = root.FindRequired("VellixCreditsPopup");
        // Exactly one match is needed here, whereas the title check below is content with at least
        // one.
        Assert.Single(credits.GetComponentsInChildren<Button>(true), b => b.Node.name == "关闭");
        Assert.Contains(credits.GetComponentsInChildren<Label>(true), l => l.Node.name == "标题_title");
        var texts = credits.GetComponentsInChildren<Label>(true).Select(l => l.Text).ToList();
        // Compares whole strings, not parts of them: a label reading "Producer:" would not match.
        // Rewording these English texts in the template therefore fails here.
        Assert.Contains("Producer", texts);
        Assert.Contains("Special Thanks", texts);

        // The tutorial dialogue's buttons by name, their first texts and the gamepad hints the binding hides.
        var dialogue = VellixLayoutLookup.Single(VellixLayoutLookup.Single(root, "tutorial.overlay"), "tutorial.dialogue");
        Assert.NotNull(dialogue.Parent);
        foreach (var name in new[] { "Continue", "Skip tutorial", "Show position hint" })
        {
            var button = dialogue.FindRequired(name);
            Assert.NotNull(button.GetComponent<Button>());
            Assert.NotNull(button.GetComponentInChildren<Label>(true));
        }
        // The path starts at the button, so the hint has to stay a direct child of "Continue";
        // moved up into the dialogue it would not be found.
        Assert.NotNull(dialogue.FindRequired("Continue").Find("Gamepad hint Continue A"));
        Assert.NotNull(dialogue.FindRequired("Skip tutorial").Find("Gamepad hint Skip B"));
        Assert.NotNull(VellixLayoutLookup.Single(root, "tutorial.overlay").GetComponent<VellixTutorialOverlay>());

        // Splash, menu, credits and popup are switched by their canvas groups.
        foreach (var name in new[] { "Studio splash erase", "Start menu", "VellixCreditsPopup", "VellixReturnToMenuPopup" })
        {
            Assert.NotNull(root.FindRequired(name).GetComponent<CanvasGroup>());
        }

        Assert.NotNull(root.FindRequired("桌面").GetComponent<Image>());
    }

    /// <summary>
    /// Instantiating the template must redirect the component's references into the new tree. A
    /// reference still aimed at the loaded template would have the right name and type but be
    /// another object, which is why these checks use Assert.Same and IsChildOf instead of comparing
    /// names.
    /// </summary>
    [Fact]
    public void the_start_screen_points_into_its_own_copy_of_the_tree()
    {
        using var instance = new Instance();
        var screen = instance.Screen;
        var root = instance.Root;
        Assert.Same(root.FindRequired("Start menu").GetComponent<CanvasGroup>(), screen.menu);
        Assert.Same(root.FindRequired("Studio splash erase").GetComponent<VellixSplashScreen>(), screen.splash);
        Assert.Same(root.FindRequired("VellixReturnToMenuPopup").GetComponent<VellixPopup>(), screen.returnConfirmation);
        Assert.NotNull(screen.saveRecoveryConfirmation);
        Assert.True(screen.inputBlocker!.IsChildOf(root));

        // The single entry is what makes desktop[0] a sound choice in CloneWorkbench; with a
        // second panel that method would ignore it.
        var workbench = Assert.Single(screen.desktop!);
        Assert.Same(root.FindRequired("桌面/Design workbench"), workbench.Node);
        Assert.Same(VellixLayoutLookup.Single(workbench.Node, "Design workbench/Vellix paper").Rect, screen.drawingPaper);
        Assert.Same(VellixLayoutLookup.FirstOrNone(root.FindRequired("Start menu"), "menu.logo")!.Rect, screen.menuLogo);

        // The return group: a canvas group on the slide node, holding the one "desk.main-menu" button.
        var returnNode = screen.returnButton!.Node;
        Assert.NotNull(returnNode.GetComponent<CanvasGroup>());
        Assert.True(VellixLayoutLookup.Single(returnNode, "desk.main-menu").GetComponentInChildren<Label>(true) is not null);

        foreach (var slide in screen.menuSlides!.Concat(screen.deskSlides!))
        {
            // A target outside this copy would slide a node that is not part of the instantiated
            // interface, leaving the visible one in place.
            Assert.True(slide.target!.Node.IsChildOf(root), $"slide target {slide.target.Node.PathName} is outside the copy");
        }

        // The upper limit only leaves the range open, so the check is about the lower end: zero,
        // negative values and anything under 0.1 fail.
        Assert.InRange(screen.exitSpeed, 0.1f, float.MaxValue);

        // Every text uses the shipped font.
        foreach (var label in root.GetComponentsInChildren<Label>(true))
        {
            // A label with no font at all fails too, since the ?. operator yields null, which does
            // not equal the name.
            Assert.True(label.Font?.name == "NotoSansSC-Regular", $"\"{label.Node.PathName}\" does not use the shipped font");
        }
    }

    /// <summary>
    /// Measures real bounds after layout instead of reading stored offsets. World y grows upwards,
    /// so "below" means that one rect's YMax does not pass the other's YMin.
    /// </summary>
    [Fact]
    public void on_a_16_by_10_window_the_phone_the_return_button_the_paper_and_the_cards_keep_apart()
    {
        using var instance = new Instance();
        var workbench = instance.CloneWorkbench();
        workbench.SetActive(true);
        // The column the shell adds to each workbench for the door pose button and the status line.
        var controls = new Node("Drawing controls", workbench);
        // The anchors span 0.265 + 0.178 = 0.443 of the parent's width, beginning left of its
        // edge, and the offsets 200 to 455 give a height of 255. These numbers stand for the
        // column that is added at run time, so they have to follow it when it changes.
        controls.Rect.SetAnchorsAndOffsets(new Vector2(-0.178f, 0f), new Vector2(0.265f, 0f), new Vector2(0f, 200f), new Vector2(0f, 455f));
        // Must come after the clone is activated and the column added, and before any bounds are
        // read, or the rects below would not reflect them.
        instance.Host.World.ForceLayout();

        var screenRect = instance.Root.Rect.WorldBounds;
        Rect Bounds(Node n) => n.Rect.WorldBounds;
        var phoneNode = VellixLayoutLookup.FirstRequired(instance.Root, "Company phone");
        var phone = Bounds(phoneNode);
        var column = Bounds(controls);
        // Takes the right 58 % and the lowest third of the column. In parent widths the left side
        // is -0.178 + 0.42 × 0.443 ≈ 0.008, just inside the parent's edge, and the height is 0.33
        // × 255 ≈ 84 units before scaling.
        var doorAndStatus = new Rect(column.XMin + 0.42f * column.Width, column.YMin, 0.58f * column.Width, 0.33f * column.Height);
        var paper = Bounds(VellixLayoutLookup.Single(workbench, "Design workbench/Vellix paper"));
        var cards = Bounds(VellixLayoutLookup.Single(workbench, "desk.cards"));
        var back = Bounds(instance.Screen.returnButton!.Node);
        foreach (var (name, r) in new[] { ("phone", phone), ("door and status", doorAndStatus), ("paper", paper), ("cards", cards), ("return", back) })
        {
            Assert.True(r.XMin >= screenRect.XMin && r.YMin >= screenRect.YMin && r.XMax <= screenRect.XMax && r.YMax <= screenRect.YMax,
                $"{name} {r} leaves the window");
        }
        // The raised phone stays below the return button; put down (38 % of its width, at 52 % of its
        // centre's distance from the edge) it lies left of the workbench.
        Assert.True(back.YMin > phone.YMax, $"return button {back} overlaps the phone {phone}");
        // The phone's position and size are in the root's own units while the other bounds are in
        // world units, so the sum is scaled before comparing. Adding half the shrunken width to
        // the centre gives the right edge: a centre at 300 and a width of 400 give 156 + 76 = 232
        // at scale 1.
        var scale = instance.Root.Rect.LocalScale.X;
        var downRight = (phoneNode.Rect.AnchoredPosition.X * 0.52f + phoneNode.Rect.SizeDelta.X * 0.38f / 2f) * scale;
        Assert.True(downRight < paper.XMin, $"the phone put down reaches {downRight}, the paper starts at {paper.XMin}");
        Assert.True(back.XMax < paper.XMin, $"return button {back} overlaps the paper {paper}");
        // For upright rects two opposite corners are enough. The upper one is drawn in by one unit
        // so that an area ending exactly on the paper's edge still counts as inside.
        Assert.True(paper.Contains(doorAndStatus.Min) && paper.Contains(doorAndStatus.Max - new Vector2(1, 1)),
            $"door pose and status {doorAndStatus} leave the paper {paper}");
        // The column's right anchor is 0.265; the extra 0.0001 absorbs rounding, which is 0.1 unit
        // on a paper 1000 wide.
        Assert.True(doorAndStatus.XMax <= paper.XMin + 0.2651f * paper.Width, "door pose and status run under the plan");
        Assert.True(cards.YMax <= paper.YMin, $"cards {cards} overlap the paper {paper}");
        // Relates the paper's width to its own height: a paper 1000 high has to be more than 900
        // wide.
        Assert.True(paper.Width > paper.Height * 0.9f, "the paper should be the widest thing on the desk");

        // Lists that only scroll vertically are exactly as wide as their viewports, or their rows stick out.
        foreach (var scroll in instance.Root.GetComponentsInChildren<ScrollView>(true).Where(s => !s.Horizontal))
        {
            Assert.NotNull(scroll.Viewport);
            Assert.NotNull(scroll.Content);
            Assert.True(scroll.Content!.Node.IsChildOf(scroll.Viewport!.Node), $"{scroll.Node.PathName}: content outside its viewport");
            // Half a unit of difference is tolerated: with a viewport 400 wide, content of 400.4
            // passes and 401 fails.
            Assert.Equal(scroll.Viewport.Size.X, scroll.Content.Size.X, 0.5f);
        }
    }

    /// <summary>
    /// The shipped file is exactly what <see cref="VellixInterfaceSource"/> writes, so the source and the
    /// data never drift apart. `dotnet run --project tools/LayoutTemplate` rewrites the file.
    /// </summary>
    [Fact]
    public void the_shipped_template_is_what_its_source_writes()
    {
        var written = VellixInterfaceSource.Write(ContentRoot);
        var shipped = File.ReadAllText(Path.Combine(ContentRoot, VellixInterfaceSource.ResourceName + ".json"));
        // Only the shipped side is normalised, so a checkout with Windows line ends still passes,
        // while Write itself must produce plain "\n".
        Assert.Equal(written, shipped.ReplaceLineEndings("\n"));

        // Reading it back and writing again gives the same text: nothing is lost or invented on load.
        var again = SceneData.WriteTemplate(SceneData.ReadTemplate(written, "VellixInterface.json", new ResourceStore(ContentRoot)));
        // Reached only when the comparison above held, so a failure here points to ReadTemplate or
        // WriteTemplate and not to an outdated file.
        Assert.Equal(written, again);
    }
}
