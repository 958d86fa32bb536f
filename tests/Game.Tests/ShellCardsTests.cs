/*
 * Drives the row of tool cards on a workbench built by the shell and checks card order, captions,
 * outlines, scrolling and which cards each drawing mode shows. Every test makes its own
 * ShellFixture, so choices and grid edits do not carry over between tests. Control runs from a
 * card press or a direct call on f.Board to the drawing surface, and the asserts read the outcome
 * back from the surface and the cards. Changes to the level, the template or the string table have
 * to be in place before the workbench is built; layout and scroll checks generally follow a
 * Host.Step, which runs the frame they depend on.
 */
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game.Tests;

public sealed class ShellCardsTests
{
    /// <summary>
    /// Node names, not captions, in row order for the fixture's default level. The test of a level
    /// without furniture derives its expected row from this list by dropping the two furniture
    /// names.
    /// </summary>
    private static readonly string[] PencilRow =
    [
        "Select room 1", "Select room 3", "Select room 5",
        "Place Door", "Place OpenPassage", "Place Window", "Place Entrance",
        "Place DoubleBed", "Place Loveseat", "ui.requirements",
    ];

    [Fact]
    public void pencil_row_holds_rooms_in_level_order_then_openings_furniture_and_the_brief_button()
    {
        using var f = new ShellFixture();
        // ShownCards lists the active children in row order, so a wrong order, a missing card and
        // an extra visible one all fail here.
        Assert.Equal(PencilRow, f.ShownCards());
        // The turn control stands outside the row and waits for a furniture card.
        Assert.DoesNotContain(f.Row.Children, c => c.name == "Rotate furniture");
        Assert.False(f.Card("Rotate furniture").Node.ActiveSelf);
        // Erase filters are built but hidden in pencil mode.
        foreach (var key in new[] { "ui.all", "ui.rooms", "ui.openings", "ui.furniture" })
        {
            // Card searches inactive nodes too and asserts exactly one match, so the lookup itself
            // proves the filter was built before its hidden state is checked.
            Assert.False(f.Card(key).Node.ActiveSelf);
        }
    }

    [Fact]
    public void room_cards_show_name_painted_and_required_area_in_the_room_colour()
    {
        using var f = new ShellFixture();
        // The sheet starts unpainted, so each count is 0; the second number is the room's
        // requiredArea (4, 2 and 3) from the fixture's level.
        foreach (var (id, caption) in new[] { (1, "卧室\n0/4 ㎡"), (3, "厨房\n0/2 ㎡"), (5, "客厅\n0/3 ㎡") })
        {
            var card = f.Card("Select room " + id);
            Assert.Equal(caption, ShellFixture.Caption(card));
            Assert.Equal(f.Board.RoomColor(id), card.TargetGraphic!.Color);
            Assert.Same(f.Shell.paperSurface, card.TargetGraphic.Material);
            var label = card.Node.GetComponentInChildren<Label>(true)!;
            Assert.Same(f.Shell.menuFont, label.Font);
            Assert.False(label.RaycastTarget);
            Assert.True(card.Interactable);
        }
    }

    [Fact]
    public void painting_a_third_cell_moves_the_caption_from_two_to_three_of_four()
    {
        using var f = new ShellFixture();
        // Writing into the cell array notifies nobody. The SelectRoom call that follows is what
        // gives the captions an occasion to count again.
        f.Grid.Cells[0] = 1;
        f.Grid.Cells[1] = 1;
        f.Board.SelectRoom(1);
        Assert.Equal("卧室\n2/4 ㎡", ShellFixture.Caption(f.Card("Select room 1")));
        f.Grid.Cells[2] = 1;
        // This cell goes to room 3 so that counts are shown to be kept per room: cells 0 to 2 give
        // room 1 its 3 of 4, cell 3 gives room 3 its 1 of 2.
        f.Grid.Cells[3] = 3;
        // Choosing room 3 must refresh room 1's caption as well, not just that of the chosen card.
        f.Board.SelectRoom(3);
        Assert.Equal("卧室\n3/4 ㎡", ShellFixture.Caption(f.Card("Select room 1")));
        Assert.Equal("厨房\n1/2 ㎡", ShellFixture.Caption(f.Card("Select room 3")));
    }

    [Fact]
    public void without_an_area_unit_in_the_table_the_caption_shows_the_bare_area()
    {
        // The build is held back because the table must be swapped before the captions are made
        // from it.
        using var f = new ShellFixture(build: false);
        // A table of its own from a store of its own: the loaded one is shared through the resource cache.
        f.Shell.menuStrings = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "content")).Load<StringTable>("strings/MenuStrings")!;
        f.Shell.menuStrings.Set("requirement.areaUnit", null);
        f.Build();
        // The space that separates area and unit stays when the unit is missing, so the expected
        // text ends in a space.
        Assert.Equal("卧室\n0/4 ", ShellFixture.Caption(f.Card("Select room 1")));
    }

    [Fact]
    public void opening_cards_carry_localised_captions_and_their_symbol()
    {
        using var f = new ShellFixture();
        var expected = new (OpeningKind Kind, string Key)[]
        {
            (OpeningKind.Door, "ui.door_card"), (OpeningKind.OpenPassage, "ui.open_passage_card"),
            (OpeningKind.Window, "ui.window_card"), (OpeningKind.Entrance, "requirement.entrance"),
        };
        foreach (var (kind, key) in expected)
        {
            var card = f.Card("Place " + kind);
            Assert.Equal(f.Shell.Localized(key), ShellFixture.Caption(card));
            // Guards the assert above: if Localized handed back the key for a missing entry, both
            // sides there would be the same key and the check would pass.
            Assert.NotEqual(key, ShellFixture.Caption(card));
            var symbol = card.Node.FindRequired("Opening symbol").GetComponent<OriginalOpeningCardSymbol>()!;
            Assert.Equal(kind, symbol.Kind);
            Assert.Equal(f.Shell.interfaceStyle!.inkColor, symbol.Color);
            Assert.False(symbol.RaycastTarget);
            var caption = card.Node.GetComponentInChildren<Label>(true)!.Node.Rect;
            // The caption's upper anchor sits at 46% of the card's height, which leaves the part
            // above it to the symbol.
            Assert.Equal(new System.Numerics.Vector2(1f, 0.46f), caption.AnchorMax);
        }
    }

    [Fact]
    public void choosing_cards_selects_on_the_surface_and_outlines_only_the_chosen_one()
    {
        using var f = new ShellFixture();
        // Nothing has been pressed yet: the first room of the level is already chosen once the
        // workbench is built.
        Assert.True(ShellFixture.Selected(f.Card("Select room 1")));

        // No frame runs between this press and the asserts, so the surface and the outlines have
        // to change within the press itself. Selected also checks that outline and enlargement
        // agree.
        f.Card("Select room 3").Press();
        Assert.Equal(3, f.Board.ActivePaint);
        Assert.Equal([false, true, false], new[] { 1, 3, 5 }.Select(id => ShellFixture.Selected(f.Card("Select room " + id))));

        f.Card("Place Door").Press();
        Assert.Equal(OpeningKind.Door, f.Board.ActiveOpening);
        Assert.True(ShellFixture.Selected(f.Card("Place Door")));
        // Rooms, openings and furniture share one choice: picking a door must take the outline off
        // the room cards, and picking a bed takes it off the door.
        Assert.All(new[] { 1, 3, 5 }, id => Assert.False(ShellFixture.Selected(f.Card("Select room " + id))));

        f.Card("Place DoubleBed").Press();
        Assert.Equal(FurnitureKind.DoubleBed, f.Board.ActiveFurniture);
        Assert.True(ShellFixture.Selected(f.Card("Place DoubleBed")));
        Assert.False(ShellFixture.Selected(f.Card("Place Door")));
        Assert.False(ShellFixture.Selected(f.Card("Place Loveseat")));
        Assert.Equal("双人床", ShellFixture.Caption(f.Card("Place DoubleBed")));
    }

    [Fact]
    public void a_real_tap_on_a_room_card_chooses_it()
    {
        using var f = new ShellFixture();
        // Unlike Press, Tap clicks the middle of the card's world bounds through the host, so the
        // card must be laid out and reachable by a pointer.
        f.Tap(f.Card("Select room 5").Node);
        Assert.Equal(5, f.Board.ActivePaint);
        Assert.True(ShellFixture.Selected(f.Card("Select room 5")));
    }

    [Fact]
    public void choosing_the_suggested_room_card_moves_the_first_level_tutorial_on()
    {
        using var f = new ShellFixture(FirstLevel.Load());
        // The number passed in is one above the step the tutorial should stand on: BathroomChoice
        // + 1 starts it at BathroomChoice, which the first assert on CurrentStep relies on.
        var tutorial = new OriginalFirstLevelTutorial(f.Grid, (int)OriginalFirstLevelTutorial.Step.BathroomChoice + 1);
        // Set after the cards were built, so a press must look the tutorial up at that moment
        // rather than hold on to what was there during the build.
        f.Shell.firstTutorial = tutorial;
        var bathroom = tutorial.SuggestedRoomId!.Value;
        var other = f.Grid.Level.rooms!.First(r => r.id != bathroom).id;

        // A room other than the suggested one is still chosen on the surface, but the tutorial has
        // to stay where it is.
        f.Card("Select room " + other).Press();
        Assert.Equal(OriginalFirstLevelTutorial.Step.BathroomChoice, tutorial.CurrentStep);
        Assert.Equal(other, f.Board.ActivePaint);

        f.Card("Select room " + bathroom).Press();
        Assert.Equal(OriginalFirstLevelTutorial.Step.BathroomDraw, tutorial.CurrentStep);
        Assert.Equal(bathroom, f.Board.ActivePaint);
    }

    [Fact]
    public void eraser_shows_only_the_filter_cards_with_the_current_filter_outlined()
    {
        using var f = new ShellFixture();
        // Gives the pencil row an outlined card first, so the later check that the eraser clears
        // it has something to clear.
        f.Card("Place Window").Press();
        f.Board.SelectEraser();
        Assert.Equal(["ui.all", "ui.rooms", "ui.openings", "ui.furniture"], f.ShownCards());
        Assert.Equal(new[] { "ui.all", "ui.rooms", "ui.openings", "ui.furniture" }.Select(k => f.Shell.Localized(k)),
            f.ShownCards().Select(n => ShellFixture.Caption(f.Card(n))));
        Assert.True(ShellFixture.Selected(f.Card("ui.all")));

        f.Card("ui.openings").Press();
        Assert.Equal(OriginalFirstLevelTouch.EraseFilter.Openings, f.Board.CurrentEraseFilter);
        Assert.True(f.Board.Erasing);
        Assert.Equal([false, false, true, false],
            new[] { "ui.all", "ui.rooms", "ui.openings", "ui.furniture" }.Select(k => ShellFixture.Selected(f.Card(k))));
        // Nothing of the pencil row reads as chosen while erasing.
        Assert.False(ShellFixture.Selected(f.Card("Place Window")));
        Assert.All(new[] { 1, 3, 5 }, id => Assert.False(ShellFixture.Selected(f.Card("Select room " + id))));
        Assert.Equal((Color)new Color32(249, 244, 229, 255), f.Card("ui.all").TargetGraphic!.Color);

        // Choosing a room ends erasing, and the filter loses its outline even though its card is
        // now out of sight; Card still finds it there.
        f.Board.SelectRoom(1);
        Assert.False(f.Board.Erasing);
        Assert.False(ShellFixture.Selected(f.Card("ui.openings")));
    }

    [Fact]
    public void turn_card_follows_the_chosen_furniture_and_reads_the_turn()
    {
        using var f = new ShellFixture();
        // The control is inactive at this point, but it is the same node that is later shown and
        // hidden, so one reference serves the whole test.
        var turn = f.Card("Rotate furniture");
        f.Card("Place Loveseat").Press();
        Assert.True(turn.Node.ActiveSelf);
        Assert.Equal("旋转 0°", ShellFixture.Caption(turn));
        turn.Press();
        // One press adds one quarter turn, and the caption shows it in degrees: 1 × 90 = 90°.
        Assert.Equal(1, f.Board.FurnitureQuarterTurns);
        Assert.Equal("旋转 90°", ShellFixture.Caption(turn));
        // This control is an action, not a choice, so it carries no outline. ShellFixture.Selected
        // needs one and cannot be used on it.
        Assert.Null(turn.Node.GetComponent<Outline>());
        f.Card("Select room 3").Press();
        Assert.False(turn.Node.ActiveSelf);
    }

    [Fact]
    public void choosing_a_furniture_card_moves_no_card_of_the_row_and_keeps_the_chosen_one_in_view()
    {
        // The larger level in a smaller window makes the row longer than its viewport, which the
        // paging below needs.
        using var f = new ShellFixture(ShippedLevels.Load("15villa"), width: 1280, height: 720);
        var turn = f.Card("Rotate furniture");
        // The turn control has the door pose button's place, beside the sheet: the two never show together.
        var pose = f.Card(DrawingControls.DoorPoseName).Node.Rect;
        Assert.Equal((pose.AnchorMin, pose.AnchorMax), (turn.Node.Rect.AnchorMin, turn.Node.Rect.AnchorMax));
        Assert.Same(pose.Node.Parent, turn.Node.Parent);
        var viewport = f.Cards.Viewport!.WorldBounds;
        var cards = f.Row.Children.Where(c => c.ActiveSelf).ToList();
        var kinds = f.Grid.Level.availableFurniture!;
        // Rooms and openings come before the furniture in the row, so the row is first scrolled to
        // the first furniture card.
        f.Cards.ScrollIntoView(f.Card("Place " + kinds[0]).Node.Rect);
        f.Host.Step();
        // Page by page through the furniture: the first, a middle and the last card the page shows.
        for (var page = 0; page < 4; page++)
        {
            var shown = kinds.Select(k => f.Card("Place " + k)).Where(c => f.Cards.Shows(c.Node.Rect)).ToList();
            // With five cards in view these are indices 0, 2 and 4; with one, the same card three
            // times. A page showing no furniture card would throw here.
            foreach (var card in new[] { shown[0], shown[shown.Count / 2], shown[^1] })
            {
                // Shown whole before the choice, at the same place after it: still in view, only enlarged.
                var before = cards.Select(c => c.Rect.LocalToWorld(Vector2.Zero)).ToList();
                var position = f.Cards.HorizontalNormalizedPosition;
                f.Tap(card.Node);
                f.Host.Step();
                Assert.Equal("Place " + f.Board.ActiveFurniture, card.Node.name);
                // The compared point is each card's local origin, which scaling leaves in place,
                // so the chosen card's enlargement to 1.09 does not disturb this exact comparison.
                Assert.Equal(before, cards.Select(c => c.Rect.LocalToWorld(Vector2.Zero)).ToList());
                // Compared without tolerance: choosing a card that is already in view must not
                // scroll the row at all.
                Assert.Equal(position, f.Cards.HorizontalNormalizedPosition);
                Assert.True(turn.Node.ActiveInHierarchy);
                Assert.False(turn.Node.Rect.WorldBounds.Overlaps(viewport), "the turn control covers the row");
            }

            f.Cards.Page(0, 1);
            f.Host.Step();
        }
    }

    [Fact]
    public void the_row_shows_an_arrow_on_each_side_it_holds_more_cards_and_the_arrows_page_it()
    {
        using var f = new ShellFixture(ShippedLevels.Load("15villa"), width: 1280, height: 720);
        var cards = f.Cards;
        var back = cards.Node.FindRequired(ToolCards.CardsBackName);
        var on = cards.Node.FindRequired(ToolCards.CardsOnName);
        f.Host.Step();
        Assert.False(back.ActiveInHierarchy);
        Assert.True(on.ActiveInHierarchy);

        f.Tap(on);
        f.Host.Step();
        // One page must land strictly between the two ends; at either end one of the arrows would
        // be hidden and the next assert would fail.
        Assert.InRange(cards.HorizontalNormalizedPosition, 0.01f, 0.99f);
        Assert.True(back.ActiveInHierarchy && on.ActiveInHierarchy);
        f.Tap(back);
        f.Host.Step();
        Assert.Equal(0f, cards.HorizontalNormalizedPosition, 3);

        // Jumps straight to the end of the row, where no card is left for the forward arrow to
        // reach.
        cards.HorizontalNormalizedPosition = 1f;
        f.Host.Step();
        Assert.True(back.ActiveInHierarchy);
        Assert.False(on.ActiveInHierarchy);

        // The four erase filters fit: no arrow.
        f.Board.SelectEraser();
        f.Host.Step();
        Assert.False(back.ActiveInHierarchy || on.ActiveInHierarchy);
    }

    [Fact]
    public void the_a_and_d_badges_sit_beside_the_row_and_cover_no_card_caption()
    {
        using var f = new ShellFixture(ShippedLevels.Load("15villa"), width: 1280, height: 720);
        f.Cards.HorizontalNormalizedPosition = 0.5f;
        // The badges are expected after a key has been used, so a D press, one frame down and one
        // frame up, comes before they are looked up.
        f.Keys(Engine.Key.D);
        f.Host.Step();
        var view = f.Cards.Viewport!.WorldBounds;
        var badges = new[] { "desk.shortcut.a", "desk.shortcut.d" }
            .Select(k => Quorel.VellixLayoutLookup.Single(f.Workbench.Node, k)).ToList();
        Assert.All(badges, b => Assert.True(b.ActiveInHierarchy, $"{b.name} is not shown after a key"));
        foreach (var badge in badges)
        {
            var b = badge.Rect.WorldBounds;
            // A badge passes if it lies wholly left or wholly right of the viewport, with half a
            // pixel allowed for rounding; its height plays no part.
            Assert.True(b.XMax <= view.XMin + 0.5f || b.XMin >= view.XMax - 0.5f, $"{badge.name} at {b} lies over the row {view}");
        }
    }

    [Fact]
    public void scroll_position_of_the_pencil_row_survives_eraser_and_hand()
    {
        using var f = new ShellFixture();
        var scroll = f.Cards;
        scroll.HorizontalNormalizedPosition = 0.6f;
        // Confirms that the row accepts this position at all, since the restore checks further
        // down compare against it.
        Assert.Equal(0.6f, scroll.HorizontalNormalizedPosition, 3);

        f.Board.SelectEraser();
        f.Host.Step();
        // The filters start from the beginning of the row instead of taking over the pencil row's
        // 0.6.
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
        // The four filter cards sit in view at the row's start.
        Assert.True(scroll.Content!.WorldBounds.XMin >= scroll.Viewport!.WorldBounds.XMin - 0.5f);
        // The hand has no cards, so the whole scroll view goes. It comes after the eraser to show
        // that the remembered position outlasts two mode changes.
        f.Board.SelectMove();
        f.Host.Step();
        Assert.False(scroll.Node.ActiveSelf);
        f.Board.SelectPencil();
        // Checked once before and once after a frame: the position must be back immediately, and
        // the layout of the next frame must not reset it.
        Assert.Equal(0.6f, scroll.HorizontalNormalizedPosition, 3);
        f.Host.Step();
        Assert.True(scroll.Node.ActiveSelf);
        Assert.Equal(0.6f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void level_without_furniture_has_no_furniture_or_turn_card_and_hides_the_template()
    {
        using var f = new ShellFixture(ShellFixture.Level(furniture: false));
        Assert.Equal(PencilRow.Where(n => !n.StartsWith("Place DoubleBed", StringComparison.Ordinal) && !n.StartsWith("Place Loveseat", StringComparison.Ordinal)), f.ShownCards());
        // FindCard returns null when there is no such button, where Card would fail the test.
        Assert.Null(f.FindCard("Rotate furniture"));
        // The furniture template remains under the workbench with no card made from it, so it has
        // to be hidden, and returning to the pencil must not bring it back.
        Assert.False(f.Card("Tool option 0").Node.ActiveSelf);
        f.Board.SelectEraser();
        f.Board.SelectPencil();
        Assert.False(f.Card("Tool option 0").Node.ActiveSelf);
    }

    [Fact]
    public void a_leftover_row_child_stays_hidden_through_every_mode()
    {
        // The edit runs on the desk panel before the shell builds from it, so the extra child is
        // in the row from the start, as if the template had shipped with it.
        using var f = new ShellFixture(editTemplate: desk =>
        {
            var row = OriginalStartupDisplay.LayoutNode(desk, "template.room-choice").Node.Parent!;
            _ = new Node("Leftover card", row);
        });
        var leftover = f.Row.FindChild("Leftover card")!;
        Assert.False(leftover.ActiveSelf);
        f.Board.SelectEraser();
        Assert.False(leftover.ActiveSelf);
        f.Board.SelectPencil();
        Assert.False(leftover.ActiveSelf);
        Assert.DoesNotContain("Leftover card", f.ShownCards());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void furniture_template_must_be_the_only_button_of_its_name_or_the_build_fails_and_leaves_nothing(int count)
    {
        // Here the edit runs inside the f.Build() call below, which keeps the failure within
        // Assert.Throws instead of the fixture's constructor.
        using var f = new ShellFixture(build: false, editTemplate: desk =>
        {
            var template = desk.GetComponentsInChildren<Button>(true).Single(b => b.Node.name == "Tool option 0");
            // Renaming leaves no button called "Tool option 0"; copying it beside itself leaves
            // two. Both must stop the build.
            if (count == 0)
            {
                template.Node.name = "Renamed";
            }
            else
            {
                EngineObject.Instantiate(template.Node, template.Node.Parent);
            }
        });
        // Counted beside the desk panel before the build and again after the failure and one
        // frame, so a half-built workbench left behind shows up as an extra child.
        var before = f.Screen.desktop![0].Node.Parent!.ChildCount;
        var error = Assert.Throws<InvalidOperationException>(() => f.Build());
        Assert.Contains("Tool option 0", error.Message);
        f.Host.Step();
        Assert.Equal(before, f.Screen.desktop![0].Node.Parent!.ChildCount);
    }

    [Fact]
    public void copies_do_not_answer_the_template_keys()
    {
        using var f = new ShellFixture();
        // A second lookup of any template key still finds exactly the original.
        Assert.Same(f.Card("Select room 1").Node, OriginalStartupDisplay.LayoutNode(f.Workbench.Node, "template.room-choice").Node);
        Assert.Same(f.Card("Place Door").Node, OriginalStartupDisplay.LayoutNode(f.Workbench.Node, "template.opening-choice").Node);
        // The result is not needed; the call is the check. It searches from the root because this
        // key belongs to the phone, whose send button the fixture hands to the shell as the
        // template for workbench actions.
        OriginalStartupDisplay.LayoutNode(f.Root, ShellFixture.SendDesignKey);
    }

    [Fact]
    public void requirements_button_opens_the_brief_on_the_phone()
    {
        using var f = new ShellFixture();
        // The phone is made available and given a project before the press, so that the button has
        // a brief to open.
        f.Phone.SetAvailable(true);
        f.Phone.SetProject("test", "测试", "简介", accepted: false, approved: false, hasNext: false, previousReview: null);
        var button = f.Card("ui.requirements");
        Assert.Equal("要求", ShellFixture.Caption(button));
        var layout = button.Node.GetComponent<LayoutElement>()!;
        Assert.Equal((118f, 64f), (layout.PreferredWidth, layout.PreferredHeight));
        button.Press();
        Assert.True(f.Phone.IsOpen);
        Assert.Equal(OriginalOfficePhone.Page.Brief, f.Phone.CurrentPage);
    }
}
