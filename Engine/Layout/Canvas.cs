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

public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize = 0,
    /// <summary>Scales with the window relative to <see cref="CanvasScaler.referenceResolution"/>.</summary>
    ScaleWithScreenSize = 1,
}

/// <summary>Sets the scale factor of the screen canvas on its node.</summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float scaleFactor = 1f;
    /// <summary>The window size at which the canvas has scale 1.</summary>
    public Vector2 referenceResolution = new(1920f, 1080f);
    /// <summary>0 follows the width, 1 the height, values between blend the two logarithmically.</summary>
    public float matchWidthOrHeight;
    /// <summary>How much of the window's size change reaches the scale: 1 scales everything with the window
    /// (the canvas keeps its size in units); below 1 a larger window also gives a larger canvas, so content
    /// grows a little and the layout gets the rest as room.</summary>
    public float scaleExponent = 1f;

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }

        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
        {
            return 1f;
        }

        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(screen.X / referenceResolution.X);
        var logH = MathF.Log2(screen.Y / referenceResolution.Y);
        var exponent = float.IsFinite(scaleExponent) ? Math.Clamp(scaleExponent, 0f, 1f) : 1f;
        return MathF.Pow(2f, (logW + (logH - logW) * match) * exponent);
    }
}

/// <summary>An inert camera: screen canvases need none. Carried only because scene data names it.</summary>
public sealed class Camera : Behaviour
{
    public Color backgroundColor = new(0, 0, 0, 1);
}
