namespace Engine;

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked with the left button (or a touch).</summary>
public class Button : Selectable, IPointerClickHandler
{
    private UiEvent onClick = new();

    /// <summary>The click listeners; may be replaced by a new event, cleared or appended to.</summary>
    public UiEvent OnClick
    {
        get => onClick;
        set => onClick = value ?? new UiEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        onClick.Invoke();
    }

    /// <summary>Clicks the button from code when it is interactable (keyboard shortcuts); false when not.</summary>
    public bool Press()
    {
        if (!IsInteractable())
        {
            return false;
        }

        onClick.Invoke();
        return true;
    }
}
