using System.Numerics;

namespace Engine;

/// <summary>
/// The root of an interface drawn over the window. A canvas with no canvas above it is a screen canvas:
/// each frame its rectangle is made to cover the window, scaled by <see cref="ScaleFactor"/> (from a
/// <see cref="CanvasScaler"/> on the same node, else 1), so its world space is y-up window pixels and
/// its own size is the window size divided by the scale factor. A canvas below another one is an
/// ordinary rectangle.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Stored] private int sortingOrder;

    /// <summary>Order among screen canvases: higher draws on top.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder != value) { sortingOrder = value; Node.World?.MarkChanged(); } }
    }

    /// <summary>Window pixels per canvas unit of the screen canvas this canvas belongs to.</summary>
    public float ScaleFactor => RootCanvas is { } root && !ReferenceEquals(root, this) ? root.ScaleFactor : ownScale;

    private float ownScale = 1f;

    public bool IsRootCanvas => Node.Parent?.GetComponentInParent<Canvas>(true) is null;

    /// <summary>The topmost canvas at or above this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var n = Node.Parent; n is not null; n = n.Parent)
            {
                if (n.GetComponent<Canvas>() is { } c)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>Recomputes every dirty rectangle of the current world and runs its layout passes now.</summary>
    public static void ForceUpdateCanvases() => World.Require().ForceLayout();

    internal void DriveFromScreen(Vector2 screen)
    {
        if (!IsRootCanvas)
        {
            return;
        }

        var scaler = GetComponent<CanvasScaler>();
        var scale = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(screen) : 1f;
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            scale = 1f;
        }

        if (ownScale != scale)
        {
            ownScale = scale;
            Node.World?.MarkChanged();
        }
        var rect = Rect;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Rotation = 0f;
        rect.LocalScale = new Vector3(scale, scale, 1f);
        rect.SizeDelta = screen / scale;
        var centre = screen * 0.5f;
        if (rect.Position != centre)
        {
            rect.Position = centre;
        }
    }
}
