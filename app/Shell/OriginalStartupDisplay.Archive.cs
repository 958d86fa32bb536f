using PerfectLayoutInfo = Quorel.Game.OriginalOfficePhone.PerfectLayoutInfo;

namespace Quorel.Game;

/// <summary>
/// The shell's archive operations, which its archive of perfect layouts carries out
/// (<see cref="PerfectLayoutArchive"/>).
/// </summary>
public partial class OriginalStartupDisplay
{
    /// <summary>The layout held back for a replacement and the read-only preview.</summary>
    internal PerfectLayoutArchive LayoutArchive => archiveOwner ??= new PerfectLayoutArchive(this);

    private PerfectLayoutArchive? archiveOwner;

    /// <summary>The archive as the phone lists it.</summary>
    internal List<PerfectLayoutInfo> ArchivedLayouts() => LayoutArchive.Listed();

    /// <summary>The phone's entry for an archived layout of the project at the index.</summary>
    internal PerfectLayoutInfo ArchivedLayoutInfo(SavedLayout layout, int projectIndex) => LayoutArchive.Info(layout, projectIndex);

    /// <summary>Puts the layout held back at the last pass in place of the oldest one the entry names.</summary>
    internal bool ReplaceArchivedLayout(PerfectLayoutInfo? entry) => LayoutArchive.Replace(entry);

    /// <summary>Shows an archived layout on a read-only copy of the desk in place of the workbench.</summary>
    internal bool OpenArchivedLayout(VellixStartScreen screen, PerfectLayoutInfo? entry) => LayoutArchive.Open(screen, entry);

    /// <summary>Closes the read-only preview and brings the workbench back.</summary>
    internal void CloseArchivedLayout() => LayoutArchive.Close();
}
