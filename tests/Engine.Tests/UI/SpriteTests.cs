/*
 * Checks the way from an image file to the canvas: a resource store loads a texture and a sprite
 * over it, an image draws the sprite's region, and a layout group sizes the image by its sprite.
 * The loading test writes its own small file, while the others create textures in memory.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Engine.Tests.UI;

public class SpriteTests
{
    /// <summary>
    /// Writes the PNG signature and an IHDR chunk, 8 + 4 + 4 + 13 + 4 = 33 bytes, with big-endian
    /// width at offset 16 and height at 20. There is no pixel data, so a load that decoded the
    /// image could not succeed.
    /// </summary>
    private static void WritePngHeader(string path, int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void content_image_loads_as_texture_and_whole_texture_sprite_sharing_the_texture()
    {
        var root = Path.Combine(Path.GetTempPath(), "ui-sprites-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "ui"));
        try
        {
            WritePngHeader(Path.Combine(root, "ui", "pencil.png"), 64, 32);
            var store = new ResourceStore(root);
            var texture = store.Load<Texture2D>("ui/pencil")!;
            Assert.Equal(new Vector2(64, 32), texture.Size);
            var sprite = store.Load<Sprite>("ui/pencil")!;
            Assert.Same(texture, sprite.Texture);
            Assert.Equal(new Rect(0, 0, 64, 32), sprite.Rect);
            Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
            Assert.Equal(new Rect(0, 0, 1, 1), sprite.UvRect);
        }
        finally
        {
            // Runs after a failed assert too, so the uniquely named folder doesn't stay behind.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The region is the right half of the atlas, so U runs from 50 / 100 = 0.5 to 1. Vertex 0 is
    /// the corner with the smallest coordinates and vertex 2 the one opposite.
    /// </summary>
    [Fact]
    public void image_draws_its_sprite_region_and_keeps_the_aspect_when_asked()
    {
        using var ui = new UiFixture();
        var texture = new Texture2D(100, 50, "atlas");
        var sprite = Sprite.Create(texture, new Rect(50, 0, 50, 50), new Vector2(0.5f, 0.5f));
        var image = UiFixture.ImageBox(ui.Canvas, "icon", 0, 0, 200, 100);
        image.Sprite = sprite;
        var list = ui.Draw();
        var mesh = Assert.Single(list.Commands.ToArray());
        Assert.Same(texture, mesh.Texture);
        Assert.Equal(new Vector2(0.5f, 0), list.Uvs[0]);
        Assert.Equal(new Vector2(1, 1), list.Uvs[2]);
        Assert.Equal(new Vector2(200, 100), list.Positions[2]);

        image.PreserveAspect = true;
        list = ui.Draw();
        Assert.Equal(new Vector2(50, 0), list.Positions[0]);   // a 100 × 100 square centred in 200 × 100
        Assert.Equal(new Vector2(150, 100), list.Positions[2]);
    }

    /// <summary>
    /// With forced expansion off the children keep their preferred size, which is zero without a
    /// sprite. Changing the sprite has to bring a new layout by the next Step.
    /// </summary>
    [Fact]
    public void image_in_a_group_wants_its_sprites_size()
    {
        using var ui = new UiFixture();
        var row = UiFixture.Box(ui.Canvas, "row", 0, 0, 500, 100);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var icon = new Node("icon", row).AddComponent<Image>();
        icon.Sprite = Sprite.Create(new Texture2D(48, 24));
        var plain = new Node("plain", row).AddComponent<Image>();
        ui.Host.Step();
        Assert.Equal(new Vector2(48, 24), icon.Node.Rect.Size);
        Assert.Equal(Vector2.Zero, plain.Node.Rect.Size);

        icon.Sprite = Sprite.Create(new Texture2D(10, 10));
        ui.Host.Step();
        Assert.Equal(new Vector2(10, 10), icon.Node.Rect.Size);
    }
}
