using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The plan symbol of one opening kind on an opening card, drawn in the sheet's line language: window
/// sills, a passage between two wall ends, a door leaf with its swing, and the entrance's threshold.
/// Glyphs are described in a square of about -1 to 1 around the rectangle's pivot.
/// </summary>
public class OriginalOpeningCardSymbol : MeshGraphic
{
    private OpeningKind kind = OpeningKind.Door;

    internal OpeningKind Kind => kind;

    public void Bind(OpeningKind opening, Color ink)
    {
        kind = opening;
        Color = ink;
        RaycastTarget = false;
        SetVerticesDirty();
    }

    /// <summary>Glyph units to local units: the glyph spans about 90% of the rectangle's shorter side.</summary>
    internal float GlyphScale
    {
        get
        {
            var r = Node.Rect.LocalRect;
            return 0.45f * MathF.Min(r.Width, r.Height);
        }
    }

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        builder.Clear();
        var scale = GlyphScale;
        var ink = MeshBuilder.ToColor32(Color);
        switch (kind)
        {
            case OpeningKind.Window:
                Stroke(builder, new(-1f, -0.14f), new(1f, -0.14f), scale, ink);
                Stroke(builder, new(-1f, 0.14f), new(1f, 0.14f), scale, ink);
                Stroke(builder, new(-0.83f, -0.4f), new(-0.83f, 0.4f), scale, ink);
                Stroke(builder, new(0.83f, -0.4f), new(0.83f, 0.4f), scale, ink);
                break;
            case OpeningKind.OpenPassage:
                Stroke(builder, new(-1f, -1f), new(-1f, 1f), scale, ink);
                Stroke(builder, new(1f, -1f), new(1f, 1f), scale, ink);
                for (var k = -1; k <= 1; k++)
                {
                    Stroke(builder, new(0.55f * k - 0.14f, 0f), new(0.55f * k + 0.14f, 0f), scale, ink);
                }

                break;
            default:
                DrawDoor(builder, scale, ink);
                if (kind == OpeningKind.Entrance)
                {
                    Stroke(builder, new(-0.98f, -0.92f), new(0.98f, -0.92f), scale, ink);
                }

                break;
        }
    }

    private static void DrawDoor(MeshBuilder builder, float scale, Color32 ink)
    {
        Stroke(builder, new(-0.65f, -0.7f), new(-0.65f, 0.7f), scale, ink);
        var previous = new Vector2(-0.65f, 0.7f);
        for (var i = 1; i <= 8; i++)
        {
            var angle = i * MathF.PI / 16f;
            var next = new Vector2(-0.65f + 1.4f * MathF.Sin(angle), -0.7f + 1.4f * MathF.Cos(angle));
            Stroke(builder, previous, next, scale, ink);
            previous = next;
        }
    }

    private static void Stroke(MeshBuilder builder, Vector2 start, Vector2 end, float scale, Color32 ink)
    {
        var along = end - start;
        var length = along.Length();
        var u = length > 0f ? along / length : Vector2.Zero;
        var hw = MathF.Max(0.7f, 0.045f * scale);
        var p = new Vector2(-u.Y * hw, u.X * hw);
        builder.AddQuad(start * scale - p, start * scale + p, end * scale + p, end * scale - p, ink);
    }
}
