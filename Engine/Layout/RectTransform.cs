using System.Numerics;

namespace Engine;

/// <summary>
/// The layout rectangle of a node, in y-up interface space. The anchors (fractions of the parent's
/// rectangle) give a reference box; the pivot (fraction of this rectangle) is the point that
/// <see cref="AnchoredPosition"/> places relative to the pivot-weighted anchor point; the size is the
/// anchor box plus <see cref="SizeDelta"/>. Scale and a rotation about the axis facing the viewer apply
/// around the pivot. Computed values (the local rectangle and the matrices) are cached behind dirty
/// flags: setters mark the node dirty, readers recompute only the dirty chain above them, and the frame's
/// layout phase visits only dirty subtrees.
/// </summary>
public sealed class RectTransform : Component
{
    [Stored] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Stored] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Stored] private Vector2 pivot = new(0.5f, 0.5f);
    [Stored] private Vector2 anchoredPosition;
    [Stored] private Vector2 sizeDelta = new(100f, 100f);
    [Stored] private Vector3 localScale = Vector3.One;
    /// <summary>Degrees, counter-clockwise, about the axis facing the viewer.</summary>
    [Stored] private float rotation;

    // Computed.
    private Rect localRect;
    private Vector2 localPosition;
    private Matrix3x2 localMatrix = Matrix3x2.Identity;
    private Matrix3x2 worldMatrix = Matrix3x2.Identity;
    private bool dirty = true;
    internal bool DescendantDirty;
    internal bool SizeChangeQueued;
    private bool computedOnce;

    private RectTransform? ParentRect => Node.Parent?.Rect;

    // ---- stored values ---------------------------------------------------------------------------

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; MarkDirty(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; MarkDirty(); } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; MarkDirty(); } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) { anchoredPosition = value; MarkDirty(); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; MarkDirty(); } } }
    public Vector3 LocalScale { get => localScale; set { if (localScale != value) { localScale = value; MarkDirty(); } } }

    /// <summary>Rotation in degrees (counter-clockwise) about the axis facing the viewer.</summary>
    public float Rotation { get => rotation; set { if (rotation != value) { rotation = value; MarkDirty(); } } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            var size = offsetMax - value;
            SetPositionAndSize(value + size * pivot, size);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            var size = value - offsetMin;
            SetPositionAndSize(offsetMin + size * pivot, size);
        }
    }

    private void SetPositionAndSize(Vector2 position, Vector2 size)
    {
        if (position == anchoredPosition && size == sizeDelta)
        {
            return;
        }

        anchoredPosition = position;
        sizeDelta = size;
        MarkDirty();
    }

    /// <summary>Sets both anchors and both offsets at once (e.g. stretch over the parent with zero offsets).</summary>
    public void SetAnchorsAndOffsets(Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax)
    {
        AnchorMin = min;
        AnchorMax = max;
        var size = offsetMax - offsetMin;
        SetPositionAndSize(offsetMin + size * pivot, size);
    }

    /// <summary>Stretches the rectangle over its parent with zero offsets.</summary>
    public void StretchToParent() => SetAnchorsAndOffsets(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>Makes the rectangle's size along one axis <paramref name="size"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentSize()[i];
        var d = sizeDelta;
        var value = size - parentSize * (anchorMax[i] - anchorMin[i]);
        if (i == 0)
        {
            d.X = value;
        }
        else
        {
            d.Y = value;
        }

        SizeDelta = d;
    }

    private Vector2 ParentSize() => ParentRect is { } p ? p.LocalRect.Size : Vector2.Zero;

    // ---- computed values -------------------------------------------------------------------------

    /// <summary>The rectangle in its own local space: origin at the pivot, y up.</summary>
    public Rect LocalRect { get { EnsureUpdated(); return localRect; } }

    /// <summary>Width and height of <see cref="LocalRect"/>.</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>The pivot's position in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get { EnsureUpdated(); return localPosition; }
        set
        {
            EnsureUpdated();
            AnchoredPosition = anchoredPosition + (value - localPosition);
        }
    }

    public Matrix3x2 LocalMatrix { get { EnsureUpdated(); return localMatrix; } }

    /// <summary>Local-to-world matrix (row vectors: world = local * WorldMatrix). World space of a screen
    /// canvas is y-up window pixels.</summary>
    public Matrix3x2 WorldMatrix { get { EnsureUpdated(); return worldMatrix; } }

    /// <summary>The pivot's world position; setting it moves the rectangle (anchors kept).</summary>
    public Vector2 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            var parentWorld = ParentRect?.WorldMatrix ?? Matrix3x2.Identity;
            if (!Matrix3x2.Invert(parentWorld, out var inverse))
            {
                return;
            }

            LocalPosition = Vector2.Transform(value, inverse);
        }
    }

    /// <summary>World corners in the order lower-left, upper-left, upper-right, lower-right (z = 0).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        EnsureUpdated();
        var r = localRect;
        corners[0] = new Vector3(Vector2.Transform(new Vector2(r.XMin, r.YMin), worldMatrix), 0);
        corners[1] = new Vector3(Vector2.Transform(new Vector2(r.XMin, r.YMax), worldMatrix), 0);
        corners[2] = new Vector3(Vector2.Transform(new Vector2(r.XMax, r.YMax), worldMatrix), 0);
        corners[3] = new Vector3(Vector2.Transform(new Vector2(r.XMax, r.YMin), worldMatrix), 0);
    }

    /// <summary>Local corners in the order lower-left, upper-left, upper-right, lower-right (z = 0).</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = LocalRect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public Rect WorldBounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)),
                MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)),
                MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Engine.Rect.FromMinMax(min, max);
        }
    }

    public Vector2 LocalToWorld(Vector2 localPoint) => Vector2.Transform(localPoint, WorldMatrix);

    /// <summary>Maps a world point into local space; false when the transform is degenerate (zero scale).</summary>
    public bool TryWorldToLocal(Vector2 worldPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse) || !IsFinite(inverse))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(worldPoint, inverse);
        return true;
    }

    /// <summary>Maps a window point (y-up pixels) into local space. Screen canvases have no camera, so the
    /// screen is their world space. False when the transform is degenerate.</summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 localPoint) => TryWorldToLocal(screenPoint, out localPoint);

    /// <summary>The window point (y-up pixels) of a world position.</summary>
    public static Vector2 WorldToScreen(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    /// <summary>Maps a point from this rectangle's local space into <paramref name="target"/>'s.</summary>
    public bool TryMapPoint(Vector2 localPoint, RectTransform target, out Vector2 targetPoint) =>
        target.TryWorldToLocal(LocalToWorld(localPoint), out targetPoint);

    /// <summary>True when the window point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        TryScreenToLocal(screenPoint, out var p) && LocalRect.Contains(p);

    private static bool IsFinite(in Matrix3x2 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M21) &&
        float.IsFinite(m.M22) && float.IsFinite(m.M31) && float.IsFinite(m.M32);

    // ---- dirty tracking --------------------------------------------------------------------------

    internal bool IsDirty => dirty;

    /// <summary>Brings this rectangle up to date now (recomputing dirty ancestors first).</summary>
    public void ForceUpdate() => EnsureUpdated();

    private void EnsureUpdated()
    {
        ParentRect?.EnsureUpdated();
        if (dirty)
        {
            Recompute();
        }
    }

    internal void MarkDirty()
    {
        if (dirty)
        {
            return;
        }

        dirty = true;
        PropagateDirtyUp();
    }

    private void PropagateDirtyUp()
    {
        var owner = NodeOrNull;
        if (owner is null)
        {
            return;
        }

        owner.World?.MarkChanged();
        for (var p = owner.Parent; p is not null && !p.Rect.DescendantDirty; p = p.Parent)
        {
            p.Rect.DescendantDirty = true;
        }

        owner.World?.Layout.SomethingDirty();
    }

    internal void OnParentChanged()
    {
        dirty = true;
        PropagateDirtyUp();
        if (DescendantDirty)
        {
            for (var p = Node.Parent; p is not null && !p.Rect.DescendantDirty; p = p.Parent)
            {
                p.Rect.DescendantDirty = true;
            }
        }
    }

    /// <summary>Rectangles recomputed so far, on this thread (diagnostics for tests and benchmarks).</summary>
    [ThreadStatic] internal static long RecomputeCount;

    internal void Recompute()
    {
        dirty = false;
        RecomputeCount++;
        var parent = ParentRect;
        var parentRect = parent?.localRect ?? default;
        var anchorLo = parentRect.Min + parentRect.Size * anchorMin;
        var anchorHi = parentRect.Min + parentRect.Size * anchorMax;
        var size = anchorHi - anchorLo + sizeDelta;
        var rect = new Rect(-pivot * size, size);
        var position = anchorLo + (anchorHi - anchorLo) * pivot + anchoredPosition;

        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y);
        if (rotation != 0f)
        {
            local *= Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f));
        }

        local.Translation = position;
        var world = parent is null ? local : local * parent.worldMatrix;

        var sizeChanged = !computedOnce || rect.Size != localRect.Size;
        var changed = sizeChanged || rect != localRect || world != worldMatrix;
        computedOnce = true;
        localRect = rect;
        localPosition = position;
        localMatrix = local;
        worldMatrix = world;

        if (!changed)
        {
            return;
        }

        var node = Node;
        node.World?.MarkChanged();
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Rect.MarkDirty();
        }

        if (sizeChanged && node.World is { } w && !SizeChangeQueued)
        {
            SizeChangeQueued = true;
            w.Layout.QueueSizeChanged(this);
        }
    }

    // ---- keep-world-position support -------------------------------------------------------------

    internal readonly record struct WorldPose(Matrix3x2 World, bool Valid);

    internal WorldPose CaptureWorldPose() => new(WorldMatrix, true);

    internal void RestoreWorldPose(WorldPose pose)
    {
        if (!pose.Valid)
        {
            return;
        }

        var parentWorld = ParentRect?.WorldMatrix ?? Matrix3x2.Identity;
        if (!Matrix3x2.Invert(parentWorld, out var inverse))
        {
            return;
        }

        var local = pose.World * inverse;
        var sx = MathF.Sqrt(local.M11 * local.M11 + local.M12 * local.M12);
        if (sx < 1e-12f)
        {
            return;
        }

        var angle = MathF.Atan2(local.M12, local.M11);
        var det = local.M11 * local.M22 - local.M12 * local.M21;
        var sy = det / sx;
        LocalScale = new Vector3(sx, sy, localScale.Z);
        Rotation = angle * (180f / MathF.PI);
        EnsureUpdated();
        AnchoredPosition = anchoredPosition + (local.Translation - localPosition);
    }
}
