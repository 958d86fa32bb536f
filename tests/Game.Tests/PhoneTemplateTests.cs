using Engine;
using Page = Quorel.Game.OriginalOfficePhone.Page;
using ReviewResult = Quorel.Game.OriginalOfficePhone.ReviewResult;

namespace Quorel.Game.Tests;

/// <summary>The phone built over the shipped interface layout template and played by real clicks.</summary>
public class PhoneTemplateTests
{
    private const string A = "Company phone/Internal company app";
    private const string P = A + "/App pages";

    // The phone derives its pose on the desk from the size delta of its root, so the root needs a fixed
    // size. The shipped template still stretches it between anchors (size delta zero, which would leave
    // the phone on the desk zero units wide); pin the same rectangle as a fixed size at the middle of the
    // left edge until the template does so itself.
    private static void PinPhoneSize(RectTransform phone)
    {
        if (phone.AnchorMin == phone.AnchorMax)
        {
            return;
        }

        var canvasSize = new System.Numerics.Vector2(1920, 1200);
        var min = phone.AnchorMin * canvasSize + phone.OffsetMin;
        var max = phone.AnchorMax * canvasSize + phone.OffsetMax;
        phone.AnchorMin = phone.AnchorMax = new System.Numerics.Vector2(0, 0.5f);
        phone.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        phone.SizeDelta = max - min;
        phone.AnchoredPosition = new System.Numerics.Vector2((min.X + max.X) / 2, (min.Y + max.Y) / 2 - canvasSize.Y / 2);
    }

    [Fact]
    public void the_phone_runs_over_the_shipped_template()
    {
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        using var host = new EngineTestHost(1280, 800, Path.Combine(AppContext.BaseDirectory, "content"), createCanvas: false);
        host.World.MakeCurrent();
        new Node("EventSystem").AddComponent<EventSystem>();
        var template = host.World.Resources.Load<Node>("templates/VellixInterface");
        Assert.NotNull(template);
        var root = EngineObject.Instantiate(template!);
        foreach (var child in root.Children)
        {
            child.SetActive(child.name == "桌面");
        }

        PinPhoneSize(VellixLayoutLookup.FirstRequired(root, "Company phone").Rect);

        var steps = new List<string>();
        var opened = new List<bool>();
        OriginalOfficePhone? phone = null;
        phone = new OriginalOfficePhone(root, null, key => key, opened.Add,
            () => phone!.SetProject("1house", "项目 1", "项目 1\n设计。", true, false, true, null),
            () => new ReviewResult(false, ["卧室太小。"], null, null), null, () => ["先画卫生间。"], _ => true);
        phone.Step += steps.Add;
        phone.SetAvailable(true);
        phone.SetProject("1house", "项目 1", "项目 1\n设计。", false, false, true, null);
        host.Step();

        void Click(RectTransform? target)
        {
            Assert.NotNull(target);
            host.Click(target!.Node);
            host.Step();
        }

        RectTransform Keyed(string key) => VellixLayoutLookup.FirstRequired(root, key).Rect;

        // The tutorial's targets are what the player taps, step by step.
        Click(phone.TutorialTarget("phone"));
        Assert.True(phone.IsOpen);
        Click(phone.TutorialTarget("boss"));
        Assert.Equal(Page.Chat, phone.CurrentPage);
        Click(phone.TutorialTarget("file"));
        Assert.Equal(Page.Brief, phone.CurrentPage);
        Click(phone.TutorialTarget("accept"));
        Click(phone.TutorialTarget("submit_chat"));
        Click(phone.TutorialTarget("submit_menu"));
        Click(Keyed(P + "/Chat/Send attachment menu/Send design file"));
        Click(phone.TutorialTarget("profile"));
        Assert.Equal(Page.Profile, phone.CurrentPage);
        Click(Keyed(P + "/Profile/Employee profile viewport/Employee profile content/Player display name"));
        Assert.True(Keyed(A + "/Edit player name overlay").Node.ActiveInHierarchy);
        Click(Keyed(A + "/Edit player name overlay/Player name dialog/Save name"));
        Assert.False(Keyed(A + "/Edit player name overlay").Node.ActiveSelf);

        // The brief's live cards build inside the template's brief list.
        var grid = FirstLevel.NewGrid();
        phone.BindLiveRequirements(() => grid);
        phone.OpenBrief();
        host.Step();
        var content = Keyed(P + "/Document/Requirement file contents viewport/Requirement file contents content").Node;
        Assert.Equal(OriginalLiveRequirements.Read(grid, key => key).Count, content.Children.Count(c => c.name == "Live requirement card"));
        Assert.False(Keyed("template.house-card").Node.ActiveSelf);
        Click(phone.TutorialTarget("putdownphone"));

        Assert.Equal(["phone", "boss", "file", "accept", "submit_chat", "submit_menu", "submit", "profile", "name", "file", "putdownphone"], steps);
        Assert.Equal([true, false], opened);
        Assert.Empty(host.Exceptions);
    }
}
