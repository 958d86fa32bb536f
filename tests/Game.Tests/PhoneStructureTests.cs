/*
 * Checks how the phone binds to its node tree and how it is picked up, put down, hidden and shown
 * again. Some tests hold back the fixture's construction so that they can omit a key, add a stray
 * copy or leave out the callbacks before Build runs. The others start from a finished phone and
 * compare node layout and the ordered Events list, which mixes open notifications with tutorial
 * steps. The phone begins unavailable, so SetAvailable(true) has to precede a pick-up.
 */
using System.Numerics;
using Engine;
using static Quorel.Game.Tests.PhoneFixture;
using Page = Quorel.Game.OriginalOfficePhone.Page;

namespace Quorel.Game.Tests;

public class PhoneStructureTests
{
    [Fact]
    public void construction_sets_fixed_texts_hides_helpers_and_leaves_the_phone_unavailable()
    {
        using var f = new PhoneFixture();
        Assert.Equal("ui.company", f.TextOf(A + "/App identity"));
        Assert.Equal("ui.boss", f.TextOf(Contact + "/Contact name"));
        Assert.Equal("ui.boss_avatar", f.TextOf(Contact + "/Avatar/Avatar letter"));
        Assert.Equal("ui.house_requirements", f.TextOf(BriefContent + "/House requirement card/Card content/House heading"));
        Assert.Equal("ui.put_down", f.Caption(Fold));
        Assert.Equal("ui.messages", f.Caption(InboxNav));
        Assert.Equal("ui.profile", f.Caption(ProfileNav));
        Assert.Equal("ui.design_file", f.Caption(SendDesign));
        Assert.Equal("ui.help", f.Caption(RequestHelp));
        Assert.Equal("ui.perfect_layouts_history", f.TextOf(CareerRows + "/Perfect layouts section/Perfect layouts heading"));
        Assert.Equal("ui.career_path", f.TextOf(R + "/Career path heading"));
        Assert.Equal("ui.new_colleague", f.Caption(PlayerName));
        // No name is stored yet, so the portrait shows the first letter of the placeholder text
        // ui.new_colleague.
        Assert.Equal("u", f.TextOf(R + "/Player portrait/Player portrait letter"));

        Assert.False(f.Node("Company phone/Gamepad hint View").ActiveSelf);
        Assert.False(f.Node(SwitchOverlay).ActiveSelf);
        Assert.False(f.Node(NameOverlay).ActiveSelf);
        Assert.False(f.Node("template.room-card").ActiveSelf);
        Assert.False(f.Node("template.requirement-heading").ActiveSelf);
        Assert.True(f.Node("template.house-card").ActiveSelf);

        // Every list catches the pointer on its empty parts too, so it can be dragged anywhere.
        foreach (var scroll in new[] { P + "/Chat/Conversation viewport", P + "/Document/Requirement file contents viewport",
                     P + "/Profile/Employee profile viewport", P + "/StageProjects/Stage completed projects viewport",
                     P + "/PerfectLayouts/Perfect layouts viewport" })
        {
            var image = f.Node(scroll).GetComponent<Image>();
            Assert.NotNull(image);
            Assert.True(image!.RaycastTarget);
            // The image exists only to receive the pointer: fully transparent, yet a raycast
            // target.
            Assert.Equal(0f, image.Color.A);
        }

        Assert.False(f.Node("Company phone").ActiveSelf);
        Assert.False(f.Phone.IsAvailable);
        Assert.Equal(Page.Inbox, f.Phone.CurrentPage);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void bound_buttons_drop_the_template_listeners_and_become_pointer_targets()
    {
        using var f = new PhoneFixture();
        f.PickUp();
        f.Click(ProfileNav);
        // A listener left on a template button would record this event on the click, so its
        // absence shows that binding replaced the old listeners.
        Assert.DoesNotContain("template listener", f.Events);
        Assert.True(f.ButtonOf(Back).TargetGraphic!.RaycastTarget);
        Assert.Equal(Page.Profile, f.Phone.CurrentPage);
    }

    [Theory]
    [InlineData("Company phone")]
    [InlineData(Back)]
    [InlineData(Fold + "/Caption")]
    [InlineData(SwitchDialog + "/Confirm switch")]
    [InlineData(NameDialog + "/Player name input")]
    [InlineData(ProfileNav + "/Caption")]
    public void a_missing_key_breaks_construction(string key)
    {
        // Construction is delayed so that the exception is raised inside Assert.Throws and not
        // while the fixture is being set up.
        using var f = new PhoneFixture(omitKey: key, build: false);
        var error = Assert.Throws<InvalidOperationException>(() => f.Build());
        // Only the opening quote is matched, so the message may name the key itself or a longer
        // path that begins with it.
        Assert.Contains($"\"{key}", error.Message);
    }

    [Fact]
    public void a_key_first_needed_by_a_render_breaks_that_render()
    {
        // Construction succeeds without this key because it is looked up only when a brief is
        // rendered; the rank label below is likewise first needed when the phone opens.
        using (var f = new PhoneFixture(omitKey: "template.requirement-text"))
        {
            var error = Assert.Throws<InvalidOperationException>(() => f.Phone.SetProject("p1", "项目 1", "b", false, false, true, null));
            Assert.Contains("template.requirement-text", error.Message);
        }

        using (var f = new PhoneFixture(omitKey: R + "/Career rank"))
        {
            f.Phone.SetAvailable(true);
            Assert.Throws<InvalidOperationException>(() => f.Phone.Open());
        }
    }

    [Fact]
    public void the_first_company_phone_marker_is_the_root()
    {
        using var f = new PhoneFixture(build: false);
        // A later copy with the same keys (a clone the designer left behind) is not looked at.
        var copy = EngineObject.Instantiate(f.Node("Company phone"), f.Interface, false);
        copy.name = "Stray phone";
        f.Build();
        f.Phone.SetAvailable(true);
        Assert.Equal(new Vector2(380, 187), f.Node("Company phone").Rect.SizeDelta);
        Assert.Equal(new Vector2(1000, 800), copy.Rect.SizeDelta);
        // The phone hides this overlay in its own tree on construction, so an overlay still active
        // in the copy shows that the copy was not bound.
        Assert.True(copy.Find("Internal company app/Project switch overlay")!.ActiveSelf);
        f.Phone.Open();
        Assert.Equal(["phone"], f.Steps);
    }

    [Fact]
    public void picking_up_and_putting_down_by_clicks_moves_the_phone_and_reports_in_order()
    {
        using var f = new PhoneFixture();
        var root = f.Node("Company phone").Rect;
        f.Phone.SetAvailable(true);
        f.Host.Step();
        Assert.True(f.Visible(Desk));
        Assert.False(f.Visible(A));
        // Lying on the desk: anchored at the middle of the left edge, a reduced size.
        Assert.Equal(new Vector2(0, 0.5f), root.AnchorMin);
        Assert.Equal(new Vector2(0, 0.5f), root.AnchorMax);
        Assert.Equal(new Vector2(52, -156), root.AnchoredPosition);
        Assert.Equal(new Vector2(380, 187), root.SizeDelta);

        f.Click(Desk);
        Assert.Equal(["open:True", "phone"], f.Events);
        Assert.True(f.Phone.IsOpen);
        Assert.False(f.Visible(Desk));
        Assert.True(f.Visible(A));
        Assert.Equal(new Vector2(0.5f, 0.5f), root.AnchorMin);
        Assert.Equal(new Vector2(100, 0), root.AnchoredPosition);
        Assert.Equal(new Vector2(1000, 800), root.SizeDelta);
        // Being the last sibling puts the open phone in front of the rest of the interface.
        Assert.Equal(f.Interface.ChildCount - 1, root.Node.SiblingIndex);

        f.Click(Fold);
        Assert.Equal(["open:True", "phone", "open:False", "putdownphone"], f.Events);
        Assert.False(f.Phone.IsOpen);
        Assert.Equal(new Vector2(380, 187), root.SizeDelta);

        // Already down: nothing more is reported.
        f.Phone.Close();
        Assert.Equal(4, f.Events.Count);
    }

    [Fact]
    public void hiding_the_open_phone_tells_the_shell_but_raises_no_step()
    {
        using var f = new PhoneFixture();
        f.PickUp();
        f.Phone.SetProject("p1", "项目 1", "brief", false, false, true, null);
        f.Phone.SetAvailable(false);
        // Hiding reports the closing, but putdownphone is missing because the player did not put
        // the phone down.
        Assert.Equal(["open:True", "phone", "open:False"], f.Events);
        Assert.False(f.Node("Company phone").ActiveSelf);
        Assert.False(f.Phone.IsOpen);

        // While unavailable the phone cannot be picked up, nor the brief opened.
        f.Phone.Open();
        f.Phone.OpenBrief();
        // The count is still the three events from before, so both calls were ignored entirely,
        // without even an open notification.
        Assert.Equal(3, f.Events.Count);

        // Shown again, it lies on the desk.
        f.Phone.SetAvailable(true);
        f.Host.Step();
        Assert.True(f.Visible(Desk));
        Assert.Equal(3, f.Events.Count);
    }

    [Fact]
    public void hiding_or_putting_down_closes_the_open_dialogs()
    {
        using var f = new PhoneFixture();
        f.PickUp();
        f.Phone.SetPlayerName("小林");
        f.Click(ProfileNav);
        f.Click(PlayerName);
        Assert.True(f.Visible(NameOverlay));
        f.Phone.Close();
        Assert.False(f.Node(NameOverlay).ActiveSelf);

        f.Click(Desk);
        // The profile page is kept while the phone is down, so the name button can be clicked
        // straight after the pick-up.
        f.Click(PlayerName);
        Assert.True(f.Visible(NameOverlay));
        f.Phone.SetAvailable(false);
        Assert.False(f.Node(NameOverlay).ActiveSelf);
    }

    [Fact]
    public void absent_callbacks_leave_every_action_harmless()
    {
        using var f = new PhoneFixture(build: false);
        f.Build(withCallbacks: false);
        f.Phone.SetAvailable(true);
        f.Phone.SetProject("p1", "项目 1", "项目 1\n正文", false, false, true, null);
        f.Click(Desk);
        f.Click(Contact);
        f.Phone.OpenBrief();
        f.Click(DocumentAction);
        // The click on the document button adds no accept step, because no callback is there to
        // carry out the acceptance.
        Assert.Equal(["phone", "boss", "file"], f.Steps);
        // The player's name cannot be edited without a place to store it.
        f.Click(ProfileNav);
        Assert.False(f.ButtonOf(PlayerName).Interactable);
        Assert.False(f.Node(PlayerName + "/Edit name chevron").ActiveSelf);
        // Exceptions raised inside click handlers are collected by the host, so they have to be
        // checked here explicitly.
        Assert.Empty(f.Host.Exceptions);
    }
}
