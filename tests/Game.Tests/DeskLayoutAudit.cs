using System.Numerics;
using Engine;

namespace Quorel.Game.Tests;

/// <summary>
/// Reads what the interface shows as the player would see it, headless: every shown text's box on screen,
/// whether it fits its rectangle and the masks above it, its size in window pixels, and whether a
/// control drawn later lies on it. Each finding is a line naming the text and what is wrong.
/// </summary>
internal static class DeskLayoutAudit
{
    /// <summary>Smallest text, in window pixels, that reads without strain on a desktop monitor.</summary>
    public const float ReadablePixels = 10f;

    private const float Slack = 1f;

    /// <summary>The texts shown under <paramref name="root"/>, leaving out those under <paramref name="skip"/>.</summary>
    public static List<Label> ShownTexts(Node root, Func<Node, bool>? skip = null) =>
        Walk(root).OfType<Label>().Where(l => Shown(l) && !string.IsNullOrWhiteSpace(l.Text) && (skip is null || !Above(l.Node, skip))).ToList();

    public static List<string> Findings(Node root, Func<Node, bool>? skip = null)
    {
        var findings = new List<string>();
        var order = Walk(root).ToList();
        var index = new Dictionary<Component, int>();
        for (var i = 0; i < order.Count; i++)
        {
            index[order[i]] = i;
        }

        var covers = order.OfType<Image>().Where(i => Shown(i) && i.Color.A >= 0.5f && CanvasGroup.EffectiveAlpha(i.Node) >= 0.5f).ToList();

        foreach (var label in ShownTexts(root, skip))
        {
            var name = label.Node.PathName + " \"" + Short(label.Text) + "\"";
            var layout = label.Layout;
            // A preview that ends in "…" is shortened on purpose.
            if (label.Overflow != TextOverflow.Ellipsis && (layout.Overflowed || layout.Truncated))
            {
                findings.Add($"{name}: text needs {layout.TextWidth:0}×{layout.TextHeight:0} in {label.Node.Rect.Size.X:0}×{label.Node.Rect.Size.Y:0}");
            }

            var scale = label.Node.GetComponentInParent<Canvas>(true)?.ScaleFactor ?? 1f;
            var pixels = layout.FontSize * scale;
            if (pixels < ReadablePixels)
            {
                findings.Add($"{name}: drawn at {pixels:0.0} px");
            }

            var text = TextBox(label);
            for (var n = label.Node.Parent; n is not null; n = n.Parent)
            {
                if (n.GetComponent<RectMask>() is not { IsActiveAndEnabled: true })
                {
                    continue;
                }

                var mask = n.Rect.WorldBounds;
                if (!InScrolledList(label.Node)
                    && (text.XMin < mask.XMin - Slack || text.XMax > mask.XMax + Slack || text.YMin < mask.YMin - Slack || text.YMax > mask.YMax + Slack))
                {
                    findings.Add($"{name}: cut by the mask of {n.PathName}");
                }

                // Only the part inside the mask is drawn, and only that can be covered.
                var min = Vector2.Max(text.Min, mask.Min);
                var max = Vector2.Min(text.Max, mask.Max);
                text = max.X > min.X && max.Y > min.Y ? Rect.FromMinMax(min, max) : default;
                break;
            }

            var at = index[label];
            foreach (var image in covers)
            {
                if (index[image] < at || label.Node.IsChildOf(image.Node) || ReferenceEquals(label.Node, image.Node))
                {
                    continue;
                }

                if (skip is not null && Above(image.Node, skip))
                {
                    continue;
                }

                var over = image.Node.Rect.WorldBounds;
                var w = MathF.Min(over.XMax, text.XMax) - MathF.Max(over.XMin, text.XMin);
                var h = MathF.Min(over.YMax, text.YMax) - MathF.Max(over.YMin, text.YMin);
                if (w > Slack && h > Slack)
                {
                    findings.Add($"{name}: covered by {image.Node.PathName}");
                }
            }
        }

        return findings;
    }

    /// <summary>
    /// What lies on the drawn house: every control drawn after the sheet (texts included, the sheet's own room
    /// and furniture labels and the tutorial's markers left out) and the scale legend's plate, against every
    /// buildable cell with a margin for its walls and openings. Only the part of a cell on the sheet counts.
    /// </summary>
    public static List<string> PlanCovers(Node root, OriginalFirstLevelTouch surface, Quorel.Core.LevelData level, Func<Node, bool>? skip = null)
    {
        var findings = new List<string>();
        var sheet = surface.Node.Rect.WorldBounds;
        var cells = new List<(int X, int Y, Rect Box)>();
        // Half an outer wall (0.135 of a cell) and a window's sill stand this far off the cell.
        var wall = 0.08f;
        for (var y = 0; y < level.height; y++)
        {
            for (var x = 0; x < level.width; x++)
            {
                if (!level.IsBuildable(x + y * level.width))
                {
                    continue;
                }

                var min = Vector2.Max(surface.TutorialWorldPoint(x - wall, y - wall), sheet.Min);
                var max = Vector2.Min(surface.TutorialWorldPoint(x + 1 + wall, y + 1 + wall), sheet.Max);
                if (max.X > min.X && max.Y > min.Y)
                {
                    cells.Add((x, y, Rect.FromMinMax(min, max)));
                }
            }
        }

        var order = Walk(root).ToList();
        var from = order.IndexOf(surface);
        var covers = new List<(string Name, Rect Box)>();
        foreach (var graphic in order.Skip(from + 1).OfType<Graphic>())
        {
            var node = graphic.Node;
            if (!Shown(graphic) || node.name is OriginalFirstLevelTouch.RoomLabelName or OriginalFirstLevelTouch.FurnitureLabelName
                || Above(node, n => n.name is "Tutorial highlight" or "Tutorial arrow") || (skip is not null && Above(node, skip)))
            {
                continue;
            }

            var box = graphic is Label label ? TextBox(label) : node.Rect.WorldBounds;
            covers.Add((node.PathName + (graphic is Label l ? " \"" + Short(l.Text) + "\"" : string.Empty), box));
        }

        covers.Add(("the scale legend's plate", surface.ScalePlateWorld()));
        foreach (var (name, box) in covers)
        {
            foreach (var (x, y, cell) in cells)
            {
                var w = MathF.Min(box.XMax, cell.XMax) - MathF.Max(box.XMin, cell.XMin);
                var h = MathF.Min(box.YMax, cell.YMax) - MathF.Max(box.YMin, cell.YMin);
                if (w > Slack && h > Slack)
                {
                    findings.Add($"{name} {box} lies on cell ({x}, {y}) {cell}");
                    break;
                }
            }
        }

        return findings;
    }

    /// <summary>Contrast that reads at a glance for small text, as the ratio of relative luminances (WCAG's AA level).</summary>
    public const double ClearContrast = 4.5;

    /// <summary>
    /// Texts whose ink stands out too little from what lies behind them: the last opaque image drawn before
    /// the text under its centre. Faded texts (a disabled control's caption) are left out: they are meant to recede.
    /// </summary>
    public static List<string> LowContrast(Node root, Func<Node, bool>? skip = null)
    {
        var findings = new List<string>();
        var order = Walk(root).ToList();
        foreach (var label in ShownTexts(root, skip))
        {
            if (label.Color.A < 0.99f || CanvasGroup.EffectiveAlpha(label.Node) < 0.99f || label.RichText && label.Text.Contains("<color", StringComparison.Ordinal))
            {
                continue;
            }

            var centre = TextBox(label).Center;
            var at = order.IndexOf(label);
            var behind = order.Take(at).OfType<Image>().LastOrDefault(i => Shown(i) && i.Color.A >= 0.9f && i.Node.Rect.WorldBounds.Contains(centre));
            if (behind is null)
            {
                continue;
            }

            var ratio = Contrast(label.Color, behind.Color);
            if (ratio < ClearContrast)
            {
                findings.Add($"{label.Node.PathName} \"{Short(label.Text)}\": contrast {ratio:0.0}:1 on {behind.Node.PathName}");
            }
        }

        return findings;
    }

    public static double Contrast(Color a, Color b)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The colour the shown images drawn before anything under <paramref name="layer"/> blend to at a point:
    /// what the layer is seen against (their own colours; a surface material's grain averages to them).
    /// </summary>
    public static Color Backdrop(Node root, Node layer, Vector2 point)
    {
        var colour = new Color(0f, 0f, 0f, 1f);
        foreach (var image in Walk(root).TakeWhile(g => !ReferenceEquals(g.Node, layer) && !g.Node.IsChildOf(layer)).OfType<Image>())
        {
            if (!Shown(image) || !image.Node.Rect.WorldBounds.Contains(point))
            {
                continue;
            }

            var a = image.Color.A * CanvasGroup.EffectiveAlpha(image.Node);
            colour = new Color(colour.R + (image.Color.R - colour.R) * a, colour.G + (image.Color.G - colour.G) * a, colour.B + (image.Color.B - colour.B) * a, 1f);
        }

        return colour;
    }

    /// <summary>The part of the text's box on screen that its masks let through (empty when none).</summary>
    public static Rect VisibleTextBox(Label label)
    {
        var text = TextBox(label);
        for (var n = label.Node.Parent; n is not null; n = n.Parent)
        {
            if (n.GetComponent<RectMask>() is not { IsActiveAndEnabled: true })
            {
                continue;
            }

            var mask = n.Rect.WorldBounds;
            var min = Vector2.Max(text.Min, mask.Min);
            var max = Vector2.Min(text.Max, mask.Max);
            text = max.X > min.X && max.Y > min.Y ? Rect.FromMinMax(min, max) : default;
        }

        return text;
    }

    /// <summary>The text's own box on screen: its measured block placed in its rectangle by its alignment.</summary>
    public static Rect TextBox(Label label)
    {
        var r = label.Node.Rect.WorldBounds;
        var layout = label.Layout;
        var scale = label.Node.GetComponentInParent<Canvas>(true)?.ScaleFactor ?? 1f;
        float w = MathF.Min(layout.TextWidth, label.Node.Rect.Size.X) * scale, h = MathF.Min(layout.TextHeight, label.Node.Rect.Size.Y) * scale;
        var a = label.Alignment.ToString();
        var x = a.EndsWith("Left", StringComparison.Ordinal) ? r.XMin : a.EndsWith("Right", StringComparison.Ordinal) ? r.XMax - w : r.XMin + (r.Width - w) / 2f;
        var y = a.StartsWith("Upper", StringComparison.Ordinal) ? r.YMax - h : a.StartsWith("Lower", StringComparison.Ordinal) ? r.YMin : r.YMin + (r.Height - h) / 2f;
        return new Rect(x, y, w, h);
    }

    public static bool Shown(Graphic graphic) =>
        graphic.IsActiveAndEnabled && graphic.Node.ActiveInHierarchy && graphic.Color.A > 0.05f && CanvasGroup.EffectiveAlpha(graphic.Node) > 0.05f
        && graphic.Node.Rect.WorldBounds is { Width: > 0.5f, Height: > 0.5f };

    // Rows of a scrolled list are meant to pass under its edge.
    private static bool InScrolledList(Node node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (n.GetComponent<ScrollView>() is { Content: { } content } && (ReferenceEquals(node, content.Node) || node.IsChildOf(content.Node)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Above(Node node, Func<Node, bool> test)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (test(n))
            {
                return true;
            }
        }

        return false;
    }

    // Draw order: a node's own graphics, then its children in order.
    private static IEnumerable<Component> Walk(Node node)
    {
        if (!node.ActiveInHierarchy)
        {
            yield break;
        }

        foreach (var c in node.Components)
        {
            if (c is Graphic)
            {
                yield return c;
            }
        }

        foreach (var child in node.Children)
        {
            foreach (var c in Walk(child))
            {
                yield return c;
            }
        }
    }

    private static string Short(string text) => text.Length > 16 ? text[..16].ReplaceLineEndings(" ") + "…" : text.ReplaceLineEndings(" ");
}
