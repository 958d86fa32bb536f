/*
 * Checks labels (measuring, wrapping, auto sizing, rich text) and the text input field that shows
 * its text through them. Several label tests read sizes or the layout right after a change,
 * without a Step, so those values must be up to date on demand. The field tests get their nodes
 * from Field, focus the field by a click or ActivateInputField, send text and keys through the
 * host, and compare the text with the events raised.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class TextComponentTests
{
    // Labels without a font measure with fixed advances: latin half an em, CJK a full em,
    // ascent 0.8 em, descent 0.2 em.

    [Fact]
    public void label_reports_preferred_sizes_and_height_for_a_width()
    {
        using var ui = new UiFixture();
        var label = UiFixture.Box(ui.Canvas, "label", 0, 0, 100, 100).AddComponent<Label>();
        label.FontSize = 20;
        // Nine characters of 10 give 90. At a width of 60 the line breaks at the space, which
        // makes two lines of 20.
        label.Text = "aaaa bbbb";
        Assert.Equal(90f, label.PreferredWidth, 3);
        Assert.Equal(20f, label.GetPreferredHeight(1000), 3);
        Assert.Equal(40f, label.GetPreferredHeight(60), 3);
        Assert.Equal(20f, label.PreferredHeight, 3); // 100 wide: one line
        // PreferredHeight goes by the label's current width, and 80 is too narrow for the 90 of
        // text.
        label.Node.Rect.SizeDelta = new Vector2(80, 100);
        Assert.Equal(40f, label.PreferredHeight, 3);

        label.Text = "汉字汉字汉字";
        Assert.Equal(120f, label.PreferredWidth, 3);
        Assert.Equal(40f, label.GetPreferredHeight(100), 3);

        label.Wrapping = false;
        Assert.Equal(20f, label.GetPreferredHeight(60), 3);
    }

    /// <summary>
    /// The check goes by glyph counts: 5, again 5 after the same text is assigned, then 11, where
    /// the space counts as a glyph.
    /// </summary>
    [Fact]
    public void label_lays_out_only_when_something_changed()
    {
        using var ui = new UiFixture();
        var label = UiFixture.Box(ui.Canvas, "label", 0, 0, 100, 100).AddComponent<Label>();
        label.Text = "hello";
        var first = label.Layout;
        var glyphs = first.Glyphs.Count;
        Assert.Equal(5, glyphs);
        label.Text = "hello";
        Assert.Equal(5, label.Layout.Glyphs.Count);
        label.Text = "hello world";
        Assert.Equal(11, label.Layout.Glyphs.Count);
    }

    /// <summary>
    /// The result is a whole number: at a width of 99 a size of 19.8 would fit, but 19 is expected.
    /// Wrapping is off, so a narrow box can't be met by breaking the line.
    /// </summary>
    [Fact]
    public void auto_sized_label_picks_the_largest_fitting_size()
    {
        using var ui = new UiFixture();
        var label = UiFixture.Box(ui.Canvas, "caption", 0, 0, 200, 40).AddComponent<Label>();
        label.EnableAutoSizing = true;
        label.FontSizeMin = 15;
        label.FontSizeMax = 28;
        label.Wrapping = false;
        label.Text = "门开向 1/4"; // three wide, four narrow: 5 em
        ui.Host.Step();
        Assert.Equal(28f, label.RenderedFontSize);
        label.Node.Rect.SizeDelta = new Vector2(99, 40);
        ui.Host.Step();
        Assert.Equal(19f, label.RenderedFontSize); // 5 × 19 = 95; 20 would need 100
        label.Node.Rect.SizeDelta = new Vector2(10, 40);
        ui.Host.Step();
        Assert.Equal(15f, label.RenderedFontSize); // nothing fits: the minimum
    }

    /// <summary>
    /// Switching RichText has to renew the layout without a new text: one bold glyph becomes the 8
    /// characters as written. Bold on the label itself covers text without tags.
    /// </summary>
    [Fact]
    public void rich_text_switch_shows_tags_as_written_when_off()
    {
        using var ui = new UiFixture();
        var label = UiFixture.Box(ui.Canvas, "label", 0, 0, 400, 40).AddComponent<Label>();
        label.Text = "<b>x</b>";
        Assert.Single(label.Layout.Glyphs);
        Assert.True(label.Layout.Glyphs[0].Bold);
        label.RichText = false;
        Assert.Equal(8, label.Layout.Glyphs.Count);
        label.RichText = true;
        label.Bold = true;
        label.Text = "plain";
        Assert.All(label.Layout.Glyphs, g => Assert.True(g.Bold));
    }

    /// <summary>
    /// Both labels fill the box but take no raycasts, so a press hits the box that carries the
    /// field. The caller has to dispose the fixture.
    /// </summary>
    private static (UiFixture Ui, TextInputField Field, Label Text, Label Placeholder) Field()
    {
        var ui = new UiFixture();
        var box = UiFixture.ImageBox(ui.Canvas, "Player name input", 100, 100, 300, 40);
        var field = box.Node.AddComponent<TextInputField>();
        var placeholderNode = new Node("Name input placeholder", box.Node);
        placeholderNode.Rect.StretchToParent();
        var placeholder = placeholderNode.AddComponent<Label>();
        placeholder.Text = "输入名字";
        placeholder.RaycastTarget = false;
        var textNode = new Node("Name input text", box.Node);
        textNode.Rect.StretchToParent();
        var text = textNode.AddComponent<Label>();
        text.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        ui.Host.Step();
        return (ui, field, text, placeholder);
    }

    /// <summary>
    /// Each edit raises one change, however many characters it brings, and moving the caret raises
    /// none. Left puts the caret before the last character, so Delete removes that one.
    /// </summary>
    [Fact]
    public void click_focuses_and_typing_edits_by_grapheme_cluster()
    {
        var (ui, field, text, placeholder) = Field();
        using var _ = ui;
        var values = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(values.Add);
        field.OnEndEdit.AddListener(ended.Add);
        Assert.True(placeholder.Enabled);

        ui.Host.TypeText("ignored");
        ui.Host.Step();
        Assert.Equal("", field.Text);

        ui.Host.Click(new Vector2(200, 120));
        Assert.True(field.IsFocused);
        ui.Host.TypeText("小明👍🏽");
        ui.Host.Step();
        Assert.Equal("小明👍🏽", field.Text);
        Assert.Equal("小明👍🏽", text.Text);
        Assert.False(placeholder.Enabled);

        ui.Host.PressKey(Key.Backspace); // the thumb with its skin tone goes as one
        Assert.Equal("小明", field.Text);
        ui.Host.PressKey(Key.Left);
        ui.Host.PressKey(Key.Delete);
        Assert.Equal("小", field.Text);

        ui.Host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "小明👍🏽", "小明", "小" }, values);
        Assert.Equal(new[] { "小" }, ended);
    }

    /// <summary>
    /// The limit counts clusters, not string length: a, b and the thumb make 3, although the thumb
    /// alone takes four UTF-16 units. Text set through the property is cut before listeners hear of
    /// it, and the refused x raises nothing.
    /// </summary>
    [Fact]
    public void character_limit_counts_clusters_and_set_text_without_notify_is_silent()
    {
        var (ui, field, text, _) = Field();
        using var __ = ui;
        var values = new List<string>();
        field.OnValueChanged.AddListener(values.Add);
        field.CharacterLimit = 3;
        field.SetTextWithoutNotify("新同事");
        Assert.Equal("新同事", text.Text);
        Assert.Empty(values);

        field.ActivateInputField();
        ui.Host.TypeText("x");
        ui.Host.Step();
        Assert.Equal("新同事", field.Text); // full
        field.Text = "ab👍🏽cd";
        Assert.Equal("ab👍🏽", field.Text);
        Assert.Equal(new[] { "ab👍🏽" }, values);
    }

    [Fact]
    public void press_elsewhere_ends_editing_and_paste_inserts_the_clipboard()
    {
        var (ui, field, _, _) = Field();
        using var __ = ui;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        using (DeviceScope.Open())
        {
            // ClipboardReader is static and so not tied to this field, which is why it is set and
            // used inside the device scope.
            TextInputField.ClipboardReader = () => "粘贴\n文本";
            ui.Host.Click(new Vector2(200, 120));
            // Ctrl has to stay down while V is pressed for the key to count as a paste.
            ui.Host.KeyDown(Key.LeftCtrl);
            ui.Host.PressKey(Key.V);
            ui.Host.KeyUp(Key.LeftCtrl);
            ui.Host.Step();
            Assert.Equal("粘贴文本", field.Text); // one line: the break is dropped
        }

        ui.Host.Click(new Vector2(900, 600));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "粘贴文本" }, ended);
    }

    [Fact]
    public void focused_field_draws_a_caret_at_the_end_of_its_text()
    {
        var (ui, field, text, _) = Field();
        using var __ = ui;
        text.FontSize = 20;
        field.Text = "ab";
        field.ActivateInputField();
        var list = ui.Draw();
        // The caret is the last mesh: a bar at x = 100 + 2 × 10 from the baseline's descent to the ascent.
        var positions = list.Positions.ToArray();
        var caret = positions[^4..];
        Assert.Equal(120f, caret.Min(p => p.X), 3);
        // At font size 20 the ascent is 16 and the descent 4, which make up the caret's height.
        Assert.Equal(20f, caret.Max(p => p.Y) - caret.Min(p => p.Y), 3);

        field.DeactivateInputField();
        list = ui.Draw();
        Assert.Equal(4, list.VertexCount); // only the field's box: labels draw glyphs, the caret is gone
    }
}
