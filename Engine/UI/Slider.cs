/*
 * Turns pointer positions along a track into a number and shows that number by moving anchors. A
 * press or drag reaches UpdateDrag, which assigns NormalizedValue, then Value, and so ends in Set.
 * There the input is clamped, compared with the stored value, drawn and only then announced to
 * listeners. Changing the range takes the same route, while SetValueWithoutNotify leaves out just
 * the event. The grip offset taken at a press is shared with the drags that follow it.
 */
using System.Numerics;

namespace Engine;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> chosen by pressing or dragging
/// along the track. The fill and handle rectangles, when set, are re-anchored to show the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Stored] private RectTransform? fillRect;
    [Stored] private RectTransform? handleRect;
    [Stored] private SliderDirection direction;
    [Stored] private float minValue;
    [Stored] private float maxValue = 1f;
    [Stored] private bool wholeNumbers;
    [Stored] private float value;

    private UiEvent<float> onValueChanged = new();
    /// <summary>
    /// Vector from the handle's centre to the point where it was gripped; zero after a press
    /// elsewhere on the track.
    /// </summary>
    private Vector2 handleOffset;

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes; may be replaced.</summary>
    public UiEvent<float> OnValueChanged
    {
        get => onValueChanged;
        set => onValueChanged = value ?? new UiEvent<float>();
    }

    public RectTransform? FillRect { get => fillRect.Alive() ? fillRect : null; set { fillRect = value; UpdateVisuals(); } }

    public RectTransform? HandleRect { get => handleRect.Alive() ? handleRect : null; set { handleRect = value; UpdateVisuals(); } }

    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
            // Needed even when Set returns early: with value 5, raising the maximum from 10 to 20
            // keeps the value but moves its fraction from 0.5 to 0.25. Lowering the maximum to 4
            // instead changes the value, and listeners receive 4.
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    /// <summary>The value, clamped to the range (and rounded with whole numbers); setting it notifies on change.</summary>
    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        // Equal ends would divide by zero. Swapped ends still work: from 10 to 0, value 10 reads 0
        // and value 0 reads 1.
        get => maxValue == minValue ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float Clamp(float input)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the ends are sorted first.
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        // NaN would pass through Math.Clamp and never equal the stored value, so it becomes the
        // lower end.
        var v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        var next = Clamp(input);
        // An unchanged result ends here without an event, which also stops a listener that writes
        // the same value back from looping.
        if (value == next)
        {
            return;
        }

        // Stored and drawn before the event, so a listener reading Value or the anchors sees the
        // new state.
        value = next;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(next);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Assigned directly, so bringing the value into range on enabling raises no event.
        value = Clamp(value);
        UpdateVisuals();
    }

    private int AxisIndex => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var axis = AxisIndex;
        var n = NormalizedValue;
        // A fraction of 0.25 in a reversed direction sits at 0.75, and the fill then spans 0.75 to
        // 1.
        var at = Reversed ? 1f - n : n;
        var fill = FillRect;
        if (fill is not null)
        {
            // Only the sliding axis is overwritten; the other keeps its anchors.
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            min[axis] = Reversed ? at : 0f;
            max[axis] = Reversed ? 1f : at;
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        var handle = HandleRect;
        if (handle is not null)
        {
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            min[axis] = at;
            max[axis] = at;
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    /// <summary>The rectangle the pointer is measured against: the handle's parent, else the fill's, else the slider's own.</summary>
    private RectTransform TrackRect()
    {
        var handle = HandleRect;
        if (handle?.Node.Parent is { } hp)
        {
            return hp.Rect;
        }

        var fill = FillRect;
        if (fill?.Node.Parent is { } fp)
        {
            return fp.Rect;
        }

        return Node.Rect;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method's early return does not end this one, so the same conditions are tested
        // again.
        if (eventData.button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        // Clears the previous grip, which would otherwise shift a jump to the pressed point.
        handleOffset = Vector2.Zero;
        var handle = HandleRect;
        // Pressing the handle keeps the grip point; pressing the track jumps there.
        if (handle is not null && handle.ContainsScreenPoint(eventData.position) && handle.TryScreenToLocal(eventData.position, out var onHandle))
        {
            handleOffset = onHandle - handle.LocalRect.Center;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Tested on each drag event, since the control or a canvas group may be switched off
        // mid-drag.
        if (eventData.button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var track = TrackRect();
        if (!track.TryScreenToLocal(eventData.position, out var local))
        {
            return;
        }

        local -= handleOffset;
        var r = track.LocalRect;
        var axis = AxisIndex;
        var length = r.Size[axis];
        if (length <= 0f)
        {
            return;
        }

        // With a track starting at -50 and 200 long, local position 0 gives 0.25, or 0.75 when
        // reversed. Positions past an end hold at that end.
        var n = Math.Clamp((local[axis] - r.Min[axis]) / length, 0f, 1f);
        NormalizedValue = Reversed ? 1f - n : n;
    }
}
