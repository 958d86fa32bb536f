using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Quorel.Game.Tests;

/// <summary>
/// The shipped scene's look at 1280 × 720: the surface shader, paper texture, menu picture and wood
/// settings all load (no fallback warning), the desk shows grain and the sheet paper fibre where the
/// plain surfaces are one colour, and the sheet's grid, walls and labels still stand out from the
/// paper as much as they do on plain paper. Kept as "desk-look-menu.png" and "desk-look-desk.png".
/// </summary>
[Collection(LayoutWindowCollection.Name)]
public sealed class DeskLookWindowTests(LayoutWindowFixture fixture)
{
    private static double Luminance(Color32 c)
    {
        static double Linear(byte v)
        {
            var s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    private static double ContrastRatio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    private static IEnumerable<(int X, int Y)> Pixels(Rect r)
    {
        for (var y = (int)r.YMin; y < (int)r.YMax; y++)
        {
            for (var x = (int)r.XMin; x < (int)r.XMax; x++)
            {
                yield return (x, y);
            }
        }
    }

    private static int DistinctColours(ScreenCapture shot, Rect r) =>
        Pixels(r).Select(p => shot.At(p.X, p.Y)).Distinct().Count();

    [SkippableFact]
    public void the_shipped_desk_is_wood_its_sheet_paper_and_the_drawing_still_reads()
    {
        var driver = fixture.Fresh();
        Assert.True(driver.Resize(1280, 720), "the window could not be resized to 1280 × 720");
        var folder = Directory.CreateTempSubdirectory("desk-look-").FullName;
        using var log = Log.Capture();
        try
        {
            var shell = StartSceneLoader.Load(driver.Host.World, new Prefs(folder), reviewAvailable: false);
            shell.splashDuration = 0;
            driver.Step(4);
            driver.Capture("desk-look-menu");
            var root = shell.InterfaceRoot!;
            root.FindRequired("Start menu/Menu composition/Start game").GetComponentInChildren<Button>(true)!.Press();
            driver.Step(4);
            var shaded = driver.Capture("desk-look-desk");

            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("fallback", StringComparison.Ordinal));
            Assert.Contains(log.Entries, e => e.Message == "OriginalStartupDisplay wood and paper surfaces restored");
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            Assert.NotNull(shell.deskSurface);

            // The same desk with its surfaces drawn plain, for the patches that were one colour.
            var surfaced = root.GetComponentsInChildren<Image>(true)
                .Where(i => i.Material is { } m && (ReferenceEquals(m, shell.deskSurface) || ReferenceEquals(m, shell.paperSurface)))
                .ToList();
            foreach (var image in surfaced)
            {
                image.Material = null;
            }

            driver.Step(2);
            var plain = driver.Capture();
            foreach (var image in surfaced)
            {
                image.Material = ReferenceEquals(image.Node, root.FindRequired("桌面")) ? shell.deskSurface : shell.paperSurface;
            }

            var paperRect = shell.activeWorkbench!.Node.GetComponentsInChildren<Image>(true)
                .Single(i => i.Node.name == "Drawing paper surface").Rect.WorldBounds;
            var phone = root.FindRequired("桌面/Company phone").Rect.WorldBounds;

            // Wood: open desk left of the workbench, below the phone lying on it.
            var deskPatch = new Rect(10, 10, Math.Min(200, paperRect.XMin - 30), Math.Min(120, phone.YMin - 30));
            Assert.True(deskPatch.Width > 60 && deskPatch.Height > 60, $"no open desk beside phone {phone} and sheet {paperRect}");
            Assert.True(DistinctColours(plain, deskPatch) <= 2, "the plain desk patch is not one colour");
            var woodColours = DistinctColours(shaded, deskPatch);
            Assert.True(woodColours >= 50, $"the desk shows {woodColours} colours in {deskPatch}; no grain");

            // The wood averages to the interface style's desk colour.
            var style = shell.interfaceStyle!.deskColor;
            var mean = Pixels(deskPatch).Select(p => shaded.At(p.X, p.Y)).Aggregate(Vector3.Zero, (s, c) => s + new Vector3(c.R, c.G, c.B)) / (deskPatch.Width * deskPatch.Height);
            Assert.True(Vector3.Distance(mean, new Vector3(style.R, style.G, style.B) * 255) < 14,
                $"the wood averages ({mean.X:F0}, {mean.Y:F0}, {mean.Z:F0}), far from the style's desk colour");

            // Paper: the sheet's lower left quarter (grid lines, no walls), split by the plain picture into
            // grid pixels and paper pixels.
            var sheetPatch = new Rect(paperRect.XMin + 10, paperRect.YMin + 10, paperRect.Width / 4, paperRect.Height / 4);
            var paperColour = plain.At((int)sheetPatch.XMin + 3, (int)sheetPatch.YMin + 3);
            var paperPixels = Pixels(sheetPatch).Where(p => !ScreenCapture.Differs(plain.At(p.X, p.Y), paperColour, 2)).ToList();
            var gridPixels = Pixels(sheetPatch).Where(p => ScreenCapture.Differs(plain.At(p.X, p.Y), paperColour, 8)).ToList();
            Assert.True(gridPixels.Count > 50, "no grid line in the sheet patch");
            var paperColours = paperPixels.Select(p => shaded.At(p.X, p.Y)).Distinct().Count();
            Assert.True(paperColours >= 30, $"the sheet's paper shows {paperColours} colours; no fibre");

            double PaperMean(ScreenCapture shot) => paperPixels.Average(p => Luminance(shot.At(p.X, p.Y)));
            double GridMean(ScreenCapture shot) => gridPixels.Average(p => Luminance(shot.At(p.X, p.Y)));
            var paperShaded = PaperMean(shaded);
            var grain = Math.Sqrt(paperPixels.Average(p => Math.Pow(Luminance(shaded.At(p.X, p.Y)) - paperShaded, 2)));
            double gridPlain = PaperMean(plain) - GridMean(plain), gridShaded = paperShaded - GridMean(shaded);
            Assert.True(gridShaded > 0.8 * gridPlain && gridShaded > 2 * grain,
                $"grid lines stand {gridShaded:F4} below the paper (plain {gridPlain:F4}, grain deviation {grain:F4})");

            // Walls and labels: every pixel of the whole sheet that is dark ink on the plain picture.
            var ink = Pixels(paperRect).Where(p => Luminance(plain.At(p.X, p.Y)) < 0.1).ToList();
            Assert.True(ink.Count > 500, "no walls or labels on the sheet");
            var inkShaded = ink.Average(p => Luminance(shaded.At(p.X, p.Y)));
            var ratio = ContrastRatio(inkShaded, paperShaded);
            Assert.True(ratio >= 7, $"walls and labels contrast {ratio:F1}:1 with the paper");
        }
        finally
        {
            driver.Host.World.NewScene("Layout");
            driver.Resize(1280, 800); // the window size the collection's other tests expect
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
