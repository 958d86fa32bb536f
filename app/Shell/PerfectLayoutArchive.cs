using System.Globalization;
using Engine;
using static Quorel.Game.OriginalStartupDisplay;
using PerfectLayoutInfo = Quorel.Game.OriginalOfficePhone.PerfectLayoutInfo;

namespace Quorel.Game;

/// <summary>
/// The archive of perfect layouts: every passed design, up to <see cref="ArchiveLimit"/> per project, in
/// age order (new layouts and replacements go to the end). A read-only copy of the desk shows one of them.
/// The shell owns the stored list (it is part of the slot's record); this class owns the layout held back
/// for a replacement and the preview.
/// </summary>
internal sealed class PerfectLayoutArchive
{
    /// <summary>Caption of the main-menu button while an archived layout is shown.</summary>
    internal const string ReturnCaption = "返回当前图纸";

    private readonly OriginalStartupDisplay shell;

    /// <summary>
    /// The layout of the last pass that found its project's archive full, waiting to replace the oldest.
    /// Never saved: the next pass, the next project, a switch or a reload drops it.
    /// </summary>
    internal SavedLayout? pending;

    /// <summary>The read-only copy of the desk while an archived layout is shown.</summary>
    internal CanvasGroup? preview;

    internal PerfectLayoutArchive(OriginalStartupDisplay shell) => this.shell = shell;

    /// <summary>
    /// The archive as the phone lists it: projects in list order, each project's layouts by slot (equal
    /// slots in stored order). Layouts of projects no longer in the list stay stored but are not listed.
    /// </summary>
    internal List<PerfectLayoutInfo> Listed()
    {
        var entries = new List<PerfectLayoutInfo>();
        var levels = shell.demoLevels;
        if (levels is null)
        {
            return entries;
        }

        var project = new List<SavedLayout>();
        for (var i = 0; i < levels.Length; i++)
        {
            var id = levels[i]?.data?.levelId;
            // A level listed twice is one project, listed under its first position.
            if (string.IsNullOrEmpty(id) || shell.FindProject(id) != i)
            {
                continue;
            }

            project.Clear();
            foreach (var layout in shell.perfectLayouts)
            {
                if (layout is not null && string.Equals(layout.levelId, id, StringComparison.Ordinal))
                {
                    project.Add(layout);
                }
            }

            // Stable, so equal slots keep their stored order.
            foreach (var layout in project.OrderBy(l => l.slot))
            {
                entries.Add(Info(layout, i));
            }
        }

        return entries;
    }

    /// <summary>The phone's entry for an archived layout of the project at the index.</summary>
    internal PerfectLayoutInfo Info(SavedLayout layout, int projectIndex)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var title = string.Format(CultureInfo.InvariantCulture, "{0} {1}", shell.Localized("ui.project"), projectIndex + 1);
        return new PerfectLayoutInfo(layout.levelId ?? string.Empty, title, layout.slot, layout.scored ? layout.stars : null);
    }

    /// <summary>
    /// What a pass with the captured plan does to the archive, deciding without changing anything: the new
    /// list when the plan is added in the project's smallest free slot, or the project's oldest layout to
    /// offer for a replacement when the project is full; neither when an equal layout is stored.
    /// </summary>
    internal (List<SavedLayout>? Archive, SavedLayout? Offered) AtPass(SavedLayout captured)
    {
        ArgumentNullException.ThrowIfNull(captured);
        var stored = shell.perfectLayouts;
        var own = stored.Where(layout => string.Equals(layout.levelId, captured.levelId, StringComparison.Ordinal)).ToList();
        if (own.Any(layout => SameLayout(layout, captured)))
        {
            return (null, null);
        }

        if (own.Count >= ArchiveLimit)
        {
            return (null, own[0]);
        }

        var slot = 1;
        while (own.Any(layout => layout.slot == slot))
        {
            slot++;
        }

        captured.slot = slot;
        return (new List<SavedLayout>(stored) { captured }, null);
    }

    /// <summary>
    /// Puts the layout held back at the last pass in place of its project's oldest one, which the entry
    /// names. Saved first; a failed save keeps the archive and the held-back layout as they were.
    /// </summary>
    internal bool Replace(PerfectLayoutInfo? entry)
    {
        var held = pending;
        var grid = shell.firstGrid;
        if (entry is null || held is null || grid is null)
        {
            return false;
        }

        if (!string.Equals(held.levelId, entry.Id, StringComparison.Ordinal)
            || !string.Equals(shell.OpenProjectId, entry.Id, StringComparison.Ordinal))
        {
            return false;
        }

        var stored = shell.perfectLayouts;
        SavedLayout? oldest = null;
        foreach (var layout in stored)
        {
            if (layout is not null && string.Equals(layout.levelId, entry.Id, StringComparison.Ordinal))
            {
                oldest = layout;
                break;
            }
        }

        if (oldest is null || oldest.slot != entry.Slot)
        {
            return false;
        }

        var replacement = CopyLayout(held);
        replacement.slot = oldest.slot;
        var next = new List<SavedLayout>(stored.Count);
        foreach (var layout in stored)
        {
            if (!ReferenceEquals(layout, oldest))
            {
                next.Add(layout);
            }
        }

        next.Add(replacement);
        if (!shell.SaveProgress(grid, shell.lastApprovedLevel, archives: next))
        {
            return false;
        }

        pending = null;
        return true;
    }

    /// <summary>
    /// Shows an archived layout on a read-only copy of the desk in place of the workbench; the phone is
    /// put away until the preview closes. False when the layout is unknown, does not fit its level any
    /// more, or a preview is already shown.
    /// </summary>
    internal bool Open(VellixStartScreen screen, PerfectLayoutInfo? entry)
    {
        if (entry is null || preview.Alive())
        {
            return false;
        }

        SavedLayout? layout = null;
        foreach (var stored in shell.perfectLayouts)
        {
            if (stored is not null && string.Equals(stored.levelId, entry.Id, StringComparison.Ordinal) && stored.slot == entry.Slot)
            {
                layout = stored;
                break;
            }
        }

        var index = shell.FindProject(entry.Id);
        if (layout is null || index < 0)
        {
            return false;
        }

        Node? copy = null;
        try
        {
            var grid = LoadOriginalLevel(shell.demoLevels![index], layout);
            var desk = screen.desktop is { Count: > 0 } panels ? panels[0] : null;
            if (desk is null)
            {
                throw new InvalidOperationException("The start screen has no desk panel.");
            }

            copy = EngineObject.Instantiate(desk.Node, desk.Node.Parent);
            var shown = copy.GetComponent<CanvasGroup>()
                        ?? throw new InvalidOperationException("The desk panel has no canvas group.");
            preview = shown;
            var workbench = shell.activeWorkbench;
            var after = workbench.Alive() && ReferenceEquals(workbench!.Node.Parent, copy.Parent)
                ? workbench.Node
                : desk.Node;
            copy.SetSiblingIndex(after.SiblingIndex + 1);

            // No tools, and a sheet that takes no pointer: the plan cannot be changed.
            LayoutNode(copy, "Design workbench/Desk stationery").Node.SetActive(false);
            var board = shell.CreateDrawingBoard(shown, grid);
            board.RaycastTarget = false;

            ActivateParents(copy, screen.Node);
            shell.officePhone?.Close();
            shell.officePhone?.SetAvailable(false);

            SetVisible(workbench, false, false);
            SetVisible(shown, true, false);
            shown.BlocksRaycasts = false;
            shell.tutorialOverlay?.SetActive(false);

            if (shell.menuReturn is { } menuReturn)
            {
                if (DeskButton(menuReturn.Node, "desk.main-menu")?.Node.GetComponentInChildren<Label>(true) is { } caption)
                {
                    shell.ApplyMenuFont(caption);
                    caption.Text = ReturnCaption;
                }

                menuReturn.Interactable = true;
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "OriginalOffice archive preview level={0} painted={1} openings={2} furniture={3}",
                grid.Level.levelId, SaveSlotStore.Painted(grid), grid.Openings.Count, grid.Furniture.Count));
            return true;
        }
        catch (Exception e)
        {
            if (preview.Alive())
            {
                Close();
            }
            else if (copy.Alive())
            {
                EngineObject.Destroy(copy!);
            }

            preview = null;
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Closes the preview and gives the workbench and the phone back.</summary>
    internal void Close()
    {
        var shown = preview;
        if (!shown.Alive())
        {
            return;
        }

        SetVisible(shown, false, false);
        EngineObject.Destroy(shown!.Node);
        preview = null;

        shell.UpdateWorkbenchReturn();
        SetVisible(shell.activeWorkbench, true, true);
        shell.officePhone?.SetAvailable(true);
        shell.SetWorkbenchInput(true);
        shell.tutorialOverlay?.SetActive(shell.firstTutorial is { IsActive: true });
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
