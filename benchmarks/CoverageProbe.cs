/*
 * Adds up how much of the villa desk's window each active graphic that is not a label covers,
 * leaving out those with zero alpha. Layers that overlap are each counted, so a total of 3.00
 * means three windows' worth of area. A half-transparent graphic counts its whole area.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
namespace Quorel.Benchmarks;
/// <summary>How many screens the villa desk's visible images cover (the ones above 5 % of the window listed): the desk's overdraw.</summary>
internal static class CoverageProbe
{
    public static void Run()
    {
        using var desk = VillaWindow.Open(new DesktopOptions { Width = 1280, Height = 720, Unthrottled = true, RedrawEveryFrame = true });
        var world = desk.Host.World;
        double total = 0;
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (var g in world.FindAll<Graphic>(false))
        {
            if (!g.IsActiveAndEnabled || g is Label)
            {
                continue;
            }

            g.Node.Rect.GetWorldCorners(c);
            // Corner 0 serves as the minimum and corner 2 as the maximum, clipped to the window,
            // whose size must match the options above. A graphic from x = -100 to 540 counts as
            // 540 wide.
            var w = Math.Min(c[2].X, 1280) - Math.Max(c[0].X, 0); var h = Math.Min(c[2].Y, 720) - Math.Max(c[0].Y, 0);
            if (w <= 0 || h <= 0)
            {
                continue;
            }

            var a = w * h / (1280.0 * 720);
            var alpha = CanvasGroup.EffectiveAlpha(g.Node);
            if (alpha <= 0 || g.Color.A <= 0)
            {
                continue;
            }

            total += a;
            if (a > 0.05)
            {
                Console.WriteLine($"{a:F2} {g.GetType().Name} {Path(g.Node)} col={g.Color.R:F2},{g.Color.G:F2},{g.Color.B:F2},{g.Color.A:F2} mat={g.Material?.name} tex={g.MainTexture?.name}");
            }
        }
        Console.WriteLine($"total {total:F2} screens");
    }
    private static string Path(Node n) => n.Parent is null ? n.name : Path(n.Parent) + "/" + n.name;
}
