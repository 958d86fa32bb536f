using System.Numerics;

namespace Engine;

public enum ScrollMovement
{
    /// <summary>The content may be moved anywhere.</summary>
    Unrestricted,

    /// <summary>The content never leaves the viewport uncovered where it is large enough to cover it.</summary>
    Clamped,
}

/// <summary>
/// Shows a part of a larger content rectangle through a viewport. The content moves by dragging
/// (left button or touch), by the mouse wheel (<see cref="ScrollSensitivity"/> units per notch) and by
/// setting the normalised position (0 = left or bottom, 1 = right or top). After a drag the content
/// glides on with inertia until <see cref="StopMovement"/> or the edge.
/// </summary>
public class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Stored] private RectTransform? content;
    [Stored] private RectTransform? viewport;
    [Stored] private bool horizontal = true;
    [Stored] private bool vertical = true;
    [Stored] private ScrollMovement movementType = ScrollMovement.Clamped;
    [Stored] private bool inertia = true;
    [Stored] private float decelerationRate = 0.135f;
    [Stored] private float scrollSensitivity = 1f;
    [Stored] private float wheelStepOfView;
    [Stored] private Slider? horizontalScrollbar;
    [Stored] private Slider? verticalScrollbar;

    private UiEvent<Vector2> onValueChanged = new();
    private Vector2 velocity;
    private bool dragging;
    private int dragPointer;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private Slider? boundHorizontal;
    private Slider? boundVertical;
    private Action<float>? horizontalListener;
    private Action<float>? verticalListener;

    public RectTransform? Content { get => content.Alive() ? content : null; set => content = value; }

    /// <summary>The visible window; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? Viewport { get => viewport.Alive() ? viewport : null; set => viewport = value; }

    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public ScrollMovement MovementType { get => movementType; set => movementType = value; }
    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>Fraction of the velocity kept after one second of gliding.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = Math.Clamp(value, 0f, 1f); }

    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    /// <summary>
    /// When above 0, one wheel notch moves this fraction of the view's length instead of
    /// <see cref="ScrollSensitivity"/> units, so a notch stays a sensible step whatever the view's size.
    /// </summary>
    public float WheelStepOfView { get => wheelStepOfView; set => wheelStepOfView = Math.Max(0f, value); }

    /// <summary>A slider that shows and sets the horizontal position (optional).</summary>
    public Slider? HorizontalScrollbar { get => horizontalScrollbar.Alive() ? horizontalScrollbar : null; set { horizontalScrollbar = value; BindScrollbars(); } }

    public Slider? VerticalScrollbar { get => verticalScrollbar.Alive() ? verticalScrollbar : null; set { verticalScrollbar = value; BindScrollbars(); } }

    /// <summary>Raised with the normalised position when the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UiEvent<Vector2>(); }

    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    private RectTransform ViewRect => Viewport ?? Node.Rect;

    /// <summary>Stops the glide after a drag.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        if (!TryBounds(out var view, out var bounds))
        {
            return 0f;
        }

        var range = bounds.Size[axis] - view.Size[axis];
        // Content that fits reads 0 at its start; a rounding crumb past the edge does not make it 1.
        if (range <= 0f)
        {
            return view.Min[axis] > bounds.Min[axis] + 0.01f ? 1f : 0f;
        }

        return (view.Min[axis] - bounds.Min[axis]) / range;
    }

    private void SetNormalized(float value, int axis)
    {
        var c = Content;
        if (c is null || !TryBounds(out var view, out var bounds))
        {
            return;
        }

        var range = bounds.Size[axis] - view.Size[axis];
        // Content that fits the view has nowhere to scroll to; the clamp keeps it at its pivot side.
        if (range <= 0f && movementType == ScrollMovement.Clamped)
        {
            return;
        }

        var targetMin = view.Min[axis] - value * range;
        var delta = targetMin - bounds.Min[axis];
        if (MathF.Abs(delta) < 1e-4f)
        {
            return;
        }

        var move = Vector2.Zero;
        move[axis] = delta;
        MoveContent(move);
        velocity[axis] = 0f;
        Notify();
    }

    /// <summary>Viewport rectangle and content bounds, both in the viewport's local space.</summary>
    private bool TryBounds(out Rect view, out Rect bounds)
    {
        var c = Content;
        view = ViewRect.LocalRect;
        bounds = default;
        return c is not null && TryChildBounds(c, out bounds);
    }

    /// <summary>Moves the content by a delta in viewport units.</summary>
    private void MoveContent(Vector2 viewportDelta)
    {
        var c = Content;
        if (c is null)
        {
            return;
        }

        c.AnchoredPosition += ViewportToContentParent(viewportDelta);
    }

    private Vector2 ViewportToContentParent(Vector2 delta)
    {
        var c = Content!;
        var v = ViewRect;
        var parent = c.Node.Parent?.Rect;
        if (parent is null || ReferenceEquals(parent, v))
        {
            return delta;
        }

        var a = v.LocalToWorld(Vector2.Zero);
        var b = v.LocalToWorld(delta);
        if (!parent.TryWorldToLocal(a, out var pa) || !parent.TryWorldToLocal(b, out var pb))
        {
            return delta;
        }

        return pb - pa;
    }

    /// <summary>How far the content must move (viewport units) to stay within the clamp after moving by <paramref name="delta"/>.</summary>
    private Vector2 ClampOffset(Vector2 delta)
    {
        if (movementType == ScrollMovement.Unrestricted || !TryBounds(out var view, out var bounds))
        {
            return Vector2.Zero;
        }

        var pivot = Content!.Pivot;
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical)
            {
                continue;
            }

            var min = bounds.Min[axis] + delta[axis];
            var max = bounds.Max[axis] + delta[axis];
            var diff = view.Size[axis] - (max - min);
            if (diff > 0f)
            {
                // Content smaller than the view: it sits where its pivot puts it.
                min -= diff * pivot[axis];
                max += diff * (1f - pivot[axis]);
            }
            if (min > view.Min[axis])
            {
                offset[axis] = view.Min[axis] - min;
            }
            else if (max < view.Max[axis])
            {
                offset[axis] = view.Max[axis] - max;
            }
        }
        return offset;
    }

    /// <summary>Moves by a delta, cut to the enabled axes and the clamp.</summary>
    private void ScrollBy(Vector2 delta)
    {
        if (!horizontal)
        {
            delta.X = 0f;
        }

        if (!vertical)
        {
            delta.Y = 0f;
        }

        delta += ClampOffset(delta);
        if (delta == Vector2.Zero)
        {
            return;
        }

        MoveContent(delta);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left)
        {
            return;
        }

        velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActiveAndEnabled || Content is null)
        {
            return;
        }
        // Measured from the press, so the content stays under the finger once the threshold is passed.
        if (!ViewRect.TryScreenToLocal(eventData.pressPosition, out pointerStart))
        {
            return;
        }

        TryBounds(out _, out var bounds);
        contentStart = bounds.Min;
        dragging = true;
        dragPointer = eventData.pointerId;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.pointerId != dragPointer || eventData.button != PointerButton.Left)
        {
            return;
        }

        if (!ViewRect.TryScreenToLocal(eventData.position, out var local))
        {
            return;
        }

        if (!TryBounds(out _, out var bounds))
        {
            return;
        }

        var target = contentStart + (local - pointerStart);
        ScrollBy(target - bounds.Min);
        Notify();
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != dragPointer)
        {
            return;
        }

        dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        var wheel = eventData.scrollDelta;
        // Turning the wheel towards the user reveals what lies further down (or, without a vertical
        // axis, further right).
        Vector2 delta;
        if (vertical && !horizontal)
        {
            var amount = MathF.Abs(wheel.X) > MathF.Abs(wheel.Y) ? -wheel.X : wheel.Y;
            delta = new Vector2(0f, -amount);
        }
        else if (horizontal && !vertical)
        {
            var amount = MathF.Abs(wheel.Y) > MathF.Abs(wheel.X) ? wheel.Y : -wheel.X;
            delta = new Vector2(amount, 0f);
        }
        else
        {
            delta = new Vector2(-wheel.X, -wheel.Y);
        }
        velocity = Vector2.Zero;
        if (wheelStepOfView > 0f && TryBounds(out var view, out _))
        {
            delta *= view.Size * wheelStepOfView;
        }
        else
        {
            delta *= scrollSensitivity;
        }

        ScrollBy(delta);
        Notify();
    }

    /// <summary>
    /// Moves one page along an axis (0 horizontal, 1 vertical) by the content's shown children: forwards
    /// (<paramref name="direction"/> above 0, towards the content's far end) the first child that sticks out
    /// of the view's far edge comes to its near edge; backwards the reverse. No child is passed over unseen,
    /// and no page is longer than the view. Without children it moves one view length.
    /// </summary>
    public void Page(int axis, int direction)
    {
        if (direction == 0 || axis is < 0 or > 1 || Content is null || !TryBounds(out var view, out var bounds))
        {
            return;
        }

        // A view squeezed inside out (a window smaller than its margins) has no length to page by.
        var length = MathF.Max(0f, view.Size[axis]);
        var move = direction > 0 ? -length : length;
        const float slack = 0.5f;
        var best = direction > 0 ? float.MaxValue : float.MinValue;
        var found = false;
        var children = Content.Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || !TryChildBounds(child.Rect, out var c))
            {
                continue;
            }

            if (direction > 0 && c.Max[axis] > view.Max[axis] + slack && c.Min[axis] < best)
            {
                best = c.Min[axis];
                found = true;
            }
            else if (direction < 0 && c.Min[axis] < view.Min[axis] - slack && c.Max[axis] > best)
            {
                best = c.Max[axis];
                found = true;
            }
        }

        if (found)
        {
            var aligned = direction > 0 ? view.Min[axis] - best : view.Max[axis] - best;
            move = Math.Clamp(aligned, -length, length);
        }
        else
        {
            // Nothing sticks out on that side: go to the end of the content.
            move = direction > 0 ? view.Max[axis] - bounds.Max[axis] : view.Min[axis] - bounds.Min[axis];
        }

        var delta = Vector2.Zero;
        delta[axis] = move;
        velocity = Vector2.Zero;
        ScrollBy(delta);
        Notify();
    }

    /// <summary>How much longer than the view the content is along an axis (0 when it fits).</summary>
    public float ScrollableLength(int axis)
    {
        if (axis is < 0 or > 1 || !TryBounds(out var view, out var bounds))
        {
            return 0f;
        }

        return MathF.Max(0f, bounds.Size[axis] - view.Size[axis]);
    }

    /// <summary>Whether the rectangle (a node inside the content) lies wholly inside the view.</summary>
    public bool Shows(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        const float slack = 0.5f;
        if (!TryBounds(out var view, out _) || !TryChildBounds(target, out var c))
        {
            return false;
        }

        return c.XMin >= view.XMin - slack && c.XMax <= view.XMax + slack
            && c.YMin >= view.YMin - slack && c.YMax <= view.YMax + slack;
    }

    /// <summary>Moves the content the least that brings the rectangle wholly into view along the enabled axes.</summary>
    public void ScrollIntoView(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Content is null || !TryBounds(out var view, out _) || !TryChildBounds(target, out var c))
        {
            return;
        }

        var delta = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            // A rectangle longer than the view shows its start.
            if (c.Min[axis] < view.Min[axis] || c.Size[axis] > view.Size[axis])
            {
                delta[axis] = view.Min[axis] - c.Min[axis];
            }
            else if (c.Max[axis] > view.Max[axis])
            {
                delta[axis] = view.Max[axis] - c.Max[axis];
            }
        }

        velocity = Vector2.Zero;
        ScrollBy(delta);
        Notify();
    }

    /// <summary>A rectangle's bounds in the viewport's local space.</summary>
    private bool TryChildBounds(RectTransform rect, out Rect bounds)
    {
        bounds = default;
        var v = ViewRect;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            if (!v.TryWorldToLocal(new Vector2(corners[i].X, corners[i].Y), out var p))
            {
                return false;
            }

            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        bounds = Engine.Rect.FromMinMax(min, max);
        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        BindScrollbars();
        hasLastPosition = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        dragging = false;
        velocity = Vector2.Zero;
        UnbindScrollbars();
    }

    protected override void LateUpdate()
    {
        var c = Content;
        if (c is null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        if (!TryBounds(out _, out var bounds))
        {
            return;
        }

        var position = bounds.Min;

        if (dragging)
        {
            if (inertia && dt > 0f && hasLastPosition)
            {
                var frameVelocity = (position - lastPosition) / dt;
                velocity = Vector2.Lerp(velocity, frameVelocity, Math.Clamp(dt * 10f, 0f, 1f));
            }
        }
        else
        {
            var offset = ClampOffset(Vector2.Zero);
            if (offset != Vector2.Zero)
            {
                // The content or the view changed size: put the content back inside the clamp.
                MoveContent(offset);
                velocity = Vector2.Zero;
            }
            else if (inertia && velocity != Vector2.Zero && dt > 0f)
            {
                velocity *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(velocity.X) < 1f)
                {
                    velocity.X = 0f;
                }

                if (MathF.Abs(velocity.Y) < 1f)
                {
                    velocity.Y = 0f;
                }

                var step = velocity * dt;
                if (!horizontal)
                {
                    step.X = 0f;
                }

                if (!vertical)
                {
                    step.Y = 0f;
                }

                var clamp = ClampOffset(step);
                if (clamp.X != 0f)
                {
                    velocity.X = 0f;
                }

                if (clamp.Y != 0f)
                {
                    velocity.Y = 0f;
                }

                step += clamp;
                if (step != Vector2.Zero)
                {
                    MoveContent(step);
                }
            }
            else if (!inertia)
            {
                velocity = Vector2.Zero;
            }
        }

        if (TryBounds(out _, out bounds))
        {
            if (hasLastPosition && bounds.Min != lastPosition)
            {
                Notify();
            }

            lastPosition = bounds.Min;
            hasLastPosition = true;
        }
        SyncScrollbars();
    }

    private void Notify()
    {
        SyncScrollbars();
        onValueChanged.Invoke(NormalizedPosition);
    }

    private void BindScrollbars()
    {
        UnbindScrollbars();
        if (!IsActiveAndEnabled)
        {
            return;
        }

        boundHorizontal = HorizontalScrollbar;
        boundVertical = VerticalScrollbar;
        if (boundHorizontal is not null)
        {
            horizontalListener = v => HorizontalNormalizedPosition = v;
            boundHorizontal.OnValueChanged.AddListener(horizontalListener);
        }
        if (boundVertical is not null)
        {
            verticalListener = v => VerticalNormalizedPosition = v;
            boundVertical.OnValueChanged.AddListener(verticalListener);
        }
        SyncScrollbars();
    }

    private void UnbindScrollbars()
    {
        if (boundHorizontal.Alive() && horizontalListener is not null)
        {
            boundHorizontal.OnValueChanged.RemoveListener(horizontalListener);
        }

        if (boundVertical.Alive() && verticalListener is not null)
        {
            boundVertical.OnValueChanged.RemoveListener(verticalListener);
        }

        boundHorizontal = boundVertical = null;
        horizontalListener = verticalListener = null;
    }

    private void SyncScrollbars()
    {
        if (boundHorizontal.Alive())
        {
            boundHorizontal.SetValueWithoutNotify(Math.Clamp(HorizontalNormalizedPosition, 0f, 1f));
        }

        if (boundVertical.Alive())
        {
            boundVertical.SetValueWithoutNotify(Math.Clamp(VerticalNormalizedPosition, 0f, 1f));
        }
    }
}
