using System.Numerics;

namespace Engine;

/// <summary>
/// A sprite (or, without one, a plain box) stretched over the rectangle and tinted by the colour.
/// </summary>
public class Image : Graphic, ILayoutSource
{
    [Stored] private Sprite? sprite;
    [Stored] private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value))
            {
                return;
            }

            sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>Keeps the sprite's aspect: the picture is fitted inside the rectangle and centred.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set
        {
            if (preserveAspect == value)
            {
                return;
            }

            preserveAspect = value;
            SetVerticesDirty();
        }
    }

    public override Texture2D? MainTexture => sprite.Alive() ? sprite.Texture : null;

    /// <summary>Layout: the sprite's own size in pixels (zero without a sprite).</summary>
    public Vector2 NativeSize => sprite.Alive() ? sprite.Rect.Size : Vector2.Zero;

    // Layout: an image wants its sprite's size; without a sprite it has no size of its own.
    int ILayoutSource.LayoutPriority => 0;

    void ILayoutSource.ComputeLayout(int axis)
    {
    }

    float ILayoutSource.GetMinSize(int axis) => 0f;

    float ILayoutSource.GetPreferredSize(int axis) => NativeSize[axis];

    float ILayoutSource.GetFlexibleSize(int axis) => -1f;

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        var area = Node.Rect.LocalRect;
        var c = MeshBuilder.ToColor32(Color);
        if (!sprite.Alive())
        {
            builder.AddBox(area.XMin, area.YMin, area.XMax, area.YMax, c);
            return;
        }
        if (preserveAspect)
        {
            area = FitAspect(area, sprite.Rect.Size);
        }

        builder.AddBox(area, c, sprite.UvRect);
    }

    /// <summary>The largest rectangle of the given aspect inside the area, centred.</summary>
    public static Rect FitAspect(Rect area, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || area.Width <= 0f || area.Height <= 0f)
        {
            return area;
        }

        var aspect = size.X / size.Y;
        if (area.Width / area.Height > aspect)
        {
            var w = area.Height * aspect;
            return new Rect(area.X + (area.Width - w) * 0.5f, area.Y, w, area.Height);
        }
        var h = area.Width / aspect;
        return new Rect(area.X, area.Y + (area.Height - h) * 0.5f, area.Width, h);
    }
}
