/*
 * Fills the document page with the project's title and text, and replaces the template's house
 * card with one card per requirement section while the bound delegate supplies a grid. The phone
 * calls SetTexts when project data arrives, RenderLiveRequirements when an open phone shows the
 * brief, and ScrollToTop after that render. Cards are rebuilt from scratch each time, so no
 * progress is stored here.
 */
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The brief's page: the project's title, the brief's text and, once the shell hands over the plan, the
/// live requirement cards that take the template house card's place and tick off what the plan meets.
/// </summary>
internal sealed class PhoneBrief
{
    private const string D = PhoneLayout.P + "/Document";
    private const string TitleKey = D + "/Requirement file title";
    private const string ViewportKey = D + "/Requirement file contents viewport";
    private const string ContentKey = ViewportKey + "/Requirement file contents content";
    private const string HouseHeadingKey = ContentKey + "/House requirement card/Card content/House heading";

    private const string RoomCardTemplateKey = "template.room-card";
    private const string RequirementHeadingTemplateKey = "template.requirement-heading";
    private const string HouseCardTemplateKey = "template.house-card";
    private const string RequirementTextKey = "template.requirement-text";

    private static readonly Color DefaultCardColor = new(0.71f, 0.84f, 0.91f, 1f);
    private static readonly Color CardInk = new(0.16f, 0.21f, 0.24f, 1f);

    // The checklist's met green, darkened for the card, which is darker than the paper (4.2:1 there, 5:1 here).
    private static readonly Color CompleteCardInk = new(0.1f, 0.33f, 0.17f, 1f);

    private readonly PhoneLayout layout;
    private readonly ScrollView scroll;
    /// <summary>
    /// The cards made by the last render, kept so that the next one can remove them.
    /// </summary>
    private readonly List<Node> cards = new();
    private Func<VellixGrid?>? liveRequirements;

    internal PhoneBrief(PhoneLayout layout)
    {
        this.layout = layout;
        scroll = layout.DraggableList(ViewportKey);
        // The starting state before a grid is known: the house card is visible and the other two
        // templates are hidden.
        layout.Active(RoomCardTemplateKey, false);
        layout.Active(HouseCardTemplateKey, true);
        layout.Active(RequirementHeadingTemplateKey, false);
        layout.Text(HouseHeadingKey, layout.L("ui.house_requirements"), false);
    }

    internal void BindLiveRequirements(Func<VellixGrid?>? currentGrid) => liveRequirements = currentGrid;

    /// <summary>The brief without its leading title line, which the document shows separately.</summary>
    internal static string Body(string? projectTitle, string? brief)
    {
        // A null brief becomes empty text. Otherwise the title is cut only from the very start,
        // along with the white space after it: title "Loft" and brief "Loft\n\nTwo rooms" give
        // "Two rooms". A brief with another beginning is returned unchanged.
        if (string.IsNullOrEmpty(brief))
        {
            return brief ?? string.Empty;
        }

        if (!string.IsNullOrEmpty(projectTitle) && brief.StartsWith(projectTitle, StringComparison.Ordinal))
        {
            return brief[projectTitle.Length..].TrimStart();
        }

        return brief;
    }

    internal void SetTexts(string? projectTitle, string? brief)
    {
        layout.Text(TitleKey, projectTitle ?? string.Empty, false);
        layout.Text(RequirementTextKey, Body(projectTitle, brief), true);
    }

    internal void ScrollToTop()
    {
        // The layout is brought up to date first, so that the position applies to the content's
        // new height. 1 is the top; the chat uses 0 for its end.
        Canvas.ForceUpdateCanvases();
        scroll.VerticalNormalizedPosition = 1f;
    }

    internal void RenderLiveRequirements()
    {
        // Asked anew on each render, so the cards show the plan as it is now. An unbound delegate
        // counts as no grid.
        var grid = liveRequirements?.Invoke();
        // Runs before the null check, so cards of an earlier grid also vanish when there is no
        // longer one.
        PhoneLayout.ClearRows(cards);
        layout.Active(HouseCardTemplateKey, grid is null);
        if (grid is null)
        {
            return;
        }

        // The cards copy the template card's colour to match it; the default serves only when that
        // node has no Graphic.
        var cardColor = layout.NodeOf(HouseCardTemplateKey).Node.GetComponent<Graphic>()?.Color ?? DefaultCardColor;
        var parent = layout.NodeOf(ContentKey);
        foreach (var section in OriginalLiveRequirements.Read(grid, layout.L))
        {
            var card = new Node("Live requirement card", parent.Node);
            var image = card.AddComponent<Image>();
            image.Color = cardColor;
            image.RaycastTarget = false;
            var group = card.AddComponent<VerticalLayoutGroup>();
            group.Padding = new RectPadding(12, 12, 9, 9);
            group.Spacing = 4f;
            group.ChildControlWidth = true;
            group.ChildControlHeight = true;
            group.ChildForceExpandWidth = true;
            // Cards take the height of their labels and are not stretched to fill the list.
            group.ChildForceExpandHeight = false;

            var progress = MakeLabel(card, "Requirement progress", 22f, CardInk);
            progress.Bold = true;
            // Reads like "Title  2/5": the lines met, out of all lines in the section.
            layout.SetText(progress, $"{section.Title}  {section.Completed}/{section.Lines.Count}", true);

            foreach (var line in section.Lines)
            {
                var label = MakeLabel(card, "Requirement line", 19f, line.Complete ? CompleteCardInk : CardInk);
                // Needed for the strikethrough tags added to a completed line, which would
                // otherwise appear as plain characters. Completion is thus shown by both colour
                // and strike.
                label.RichText = true;
                layout.SetText(label, line.Complete ? "<s>" + line.Text + "</s>" : line.Text, true);
            }

            cards.Add(card);
        }
    }

    /// <summary>The checklist's plain label on a new node; the phone's labels take the label's default font.</summary>
    private static Label MakeLabel(Node parent, string name, float size, Color color) =>
        OriginalLiveRequirements.MakeLabel(new Node(name, parent).Rect, null, size, color);
}
