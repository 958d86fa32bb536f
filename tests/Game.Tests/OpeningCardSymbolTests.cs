/*
 * Checks the mesh that an opening-card symbol builds for a window, passage, door or entrance. A
 * helper puts the symbol on a node of a chosen size, the test binds a kind and colour, and one
 * host step has to run before the mesh is read back as stroke quads. Expected positions are glyph
 * units times a scale, measured about the pivot.
 */
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game.Tests;

public class OpeningCardSymbolTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which each test does through its
    /// using declaration.
    /// </summary>
    private static (EngineTestHost host, OriginalOpeningCardSymbol symbol) Symbol(float width, float height)
    {
        var host = new EngineTestHost(400, 300);
        var node = new Node("Opening symbol", host.CanvasNode);
        node.Rect.SizeDelta = new Vector2(width, height);
        var symbol = node.AddComponent<OriginalOpeningCardSymbol>();
        return (host, symbol);
    }

    /// <summary>
    /// The scale is 0.45 of the shorter side and a stroke is 0.09 of the scale wide: 100×60 gives
    /// 27 and 2.43. At 10×10 that would be 0.405, so the minimum half width of 0.7 takes over and
    /// gives 1.4.
    /// </summary>
    [Theory]
    [InlineData(100f, 60f, 27f, 2.43f)]
    [InlineData(10f, 10f, 4.5f, 1.4f)]
    public void strokes_are_sized_from_the_shorter_side_with_a_minimum_half_width(float w, float h, float scale, float strokeWidth)
    {
        var (host, symbol) = Symbol(w, h);
        using var _ = host;
        symbol.Bind(OpeningKind.Window, new Color(0.2f, 0.1f, 0.05f, 1f));
        host.Step();
        Assert.Equal(scale, symbol.GlyphScale, 4);
        var quads = Quad.Of(symbol.Mesh);
        Assert.Equal(4, quads.Count);
        Assert.All(quads, q => Assert.Equal(strokeWidth, q.Width, 3));
        // The lower sill, in glyph units × scale about the pivot.
        Assert.True(quads[0].IsStroke(new Vector2(-1f, -0.14f) * scale, new Vector2(1f, -0.14f) * scale, strokeWidth, 0.001f));
        Assert.All(quads, q => Assert.Equal(new Color32(51, 26, 13, 255), q.Colour));
        Assert.False(symbol.RaycastTarget);
    }

    [Theory]
    [InlineData(OpeningKind.Window, 4)]
    [InlineData(OpeningKind.OpenPassage, 5)]
    [InlineData(OpeningKind.Door, 9)]
    [InlineData(OpeningKind.Entrance, 10)]
    public void each_kind_draws_its_glyph(OpeningKind kind, int strokes)
    {
        var (host, symbol) = Symbol(100f, 100f);
        using var _ = host;
        symbol.Bind(kind, Color.Black);
        host.Step();
        var quads = Quad.Of(symbol.Mesh);
        Assert.Equal(strokes, quads.Count);
        var s = 45f;
        if (kind is OpeningKind.Door or OpeningKind.Entrance)
        {
            // The leaf, then a quarter circle about the hinge from the leaf's tip down to the sill line.
            Assert.True(quads[0].IsStroke(new Vector2(-0.65f, -0.7f) * s, new Vector2(-0.65f, 0.7f) * s, 4.05f));
            // The hinge is at (-0.65, -0.7) and the leaf is 1.4 long, so the arc ends at x = -0.65
            // + 1.4 = 0.75. Its eight segments are quads 1 to 8.
            Assert.True(Vector2.Distance(quads[8].End, new Vector2(0.75f, -0.7f) * s) < 0.01f);
            for (var i = 1; i <= 8; i++)
            {
                Assert.Equal(1.4f * s, Vector2.Distance(quads[i].End, new Vector2(-0.65f, -0.7f) * s), 2);
            }
        }
        if (kind == OpeningKind.Entrance)
        {
            Assert.True(quads[9].IsStroke(new Vector2(-0.98f, -0.92f) * s, new Vector2(0.98f, -0.92f) * s, 4.05f));
        }

        if (kind == OpeningKind.OpenPassage)
        {
            Assert.True(quads[4].IsStroke(new Vector2(0.41f, 0f) * s, new Vector2(0.69f, 0f) * s, 4.05f));
        }
    }

    [Fact]
    public void an_unbound_symbol_draws_the_door_in_the_default_colour()
    {
        var (host, symbol) = Symbol(100f, 100f);
        using var _ = host;
        host.Step();
        var quads = Quad.Of(symbol.Mesh);
        Assert.Equal(9, quads.Count);
        Assert.All(quads, q => Assert.Equal(MeshBuilder.ToColor32(Color.White), q.Colour));
    }
}
