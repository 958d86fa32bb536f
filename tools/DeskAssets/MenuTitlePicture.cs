namespace Quorel.Tools.DeskAssets;

/// <summary>
/// The picture behind the menu's title box: a drawing sheet with a double frame and a faint grid, a
/// small floor plan on the left and the studio's name on the right. The middle stays open for the
/// title and subtitle labels that the layout template puts over it. White stands for the paper: the
/// box tints the picture with the interface's paper colour.
/// </summary>
public static class MenuTitlePicture
{
    public const string Path = "textures/MenuTitle.png";
    public const int Width = 1024, Height = 420;
    public const string StudioName = "Quillmere";
    public const string StudioLine = "出品";

    private static readonly Canvas2x.Ink Paper = new(1, 1, 1);
    private static readonly Canvas2x.Ink Ink = new(0.17, 0.22, 0.30);
    private static readonly Canvas2x.Ink Grid = new(0.63, 0.71, 0.79, 0.35);
    private static readonly Canvas2x.Ink Accent = new(0.78, 0.40, 0.25);
    private static readonly Canvas2x.Ink Muted = new(0.47, 0.51, 0.56);

    public static Picture Generate(string fontFile)
    {
        var c = new Canvas2x(Width, Height);
        c.FillRect(0, 0, Width, Height, Paper);

        // Sheet grid, then the frame drawn over it.
        for (double x = 30; x < Width - 20; x += 20)
        {
            c.Line(x, 26, x, Height - 26, 0.8, Grid);
        }

        for (double y = 30; y < Height - 20; y += 20)
        {
            c.Line(26, y, Width - 26, y, 0.8, Grid);
        }

        c.Line(14, 14, Width - 14, 14, 3, Ink);
        c.Line(14, Height - 14, Width - 14, Height - 14, 3, Ink);
        c.Line(14, 14, 14, Height - 14, 3, Ink);
        c.Line(Width - 14, 14, Width - 14, Height - 14, 3, Ink);
        c.Line(24, 24, Width - 24, 24, 1, Ink);
        c.Line(24, Height - 24, Width - 24, Height - 24, 1, Ink);
        c.Line(24, 24, 24, Height - 24, 1, Ink);
        c.Line(Width - 24, 24, Width - 24, Height - 24, 1, Ink);

        FloorPlan(c, 50, 90);
        StudioBlock(c, fontFile);
        return c.Resolve();
    }

    // A small house: living room, bedroom, bath and hall, with an entrance, doors and windows.
    private static void FloorPlan(Canvas2x c, double ox, double oy)
    {
        const double u = 20; // one grid cell
        double X(double cells) => ox + cells * u;
        double Y(double cells) => oy + cells * u;
        c.FillRect(X(0), Y(0), X(5), Y(6), new Canvas2x.Ink(0.95, 0.85, 0.62, 0.55));     // living
        c.FillRect(X(5), Y(0), X(9), Y(4), new Canvas2x.Ink(0.64, 0.79, 0.92, 0.55));     // bedroom
        c.FillRect(X(5), Y(4), X(9), Y(6), new Canvas2x.Ink(0.70, 0.84, 0.68, 0.55));     // bath
        c.FillRect(X(3), Y(6), X(6), Y(10), new Canvas2x.Ink(0.93, 0.70, 0.70, 0.45));    // hall

        const double wall = 6;
        // Outline, with gaps for the doors and windows drawn afterwards.
        c.Line(X(0), Y(0), X(1), Y(0), wall, Ink);
        c.Line(X(3), Y(0), X(6), Y(0), wall, Ink);
        c.Line(X(8), Y(0), X(9), Y(0), wall, Ink);
        c.Line(X(9), Y(0), X(9), Y(6), wall, Ink);
        c.Line(X(0), Y(0), X(0), Y(2), wall, Ink);
        c.Line(X(0), Y(4), X(0), Y(6), wall, Ink);
        c.Line(X(0), Y(6), X(3), Y(6), wall, Ink);
        c.Line(X(6), Y(6), X(9), Y(6), wall, Ink);
        c.Line(X(3), Y(6), X(3), Y(10), wall, Ink);
        c.Line(X(6), Y(6), X(6), Y(10), wall, Ink);
        c.Line(X(3), Y(10), X(4), Y(10), wall, Ink);
        c.Line(X(5.5), Y(10), X(6), Y(10), wall, Ink);
        // Inner walls.
        c.Line(X(5), Y(0), X(5), Y(1.5), wall * 0.7, Ink);
        c.Line(X(5), Y(2.5), X(5), Y(6), wall * 0.7, Ink);
        c.Line(X(5), Y(6), X(6), Y(6), wall, Ink);
        c.Line(X(5), Y(4), X(7), Y(4), wall * 0.7, Ink);
        c.Line(X(8), Y(4), X(9), Y(4), wall * 0.7, Ink);

        // Windows: a thin double line in the wall gap.
        foreach (var (x0, y0, x1, y1) in new[] { (X(1), Y(0), X(3), Y(0)), (X(6), Y(0), X(8), Y(0)), (X(0), Y(2), X(0), Y(4)) })
        {
            var horizontal = y0 == y1;
            double dx = horizontal ? 0 : 2, dy = horizontal ? 2 : 0;
            c.Line(x0 - dx, y0 - dy, x1 - dx, y1 - dy, 1, Ink);
            c.Line(x0 + dx, y0 + dy, x1 + dx, y1 + dy, 1, Ink);
        }

        // Doors: leaf and swing.
        Door(c, X(5), Y(1.5), X(5) + u, Y(1.5), u, 0);                // bedroom, swings in from the east
        Door(c, X(7), Y(4), X(7), Y(4) + u, u, 0);                    // bath
        Door(c, X(4), Y(10), X(4), Y(10) - 1.5 * u, 1.5 * u, 0.75);   // front door, swings into the hall
        // Entrance mark under the front door.
        c.Line(X(4.75) - 5, Y(10) + 18, X(4.75), Y(10) + 10, 2, Accent);
        c.Line(X(4.75) + 5, Y(10) + 18, X(4.75), Y(10) + 10, 2, Accent);
        c.Line(X(4.75), Y(10) + 10, X(4.75), Y(10) + 30, 2, Accent);
    }

    // Leaf from the hinge (hx, hy) to its open end, and the quarter swing starting at `from` turns
    // (0 east, 0.25 south: y grows downwards in the picture).
    private static void Door(Canvas2x c, double hx, double hy, double ex, double ey, double radius, double from)
    {
        c.Line(hx, hy, ex, ey, 1.6, Ink);
        c.QuarterArc(hx, hy, radius, from, 1, Ink);
    }

    // The studio's name as a title-block stamp with a north arrow above it.
    private static void StudioBlock(Canvas2x c, string fontFile)
    {
        const int k = Canvas2x.Oversample;
        double cx = 868;
        // North arrow.
        c.Line(cx, 70, cx - 14, 112, 2, Ink);
        c.Line(cx, 70, cx + 14, 112, 2, Ink);
        c.Line(cx - 14, 112, cx, 102, 2, Ink);
        c.Line(cx + 14, 112, cx, 102, 2, Ink);
        c.Line(cx, 70, cx, 102, 2, Accent);
        var nWidth = FontStamp.Measure(fontFile, "北", 34 * k);
        FontStamp.Draw(c, fontFile, "北", 34 * k, (int)(cx * k) - nWidth / 2, 30 * k, Muted);

        // Title block: a ruled box with the name and a line under it.
        double top = 150, bottom = 370, left = 752, right = 984;
        c.Line(left, top, right, top, 1.5, Ink);
        c.Line(left, bottom, right, bottom, 1.5, Ink);
        c.Line(left, top, left, bottom, 1.5, Ink);
        c.Line(right, top, right, bottom, 1.5, Ink);
        c.Line(left, 288, right, 288, 1, Ink);

        var nameSize = 48 * k;
        var nameWidth = FontStamp.Measure(fontFile, StudioName, nameSize);
        FontStamp.Draw(c, fontFile, StudioName, nameSize, (int)(((left + right) / 2) * k) - nameWidth / 2, 184 * k, Ink);
        var lineSize = 42 * k;
        var lineWidth = FontStamp.Measure(fontFile, StudioLine, lineSize);
        FontStamp.Draw(c, fontFile, StudioLine, lineSize, (int)(((left + right) / 2) * k) - lineWidth / 2, 302 * k, Muted);
        c.Line(left + 20, 262, right - 20, 262, 2, Accent);
    }
}
