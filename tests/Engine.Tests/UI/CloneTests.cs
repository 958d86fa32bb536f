/*
 * Checks that cloning a widget tree copies component settings, redirects references to the
 * matching parts of the copy and leaves listeners behind. The test builds a scroll view whose
 * content holds a label that is also a button, instantiates its root node under the same canvas
 * and reads the copy back component by component. A last step lays the copy out, to show that it
 * works as a live widget.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class CloneTests
{
    [Fact]
    public void cloned_widgets_keep_their_settings_point_inside_the_copy_and_start_without_listeners()
    {
        using var ui = new UiFixture();
        var view = UiFixture.ImageBox(ui.Canvas, "view", 0, 0, 300, 100);
        view.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        // Four different values, so that swapped or dropped components would show.
        view.RaycastPadding = new Vector4(1, 2, 3, 4);
        var scroll = view.Node.AddComponent<ScrollView>();
        scroll.ScrollSensitivity = 30;
        scroll.Horizontal = false;
        var content = UiFixture.Box(view.Node, "content", 0, 0, 300, 500);
        scroll.Content = content.Rect;
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectPadding(12, 12, 9, 9);
        group.Spacing = 4;
        group.ChildAlignment = TextAlignment.MiddleCenter;
        var label = UiFixture.Box(content, "line", 0, 0, 300, 20).AddComponent<Label>();
        label.Text = "<s>完成</s>";
        label.FontSize = 19;
        label.Overflow = TextOverflow.Ellipsis;
        var button = label.Node.AddComponent<Button>();
        button.TargetGraphic = label;
        button.Interactable = false;
        var clicks = 0;
        // Gives the original a listener, so that the zero count on the copy means something.
        button.OnClick.AddListener(() => clicks++);

        var copyNode = EngineObject.Instantiate(view.Node, ui.Canvas);
        var copyScroll = copyNode.GetComponent<ScrollView>()!;
        var copyContent = copyNode.FindChild("content")!;
        // Same compares references: a copy still holding the original's rect would scroll the
        // original's content.
        Assert.Same(copyContent.Rect, copyScroll.Content);
        Assert.Equal(30f, copyScroll.ScrollSensitivity);
        Assert.False(copyScroll.Horizontal);
        var copyImage = copyNode.GetComponent<Image>()!;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), copyImage.Color);
        Assert.Equal(new Vector4(1, 2, 3, 4), copyImage.RaycastPadding);
        var copyGroup = copyContent.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal(new RectPadding(12, 12, 9, 9), copyGroup.Padding);
        Assert.Equal(TextAlignment.MiddleCenter, copyGroup.ChildAlignment);
        var copyLabel = copyContent.FindChild("line")!.GetComponent<Label>()!;
        Assert.Equal("<s>完成</s>", copyLabel.Text);
        Assert.Equal(TextOverflow.Ellipsis, copyLabel.Overflow);
        var copyButton = copyLabel.Node.GetComponent<Button>()!;
        Assert.Same(copyLabel, copyButton.TargetGraphic);
        Assert.False(copyButton.Interactable);
        Assert.Equal(0, copyButton.OnClick.ListenerCount); // listeners belong to the original

        // Strikes are made during layout, so the copy needs a step first; one struck line gives
        // one segment.
        ui.Host.Step();
        Assert.Single(copyLabel.Layout.Strikes);
    }
}
