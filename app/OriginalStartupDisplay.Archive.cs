using System.Globalization;
using Engine;
using Quorel.Core;
using PerfectLayoutInfo = Quorel.Game.OriginalOfficePhone.PerfectLayoutInfo;

namespace Quorel.Game;

/// <summary>
/// The archive of perfect layouts: every passed design, up to <see cref="ArchiveLimit"/> per project, in
/// age order (new layouts and replacements go to the end). A read-only copy of the desk shows one of them.
/// </summary>
public partial class OriginalStartupDisplay
{
    /// <summary>Caption of the main-menu button while an archived layout is shown.</summary>
    internal const string ArchiveReturnCaption = "返回当前图纸";

    /// <summary>
    /// The archive as the phone lists it: projects in list order, each project's layouts by slot (equal
    /// slots in stored order). Layouts of projects no longer in the list stay stored but are not listed.
    /// </summary>
    internal List<PerfectLayoutInfo> ArchivedLayouts()
    {
        var entries = new List<PerfectLayoutInfo>();
        if (demoLevels is null) return entries;
        var project = new List<SavedLayout>();
        for (var i = 0; i < demoLevels.Length; i++)
        {
            var id = demoLevels[i]?.data?.levelId;
            // A level listed twice is one project, listed under its first position.
            if (string.IsNullOrEmpty(id) || FindProject(id) != i) continue;
            project.Clear();
            foreach (var layout in perfectLayouts)
            {
                if (layout is not null && string.Equals(layout.levelId, id, StringComparison.Ordinal)) project.Add(layout);
            }

            // Stable, so equal slots keep their stored order.
            foreach (var layout in project.OrderBy(l => l.slot)) entries.Add(ArchivedLayoutInfo(layout, i));
        }

        return entries;
    }

    /// <summary>The phone's entry for an archived layout of the project at the index.</summary>
    internal PerfectLayoutInfo ArchivedLayoutInfo(SavedLayout layout, int projectIndex)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var title = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localized("ui.project"), projectIndex + 1);
        return new PerfectLayoutInfo(layout.levelId ?? string.Empty, title, layout.slot, layout.scored ? layout.stars : null);
    }

    /// <summary>
    /// Puts the layout held back at the last pass in place of its project's oldest one, which the entry
    /// names. Saved first; a failed save keeps the archive and the held-back layout as they were.
    /// </summary>
    internal bool ReplaceArchivedLayout(PerfectLayoutInfo? entry)
    {
        var pending = pendingArchive;
        if (entry is null || pending is null || firstGrid is null) return false;
        if (!string.Equals(pending.levelId, entry.Id, StringComparison.Ordinal)
            || !string.Equals(OpenProjectId, entry.Id, StringComparison.Ordinal)) return false;

        SavedLayout? oldest = null;
        foreach (var layout in perfectLayouts)
        {
            if (layout is not null && string.Equals(layout.levelId, entry.Id, StringComparison.Ordinal))
            {
                oldest = layout;
                break;
            }
        }

        if (oldest is null || oldest.slot != entry.Slot) return false;

        var replacement = CopyLayout(pending);
        replacement.slot = oldest.slot;
        var next = new List<SavedLayout>(perfectLayouts.Count);
        foreach (var layout in perfectLayouts)
        {
            if (!ReferenceEquals(layout, oldest)) next.Add(layout);
        }

        next.Add(replacement);
        if (!SaveProgress(firstGrid, lastApprovedLevel, archives: next)) return false;
        pendingArchive = null;
        return true;
    }

    /// <summary>
    /// Shows an archived layout on a read-only copy of the desk in place of the workbench; the phone is
    /// put away until the preview closes. False when the layout is unknown, does not fit its level any
    /// more, or a preview is already shown.
    /// </summary>
    internal bool OpenArchivedLayout(VellixStartScreen screen, PerfectLayoutInfo? entry)
    {
        if (entry is null || archivePreview.Alive()) return false;
        SavedLayout? layout = null;
        foreach (var stored in perfectLayouts)
        {
            if (stored is not null && string.Equals(stored.levelId, entry.Id, StringComparison.Ordinal) && stored.slot == entry.Slot)
            {
                layout = stored;
                break;
            }
        }

        var index = FindProject(entry.Id);
        if (layout is null || index < 0) return false;

        Node? copy = null;
        try
        {
            var grid = LoadOriginalLevel(demoLevels![index], layout);
            var desk = screen.desktop is { Count: > 0 } panels ? panels[0] : null;
            if (desk is null) throw new InvalidOperationException("The start screen has no desk panel.");

            copy = EngineObject.Instantiate(desk.Node, desk.Node.Parent);
            var preview = copy.GetComponent<CanvasGroup>()
                          ?? throw new InvalidOperationException("The desk panel has no canvas group.");
            archivePreview = preview;
            var after = activeWorkbench.Alive() && ReferenceEquals(activeWorkbench!.Node.Parent, copy.Parent)
                ? activeWorkbench.Node
                : desk.Node;
            copy.SetSiblingIndex(after.SiblingIndex + 1);

            // No tools, and a sheet that takes no pointer: the plan cannot be changed.
            LayoutNode(copy, "Design workbench/Desk stationery").Node.SetActive(false);
            var board = CreateDrawingBoard(preview, grid);
            board.RaycastTarget = false;

            ActivateParents(copy, screen.Node);
            officePhone?.Close();
            officePhone?.SetAvailable(false);

            SetVisible(activeWorkbench, false, false);
            SetVisible(preview, true, false);
            preview.BlocksRaycasts = false;
            tutorialOverlay?.SetActive(false);

            if (menuReturn is not null)
            {
                if (DeskButton(menuReturn.Node, "desk.main-menu")?.Node.GetComponentInChildren<Label>(true) is { } caption)
                {
                    ApplyMenuFont(caption);
                    caption.Text = ArchiveReturnCaption;
                }

                menuReturn.Interactable = true;
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "OriginalOffice archive preview level={0} painted={1} openings={2} furniture={3}",
                grid.Level.levelId, Painted(grid), grid.Openings.Count, grid.Furniture.Count));
            return true;
        }
        catch (Exception e)
        {
            if (archivePreview.Alive()) CloseArchivedLayout();
            else if (copy.Alive()) EngineObject.Destroy(copy!);
            archivePreview = null;
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Closes the archive preview and gives the workbench and the phone back.</summary>
    partial void CloseArchivedLayout()
    {
        var preview = archivePreview;
        if (!preview.Alive()) return;
        SetVisible(preview, false, false);
        EngineObject.Destroy(preview!.Node);
        archivePreview = null;

        UpdateWorkbenchReturn();
        SetVisible(activeWorkbench, true, true);
        officePhone?.SetAvailable(true);
        SetWorkbenchInput(true);
        tutorialOverlay?.SetActive(firstTutorial is { IsActive: true });
    }

    private static SavedLayout CopyLayout(SavedLayout layout) => new()
    {
        levelId = layout.levelId,
        slot = layout.slot,
        stars = layout.stars,
        scored = layout.scored,
        cells = layout.cells is null ? null : (int[])layout.cells.Clone(),
        openings = layout.openings?.ConvertAll(o => o.Clone()),
        furniture = layout.furniture?.ConvertAll(f => f.Clone()),
    };
}
