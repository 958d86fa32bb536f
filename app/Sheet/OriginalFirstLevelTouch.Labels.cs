using Engine;
using Quorel.Core;

namespace Quorel.Game;

// The sheet's labels: their names in the scene and the operations the shell and the tests reach them by.
public partial class OriginalFirstLevelTouch
{
    /// <summary>Layout key of the sheet's north-orientation element in the workbench template.</summary>
    public const string CompassKey = "Design workbench/Vellix paper/North orientation";

    public const string FurnitureLabelName = "Furniture identification";
    public const string RoomLabelName = "Room identification";
    public const string HorizontalScaleName = "Horizontal scale";
    public const string VerticalScaleName = "Vertical scale";
    public const string SwingLabelName = "Door swing";

    /// <summary>The note beside a previewed door: "开向" and the room it swings into.</summary>
    internal const string SwingPrefix = "开向";

    internal const string SwingOutside = "室外";
    internal const string SwingEmpty = "空白方格";

    /// <summary>The note of the room the previewed door opens into, while one is shown.</summary>
    internal Label? SwingLabel => Labels.SwingLabel;

    /// <summary>Whether the labels wait to be re-placed in the next late-frame pass.</summary>
    internal bool LabelsDirty => Labels.Dirty;

    /// <summary>Label of a room, when one was ever made for it.</summary>
    internal Label? RoomLabel(int roomId) => Labels.RoomLabel(roomId);

    /// <summary>The furniture labels, index i belonging to item i of the plan's furniture list.</summary>
    internal IReadOnlyList<Label> FurnitureLabels => Labels.FurnitureLabels;

    internal Label? HorizontalScaleLabel => Labels.HorizontalScale;

    internal Label? VerticalScaleLabel => Labels.VerticalScale;

    /// <summary>The compass element's arrow rectangle, once the compass was adopted from the workbench.</summary>
    internal RectTransform? CompassArrows => Labels.CompassArrows;

    // Made on first use: the labels hang under the sheet's node, which exists once the component is added.
    private SheetLabels Labels => labels ??= new SheetLabels(Node);

    /// <summary>The font of every label and the lookup that turns label keys into display texts.</summary>
    public void UseFurnitureLabels(FontAsset? font, Func<string, string>? localize)
    {
        if (Labels.Use(font, localize, style, workbench))
        {
            SetVerticesDirty();
        }
    }

    /// <summary>Re-places the scale captions and the room and furniture labels when the plan or the view changed.</summary>
    private void UpdateLabels()
    {
        if (!Labels.Dirty || grid is null || !Labels.HasFont)
        {
            return;
        }

        var board = BoardBounds(out var s);
        if (!(s > 0f))
        {
            return;
        }

        Labels.Place(grid, style, board, s, ScaleBounds(s));
        ShowDoorSwing();
    }

    /// <summary>
    /// Names the room the previewed door swings into, in the middle of its swing, so the player reads where
    /// it opens and how the door pose turns it before the click.
    /// </summary>
    private void ShowDoorSwing()
    {
        if (grid is null || preview.Opening is not { kind: OpeningKind.Door or OpeningKind.Entrance } door)
        {
            Labels.ShowSwing(null, default, 0f, style);
            return;
        }

        var board = BoardBounds(out var s);
        var (room, centre) = SheetDrawing.DoorSwing(grid, door, board.XMin, board.YMin, s);
        var name = room == SheetDrawing.Outside ? SwingOutside : grid.Level.FindRoom(room)?.displayName ?? SwingEmpty;
        Labels.ShowSwing(SwingPrefix + name, centre, s, style);
    }
}
