using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of a texture with a pivot, drawn by <see cref="Image"/>. A content image loads as a
/// sprite over the whole texture with a centred pivot.
/// </summary>
[FileResource(".png")]
public sealed class Sprite : Asset
{
    [Stored] private Texture2D? texture;
    [Stored] private Rect rect;
    [Stored] private Vector2 pivot = new(0.5f, 0.5f);

    public Sprite()
    {
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "The resource store constructs file resources by reflection.")]
    private Sprite(ResourceFile file)
    {
        name = file.FileStem;
        // The texture of the same file, shared with everything else that loads it from this store.
        texture = file.Store.Load<Texture2D>(file.ResourceName) ?? new Texture2D(0, 0, file.FileStem);
        rect = new Rect(0, 0, texture.Width, texture.Height);
    }

    /// <summary>A sprite over <paramref name="rect"/> (texture pixels, y-up from the bottom) of the texture.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite { texture = texture, rect = rect, pivot = pivot, name = texture.name };
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    public Texture2D? Texture => texture.Alive() ? texture : null;

    /// <summary>The sprite's rectangle in texture pixels.</summary>
    public Rect Rect => rect;

    public Vector2 Pivot => pivot;

    /// <summary>The rectangle as texture coordinates (0…1, y-up).</summary>
    public Rect UvRect
    {
        get
        {
            var t = Texture;
            if (t is null || t.Width <= 0 || t.Height <= 0)
            {
                return new Rect(0, 0, 1, 1);
            }

            return new Rect(rect.X / t.Width, rect.Y / t.Height, rect.Width / t.Width, rect.Height / t.Height);
        }
    }
}
