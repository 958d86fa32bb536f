namespace Engine;

/// <summary>How a selectable shows its state on its target graphic.</summary>
public enum SelectableTransition
{
    None,
    ColorTint,
}

/// <summary>
/// A control the pointer can use. It is interactable when its own flag is set and every canvas group
/// above it allows interaction (up to a group that ignores its parents). It tracks hover and press to
/// tint its target graphic.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [Stored] private bool interactable = true;
    [Stored] private Graphic? targetGraphic;
    [Stored] private SelectableTransition transition = SelectableTransition.ColorTint;
    [Stored] private ColorBlock colors = ColorBlock.Default;

    private bool hovered;
    private bool pressed;

    /// <summary>The control's own switch; see <see cref="IsInteractable"/> for the effective state.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            if (!value)
            {
                pressed = false;
            }

            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the state (and usually takes the pointer).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic.Alive() ? targetGraphic : null;
        set
        {
            var old = TargetGraphic;
            if (ReferenceEquals(old, value))
            {
                return;
            }

            if (old is not null)
            {
                old.Tint = Color.White;
            }

            targetGraphic = value;
            ApplyTint();
        }
    }

    public SelectableTransition Transition
    {
        get => transition;
        set
        {
            transition = value;
            ApplyTint();
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            ApplyTint();
        }
    }

    public bool IsHovered => hovered;

    public bool IsPressed => pressed;

    /// <summary>Live, its own flag set and every canvas group above it allowing interaction.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && UiTree.GroupsAllowInteraction(Node);

    protected override void Awake()
    {
        base.Awake();
        if (!targetGraphic.Alive())
        {
            targetGraphic = Node.GetComponent<Graphic>();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        hovered = false;
        pressed = false;
        var g = TargetGraphic;
        if (g is not null)
        {
            g.Tint = Color.White;
        }
    }

    // Canvas groups may change under the control without telling it; keep the tint current.
    protected override void LateUpdate() => ApplyTint();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left)
        {
            return;
        }

        pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ApplyTint();
    }

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint()
    {
        if (transition != SelectableTransition.ColorTint)
        {
            return Color.White;
        }

        Color c;
        if (!IsInteractable())
        {
            c = colors.DisabledColor;
        }
        else if (pressed)
        {
            c = colors.PressedColor;
        }
        else if (hovered)
        {
            c = colors.HighlightedColor;
        }
        else
        {
            c = colors.NormalColor;
        }

        return c * colors.ColorMultiplier;
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g is null || !IsActiveAndEnabled)
        {
            return;
        }

        g.Tint = CurrentTint();
    }
}
