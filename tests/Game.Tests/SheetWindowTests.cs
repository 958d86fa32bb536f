using System.Numerics;
using Engine;
using Engine.Desktop;
using Quorel.Core;
using WindowTesting;

namespace Quorel.Game.Tests;

/// <summary>
/// The sheet drawn in the real window: a sample plan with every element (rooms, tutorial marks, paper
/// grid, walls, a door, an entrance, windows plain and preset, an open passage, furniture, labels, scale
/// and compass), checked by pixels at known points. The screenshot is kept as "sheet.png".
/// </summary>
[Collection(SheetWindowCollection.Name)]
public sealed class SheetWindowTests(SheetWindowFixture fixture)
{
    private static readonly Color32 Paper = new(249, 244, 229, 255);

    private static readonly Dictionary<string, string> Texts = new()
    {
        ["requirement.areaUnit"] = "平方米",
        ["furniture.DoubleBed"] = "双人床",
        ["furniture.Toilet"] = "马桶",
        ["furniture.Loveseat"] = "双人沙发",
        ["ui.north_marker"] = "北",
        ["ui.compass_east"] = "东",
        ["ui.compass_south"] = "南",
        ["ui.compass_west"] = "西",
    };

    private static void AssertColour(Color32 expected, Color32 actual, string where, int tolerance = 10)
    {
        var close = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
                     && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(close, $"{where}: expected ({expected.R},{expected.G},{expected.B}), got ({actual.R},{actual.G},{actual.B})");
    }

    private static Color32 Over(Color32 under, Color colour, float alpha)
    {
        byte Mix(byte u, float c) => (byte)Math.Round(u * (1f - alpha) + c * 255f * alpha);
        return new Color32(Mix(under.R, colour.R), Mix(under.G, colour.G), Mix(under.B, colour.B));
    }

    private static int Count(ScreenCapture shot, Rect area, Func<Color32, bool> match) => Sum(shot, area, c => match(c) ? 1 : 0);

    private static int Sum(ScreenCapture shot, Rect area, Func<Color32, int> weigh)
    {
        var n = 0;
        for (var y = (int)area.YMin; y < (int)area.YMax; y++)
        {
            for (var x = (int)area.XMin; x < (int)area.XMax; x++)
            {
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height)
                {
                    n += weigh(shot.At(x, y));
                }
            }
        }

        return n;
    }

    private static bool Near(Color32 a, Color32 b, int tolerance = 40) => !ScreenCapture.Differs(a, b, tolerance);

    [SkippableFact]
    public void a_sample_plan_draws_every_element_of_the_sheet()
    {
        var driver = fixture.Fresh();
        var style = Plans.Style();
        var level = Plans.Level("1122.#", "1122..", "3333..", "3333..");
        level.fixedOpenings = new List<OpeningData>
        {
            new() { edge = new EdgePosition(0, 0, false), kind = OpeningKind.Window, ownerRoomId = 3, fixedPosition = true },
        };
        var grid = new VellixGrid(level);
        var drawn = Plans.Grid(level, "1122.#", "1122..", "3333..", "3333..");
        Array.Copy(drawn.Cells, grid.Cells, grid.Cells.Length);
        Assert.True(OpeningGeometry.TryPlace(grid, new EdgePosition(2, 3, false), OpeningKind.Door, 2, false, out _));
        Assert.True(OpeningGeometry.TryPlace(grid, new EdgePosition(1, 0, true), OpeningKind.Door, 3, false, out _, opensOutward: true));
        Assert.True(OpeningGeometry.TryPlace(grid, new EdgePosition(3, 4, true), OpeningKind.Window, 2, false, out _));
        Assert.True(OpeningGeometry.TryPlace(grid, new EdgePosition(2, 2, true), OpeningKind.OpenPassage, 2, false, out _));
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.DoubleBed, 0, 2, 0), out _));
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Toilet, 3, 3, 0), out _));
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Loveseat, 2, 0, 0), out _));

        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        new Node("EventSystem").AddComponent<EventSystem>();
        var workbench = new Node("Design workbench", canvas);
        workbench.Rect.StretchToParent();
        var group = workbench.AddComponent<CanvasGroup>();
        var paper = new Node("Vellix paper", workbench);
        paper.Rect.StretchToParent();
        paper.AddComponent<RectMask>();
        var compass = new Node("North orientation", paper);
        compass.AddComponent<VellixUILayoutElement>().key = OriginalFirstLevelTouch.CompassKey;
        compass.Rect.AnchorMin = compass.Rect.AnchorMax = new Vector2(0f, 1f);
        compass.Rect.SizeDelta = new Vector2(90f, 90f);
        compass.Rect.AnchoredPosition = new Vector2(70f, -70f);
        foreach (var (letter, at) in new[] { ("N", new Vector2(0, 36)), ("E", new Vector2(36, 0)), ("S", new Vector2(0, -36)), ("W", new Vector2(-36, 0)) })
        {
            var text = new Node(letter, compass).AddComponent<Label>();
            text.Node.Rect.SizeDelta = new Vector2(20f, 20f);
            text.Node.Rect.AnchoredPosition = at;
            text.Text = letter;
            text.FontSize = 14f;
            text.Alignment = TextAlignment.MiddleCenter;
        }
        var arrows = new Node("Compass arrows", compass);
        arrows.Rect.SizeDelta = new Vector2(50f, 50f);
        arrows.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 1f);

        var sheet = new Node("Drawing paper surface", paper);
        sheet.Rect.StretchToParent();
        var sheetImage = sheet.AddComponent<Image>();
        sheetImage.Color = new Color(Paper.R / 255f, Paper.G / 255f, Paper.B / 255f, 1f);
        sheetImage.RaycastTarget = false;
        var input = new Node("Android drawing input", paper);
        input.Rect.StretchToParent();
        var surface = input.AddComponent<OriginalFirstLevelTouch>();
        surface.Bind(grid, style, group);
        var font = FontAsset.FromFile(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "NotoSansSC-Regular.otf"));
        surface.UseFurnitureLabels(font, key => Texts.GetValueOrDefault(key, key));
        surface.ShowTutorialCells(new[] { grid.Index(4, 1), grid.Index(5, 0) });

        driver.Step(2);
        var shot = driver.Capture("sheet");

        var board = surface.BoardBounds(out var s);
        Vector2 At(float gx, float gy) => input.Rect.LocalToWorld(new Vector2(board.XMin + gx * s, board.YMin + gy * s));
        Assert.True(s > 60f, $"cell size {s}");

        // A room cell: its colour at 72% over the paper; an empty cell: the paper itself.
        AssertColour(Over(Paper, style.roomColors![2], 0.72f), shot.At(At(3.5f, 1.5f)), "room 3");
        AssertColour(Over(Paper, style.roomColors[1], 0.72f), shot.At(At(2.12f, 2.88f)), "room 2");
        AssertColour(Paper, shot.At(At(4.5f, 2.6f)), "empty cell");

        // Exterior walls are thick ink strokes centred on the grid line; the entrance's gap has none.
        var ink = MeshBuilder.ToColor32(style.inkColor);
        AssertColour(ink, shot.At(At(3.5f, 0f)), "south wall of room 3");
        AssertColour(ink, shot.At(At(4f, 2.5f)), "east wall of room 2");
        Assert.False(Near(ink, shot.At(At(1.5f, 0f)), 60), "no wall in the entrance's gap");

        // The outward entrance swings to the south, outside; its leaf stands at the hinge (left end of the gap).
        var swingOutside = Count(shot, Rect.FromMinMax(At(1.1f, -0.9f), At(1.9f, -0.1f)), c => Near(c, ink));
        Assert.True(swingOutside > 30, $"ink of the entrance's swing outside: {swingOutside}");

        // The inward door of room 2 swings into room 2, beside the toilet.
        var swingInside = Count(shot, Rect.FromMinMax(At(2.1f, 3.1f), At(2.9f, 3.9f)), c => Near(c, ink));
        Assert.True(swingInside > 30, $"ink of the door's swing in room 2: {swingInside}");

        // Windows are blue; the preset one has its hatches on top of the sills and bars.
        var blue = OriginalFirstLevelTouch.OpeningBlue;
        var plainWindow = Count(shot, Rect.FromMinMax(At(3f, 3.9f), At(4f, 4.1f)), c => Near(c, blue));
        var presetWindow = Count(shot, Rect.FromMinMax(At(-0.1f, 0f), At(0.1f, 1f)), c => Near(c, blue));
        Assert.True(plainWindow > 40, $"blue of the plain window: {plainWindow}");
        Assert.True(presetWindow > 40, $"blue of the preset window: {presetWindow}");
        // The hatches' blue against a stretch of the same window without them (same sills, pane and room
        // behind), weighed by how blue each pixel is: their edges fade over a pixel, so a count of pixels
        // near the full blue would miss most of them.
        static int Blueness(Color32 c) => Math.Max(0, c.B - c.R);
        var presetHatches = Sum(shot, Rect.FromMinMax(At(-0.1f, 0.04f), At(0.1f, 0.2f)), Blueness);
        var plainStretch = Sum(shot, Rect.FromMinMax(At(-0.1f, 0.42f), At(0.1f, 0.58f)), Blueness);
        Assert.True(presetHatches > plainStretch * 1.2, $"blue at the preset window's hatched end {presetHatches} against its plain middle {plainStretch}");
        var plainEnd = Count(shot, Rect.FromMinMax(At(3.04f, 3.9f), At(3.2f, 4.1f)), c => Near(c, blue));
        Assert.True(plainEnd > 0, "the plain window reaches its end");

        // The open passage leaves the wall between rooms 2 and 3 open in its middle.
        Assert.False(Near(ink, shot.At(At(2.5f, 2f)), 60), "no wall across the passage");

        // Furniture: an ink frame around a pale fill.
        var pale = MeshBuilder.ToColor32(style.emptyRoomColor);
        AssertColour(pale, shot.At(At(3.15f, 3.15f)), "toilet fill");
        var frame = Count(shot, Rect.FromMinMax(At(3.08f, 3.3f), At(3.14f, 3.7f)), c => Near(c, ink));
        Assert.True(frame > 15, $"ink of the toilet's frame: {frame}");

        // The tutorial mark's frame on the empty cell (4, 1).
        AssertColour(MeshBuilder.ToColor32(style.accentColor), shot.At(At(4.15f, 1.5f)), "tutorial mark");

        // Labels: text in the room and on the furniture, the compass letters and arrows in the accent colour.
        var roomText = Count(shot, Rect.FromMinMax(At(0.1f, 0.1f), At(1.9f, 1.9f)), c => Near(c, ink, 60));
        Assert.True(roomText > 40, $"room label pixels: {roomText}");
        var toiletText = Count(shot, Rect.FromMinMax(At(3.2f, 3.2f), At(3.8f, 3.8f)), c => Near(c, ink, 60));
        Assert.True(toiletText > 20, $"furniture label pixels: {toiletText}");
        var accent = MeshBuilder.ToColor32(style.accentColor);
        var compassArea = new Rect(25f, shot.Height - 115f, 90f, 90f);
        var compassInk = Count(shot, compassArea, c => Near(c, accent, 50));
        Assert.True(compassInk > 120, $"accent pixels of the compass: {compassInk}");
        Assert.Equal("北", compass.FindChild("N")!.GetComponent<Label>()!.Text);

        // The scale square stays at its place on the sheet with its captions above and beside it.
        var (square, _) = surface.ScaleBounds(s);
        var squareScreen = Rect.FromMinMax(input.Rect.LocalToWorld(square.Min) - new Vector2(3f, 3f), input.Rect.LocalToWorld(square.Max) + new Vector2(3f, 3f));
        var squareInk = Count(shot, squareScreen, c => Near(c, ink, 60));
        Assert.True(squareInk > square.Width * 3, $"ink of the scale square: {squareInk}");
        Assert.Equal("0.25 m", surface.HorizontalScaleLabel!.Text); // square and captions keep under the plan's place

        // A mouse drag in the window paints the crossed empty cells with the chosen room, redrawn at once.
        surface.SelectRoom(3);
        driver.Drag(Raylib_cs.MouseButton.Left, At(4.5f, 1.5f), At(4.5f, 0.5f), At(5.5f, 0.5f));
        Assert.Equal(new[] { 3, 3, 3 }, new[] { grid.Cells[grid.Index(4, 1)], grid.Cells[grid.Index(4, 0)], grid.Cells[grid.Index(5, 0)] });
        var painted = driver.Capture("sheet-painted");
        AssertColour(Over(Paper, style.roomColors[2], 0.72f), painted.At(At(4.5f, 1.65f)), "painted cell");
        Assert.False(Near(MeshBuilder.ToColor32(style.accentColor), painted.At(At(4.15f, 1.5f)), 30), "the tutorial mark is gone from a painted cell");
        Assert.True(surface.CanUndo);
    }
}

/// <summary>
/// One real window for the sheet's window tests (raylib keeps process-wide state). Without a display it
/// starts its own Xvfb and stops it afterwards; with neither the tests are skipped.
/// </summary>
public sealed class SheetWindowFixture() : TestWindow("Quorel sheet window tests", 960, 600, firstDisplayNumber: 300, sceneName: "Sheet");

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SheetWindowCollection : ICollectionFixture<SheetWindowFixture>
{
    public const string Name = "Sheet window";
}
