using Engine;

namespace Quorel.Game;

/// <summary>
/// The phone's nodes as the interface template keys them under "Company phone", and the text, button and
/// row operations every page of the phone shares. A key that is missing fails where it is first needed.
/// </summary>
internal sealed class PhoneLayout
{
    internal const string RootKey = "Company phone";
    internal const string A = RootKey + "/Internal company app";
    internal const string P = A + "/App pages";

    internal const string ContactKey = P + "/Inbox/Supervisor contact";
    internal const string LatestMessageKey = ContactKey + "/Latest message";
    internal const string SendDesignKey = P + "/Chat/Send attachment menu/Send design file";

    private const char FilledStar = '\u2605', EmptyStar = '\u2606';

    private readonly Dictionary<string, RectTransform> nodes;
    private readonly FontAsset? font;
    private readonly Func<string, string>? localize;

    internal PhoneLayout(Node interfaceRoot, FontAsset? font, Func<string, string>? localize)
    {
        this.font = font;
        this.localize = localize;
        Root = Quorel.VellixLayoutLookup.FirstRequired(interfaceRoot, RootKey);
        nodes = Quorel.VellixLayoutLookup.KeyMap(Root);
    }

    /// <summary>The first "Company phone" node under the interface; later copies are not looked at.</summary>
    internal Node Root { get; }

    internal string L(string key) => localize is null ? key : localize(key) ?? key;

    internal string Format(string key, params object?[] arguments) => TableText.Format(L(key), arguments);

    internal string StarText(int stars)
    {
        var n = Math.Clamp(stars, 0, OriginalOfficeRules.MaxStars);
        return Format("ui.stars", new string(FilledStar, n) + new string(EmptyStar, OriginalOfficeRules.MaxStars - n));
    }

    /// <summary>A project title without the leading "项目" word the dialogs put in front of it themselves.</summary>
    internal string ProjectNumber(string? value)
    {
        if (value is null)
        {
            return string.Empty;
        }

        if (value.Length == 0)
        {
            return value;
        }

        var prefix = L("ui.project");
        return prefix.Length > 0 && value.StartsWith(prefix, StringComparison.Ordinal) ? value[prefix.Length..].Trim() : value;
    }

    internal RectTransform NodeOf(string key) =>
        nodes.TryGetValue(key, out var rect) && rect.Alive()
            ? rect
            : throw new InvalidOperationException($"Layout key \"{key}\" not found under \"{RootKey}\".");

    internal T Get<T>(string key) where T : Component =>
        NodeOf(key).Node.GetComponent<T>()
        ?? throw new InvalidOperationException($"Layout key \"{key}\" has no {typeof(T).Name}.");

    internal RectTransform? VisibleNode(string key) =>
        nodes.TryGetValue(key, out var rect) && rect.Alive() && rect.Node.ActiveInHierarchy ? rect : null;

    internal void Text(string key, string value, bool wrap) => SetText(Get<Label>(key), value, wrap);

    internal void SetText(Label label, string value, bool wrap)
    {
        if (font is not null)
        {
            label.Font = font;
            label.Material = font.material;
        }

        label.Text = value;
        if (wrap)
        {
            label.Wrapping = true;
            label.Overflow = TextOverflow.Overflow;
        }
    }

    internal void Active(string key, bool active) => NodeOf(key).Node.SetActive(active);

    /// <summary>Replaces the template's listeners of a keyed button with the action, and sets its caption.</summary>
    internal Button Bind(string key, Action action, string? caption = null)
    {
        var button = Get<Button>(key);
        if (button.TargetGraphic is { } graphic)
        {
            graphic.RaycastTarget = true;
        }

        var click = new UiEvent();
        click.AddListener(action);
        button.OnClick = click;
        if (caption is not null)
        {
            Text(key + "/Caption", L(caption), false);
        }

        return button;
    }

    internal static void ClearRows(List<Node> rows)
    {
        foreach (var row in rows)
        {
            if (!row.Alive())
            {
                continue;
            }

            row.SetActive(false);
            EngineObject.Destroy(row);
        }

        rows.Clear();
    }

    /// <summary>A copy of a keyed button as a list row, without its keys, with its own caption and action.</summary>
    internal Button CloneButton(string key, RectTransform parent, string caption, Action action)
    {
        var source = Get<Button>(key);
        var clone = EngineObject.Instantiate(source.Node, parent.Node, false);
        Quorel.VellixLayoutLookup.ClearKeys(clone);
        var label = clone.GetComponentInChildren<Label>(true);
        if (label is not null)
        {
            SetText(label, caption, true);
        }

        var element = clone.GetComponent<LayoutElement>() ?? clone.AddComponent<LayoutElement>();
        element.MinHeight = 53f;
        element.PreferredHeight = 53f;
        var button = clone.GetComponent<Button>()!;
        button.Interactable = true;
        var click = new UiEvent();
        click.AddListener(action);
        button.OnClick = click;
        clone.SetActive(true);
        return button;
    }

    /// <summary>A message bubble at the end of a list: the chat's messages and the lists' plain rows.</summary>
    internal void AddMessage(RectTransform parent, List<Node> rows, string value, bool player)
    {
        var bubble = new Node(player ? "Sent design" : "Supervisor message", parent.Node);
        var image = bubble.AddComponent<Image>();
        // The player's bubble takes the contact's colour and the supervisor's the send button's.
        var colourSource = Get<Button>(player ? ContactKey : SendDesignKey).TargetGraphic;
        if (colourSource is not null)
        {
            image.Color = colourSource.Color;
        }

        image.RaycastTarget = false;
        var group = bubble.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectPadding(8, 8, 8, 8);
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;

        var latest = Get<Label>(LatestMessageKey);
        var label = new Node("Message text", bubble).AddComponent<Label>();
        label.Color = latest.Color;
        label.FontSize = Math.Max(latest.FontSize, 18f);
        label.Alignment = player ? TextAlignment.UpperRight : TextAlignment.UpperLeft;
        label.RaycastTarget = false;
        label.RichText = false;
        SetText(label, value, true);
        rows.Add(bubble);
    }

    /// <summary>A list that can be dragged on its empty parts too.</summary>
    internal ScrollView DraggableList(string key)
    {
        var scroll = Get<ScrollView>(key);
        var viewport = scroll.Viewport ?? scroll.Rect;
        var graphic = viewport.Node.GetComponent<Graphic>();
        if (graphic is null)
        {
            var image = viewport.Node.AddComponent<Image>();
            image.Color = new Color(0f, 0f, 0f, 0f);
            graphic = image;
        }

        graphic.RaycastTarget = true;
        return scroll;
    }

    /// <summary>Shows a modal overlay in front, taking input again whatever the template's groups say.</summary>
    internal void ShowModal(string key)
    {
        Active(key, true);
        var modal = NodeOf(key);
        foreach (var group in modal.Node.GetComponentsInChildren<CanvasGroup>(true))
        {
            group.Alpha = 1f;
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }

        modal.Node.SetAsLastSibling();
    }
}
