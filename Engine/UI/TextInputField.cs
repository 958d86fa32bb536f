using System.Numerics;

namespace Engine;

/// <summary>
/// A one-line text entry. A click gives it the keyboard focus; while focused it takes the frame's
/// committed text (typed or pasted with Ctrl+V), deletes whole grapheme clusters with Backspace and
/// Delete, moves the caret with the arrow keys, Home and End, and ends editing on Enter, Escape or a
/// press elsewhere. The value is shown in <see cref="TextComponent"/>; <see cref="Placeholder"/> shows
/// while the value is empty.
/// </summary>
public class TextInputField : Selectable, IPointerClickHandler, IFocusHandler
{
    [Stored] private Label? textComponent;
    [Stored] private Graphic? placeholder;
    [Stored] private int characterLimit;
    [Stored] private bool richText;
    [Stored] private string text = "";
    [Stored] private Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    [Stored] private float caretWidth = 2f;

    private readonly TextEditBuffer buffer = new();
    private UiEvent<string> onValueChanged = new();
    private UiEvent<string> onEndEdit = new();
    private bool focused;
    private InputCaret? caret;
    private float caretBlinkStart;

    private static Func<string?>? clipboardReader;

    /// <summary>Reads the system clipboard for Ctrl+V; the backend sets it (none headless; a test may hold one
    /// for its own flow with a <see cref="DeviceScope"/>).</summary>
    public static Func<string?>? ClipboardReader
    {
        get => DeviceScope.Active is { } scope ? scope.ClipboardReader : clipboardReader;
        set
        {
            if (DeviceScope.Active is { } scope)
            {
                scope.ClipboardReader = value;
            }
            else
            {
                clipboardReader = value;
            }
        }
    }

    /// <summary>Raised with the new value after every change of the value (typing or <see cref="Text"/>).</summary>
    public UiEvent<string> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UiEvent<string>(); }

    /// <summary>Raised with the value when editing ends.</summary>
    public UiEvent<string> OnEndEdit { get => onEndEdit; set => onEndEdit = value ?? new UiEvent<string>(); }

    public Label? TextComponent { get => textComponent.Alive() ? textComponent : null; set { textComponent = value; Refresh(); } }

    public Graphic? Placeholder { get => placeholder.Alive() ? placeholder : null; set { placeholder = value; Refresh(); } }

    /// <summary>Largest number of grapheme clusters; 0 = no limit. Applies to typing and to <see cref="Text"/>.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            buffer.CharacterLimit = characterLimit;
            buffer.SetValueWithoutNotify(text);
            if (buffer.Value != text)
            {
                SetText(buffer.Value, true);
            }
        }
    }

    /// <summary>Whether the shown value is read as rich text (off: tags show as typed).</summary>
    public bool RichText { get => richText; set { richText = value; Refresh(); } }

    public bool IsFocused => focused;

    /// <summary>Caret position in the value (UTF-16 index on a cluster boundary).</summary>
    public int CaretPosition { get => buffer.Caret; set => buffer.Caret = value; }

    public string Text
    {
        get => text;
        set => SetText(value ?? "", true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string? value) => SetText(value ?? "", false);

    private void SetText(string value, bool notify)
    {
        buffer.CharacterLimit = characterLimit;
        buffer.SetValueWithoutNotify(value);
        var next = buffer.Value;
        if (next == text)
        {
            Refresh();
            return;
        }
        text = next;
        Refresh();
        if (notify)
        {
            onValueChanged.Invoke(text);
        }
    }

    /// <summary>Gives the field the keyboard focus (the caret goes to the end).</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var system = EventSystem.Current;
        if (system is not null)
        {
            system.SetSelected(Node);
        }
        else
        {
            OnFocusGained();
        }
    }

    /// <summary>Takes the focus away; ends editing when it had it.</summary>
    public void DeactivateInputField()
    {
        var system = EventSystem.Current;
        if (system is not null && ReferenceEquals(system.CurrentSelected, Node))
        {
            system.SetSelected(null);
        }
        else
        {
            OnFocusLost();
        }
    }

    public void OnFocusGained()
    {
        if (focused)
        {
            return;
        }

        focused = true;
        buffer.CharacterLimit = characterLimit;
        buffer.SetValueWithoutNotify(text);
        buffer.MoveEnd();
        caretBlinkStart = NowSeconds();
        Refresh();
    }

    public void OnFocusLost()
    {
        if (!focused)
        {
            return;
        }

        focused = false;
        Refresh();
        onEndEdit.Invoke(text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        ActivateInputField();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerButton.Left && IsInteractable())
        {
            ActivateInputField();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (focused)
        {
            DeactivateInputField();
        }

        base.OnDisable();
        if (caret.Alive())
        {
            caret.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (!focused)
        {
            return;
        }

        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var world = Node.World;
        if (world is null)
        {
            return;
        }

        var input = world.Input;
        var changed = false;
        var ctrl = input.GetKey(Key.LeftCtrl) || input.GetKey(Key.RightCtrl);
        var keys = input.KeyEvents;
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (!k.Down)
            {
                continue;
            }

            switch (k.Key)
            {
                case Key.Backspace: changed |= buffer.Backspace(); break;
                case Key.Delete: changed |= buffer.Delete(); break;
                case Key.Left: buffer.MoveLeft(); break;
                case Key.Right: buffer.MoveRight(); break;
                case Key.Home: buffer.MoveHome(); break;
                case Key.End: buffer.MoveEnd(); break;
                case Key.V when ctrl && !k.Repeat: changed |= buffer.Paste(ClipboardReader?.Invoke()); break;
                case Key.Enter or Key.KeypadEnter or Key.Escape:
                    Apply(changed);
                    DeactivateInputField();
                    return;
            }
        }
        // Typed text arrives committed (composition finished); control characters are not text.
        var typed = input.TypedText;
        if (typed.Length > 0 && !ctrl)
        {
            changed |= buffer.Insert(StripControl(typed));
        }

        if (keys.Count > 0 || typed.Length > 0)
        {
            caretBlinkStart = NowSeconds();
        }

        Apply(changed);
        UpdateCaret();
    }

    private void Apply(bool changed)
    {
        if (!changed || buffer.Value == text)
        {
            return;
        }

        text = buffer.Value;
        Refresh();
        onValueChanged.Invoke(text);
    }

    private static string StripControl(string typed)
    {
        foreach (var c in typed)
        {
            if (!char.IsControl(c))
            {
                continue;
            }

            var kept = new System.Text.StringBuilder(typed.Length);
            foreach (var d in typed)
            {
                if (!char.IsControl(d))
                {
                    kept.Append(d);
                }
            }

            return kept.ToString();
        }
        return typed;
    }

    private void Refresh()
    {
        var label = TextComponent;
        if (label is not null)
        {
            label.RichText = richText;
            label.Text = text;
        }
        var holder = Placeholder;
        if (holder is not null)
        {
            holder.Enabled = text.Length == 0;
        }

        UpdateCaret();
    }

    private float NowSeconds() => Node.World is { } w ? (float)w.FrameStartTime : 0f;

    private void UpdateCaret()
    {
        var label = TextComponent;
        if (!focused || label is null || !IsActiveAndEnabled)
        {
            if (caret.Alive())
            {
                caret.Enabled = false;
            }

            return;
        }
        if (!caret.Alive())
        {
            var node = new Node("Caret", label.Node);
            node.Rect.StretchToParent();
            node.Rect.Pivot = label.Node.Rect.Pivot;
            caret = node.AddComponent<InputCaret>();
            caret.RaycastTarget = false;
        }
        caret.Enabled = true;
        caret.Node.Rect.Pivot = label.Node.Rect.Pivot;
        caret.Color = caretColor;
        caret.Width = caretWidth;
        caret.Place(label, buffer.Caret);
        // Blink: shown for half a second, hidden for half a second, from the last edit.
        var t = NowSeconds() - caretBlinkStart;
        caret.Visible = t % 1f < 0.5f;
    }
}

/// <summary>The caret of a focused <see cref="TextInputField"/>: a thin bar at the caret's glyph edge.</summary>
internal sealed class InputCaret : MeshGraphic
{
    private Vector2 bottom;
    private float height;
    private bool visible = true;

    public float Width { get; set; } = 2f;

    public bool Visible
    {
        get => visible;
        set
        {
            if (visible == value)
            {
                return;
            }

            visible = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Puts the caret before the cluster at <paramref name="index"/> of the label's text.</summary>
    public void Place(Label label, int index)
    {
        var layout = label.Layout;
        var r = label.Node.Rect.LocalRect;
        var metrics = layout.Metrics;
        float x = 0f, baseline = 0f;
        var found = false;
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.SourceIndex < index)
            {
                continue;
            }

            x = g.X;
            baseline = g.Baseline;
            found = true;
            break;
        }
        if (!found)
        {
            if (glyphs.Count > 0)
            {
                var last = glyphs[^1];
                x = last.X + last.Advance;
                baseline = last.Baseline;
            }
            else
            {
                // Empty text: where the first glyph would start for the label's alignment.
                var column = (int)label.Alignment % 3;
                x = column * 0.5f * r.Width;
                var lineHeight = metrics.Ascent + metrics.Descent;
                var row = (int)label.Alignment / 3;
                baseline = row switch
                {
                    0 => r.Height - metrics.Ascent,
                    1 => (r.Height - lineHeight) * 0.5f + metrics.Descent,
                    _ => metrics.Descent,
                };
            }
        }
        var nextBottom = new Vector2(r.XMin + x, r.YMin + baseline - metrics.Descent);
        var nextHeight = metrics.Ascent + metrics.Descent;
        if (nextBottom == bottom && nextHeight == height)
        {
            return;
        }

        bottom = nextBottom;
        height = nextHeight;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        if (!visible || height <= 0f)
        {
            return;
        }
        // The caret node is stretched over the label, so the label's local space is (nearly) its own.
        builder.AddBox(bottom.X, bottom.Y, bottom.X + Width, bottom.Y + height, MeshBuilder.ToColor32(Color));
    }
}
