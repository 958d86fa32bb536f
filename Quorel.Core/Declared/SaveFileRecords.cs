using System.Text;
using static Quorel.Core.DeclaredOperation;

namespace Quorel.Core;

// A save-file format with drafts and an archive of perfect layouts. The game keeps its progress as
// JSON text in the player-preferences store instead; these carry their data and constants only.

/// <summary>What storing a perfect layout did.</summary>
public enum PerfectLayoutStoreResult
{
    Duplicate = 0,
    Stored = 1,
    NeedsConfirmation = 2,
}

/// <summary>A perfect layout kept with the level as it was when the layout was stored.</summary>
[Serializable]
public class VellixPerfectLayout
{
    public const int LimitPerProject = 5;

    public string? levelId;
    public int slot;
    public long savedOrder;
    public bool hasRating;
    public int stars;
    public LevelData? definition;
    public int[]? cells;
    public List<OpeningData>? openings;
    public List<FurnitureData>? furniture;

    public int Stars => throw NotProvided("VellixPerfectLayout.Stars");

    public static VellixPerfectLayout Capture(LevelData level, OfficeMessage submission) =>
        throw NotProvided("VellixPerfectLayout.Capture");

    public VellixGrid CreateGrid(LevelData currentLevel) => throw NotProvided("VellixPerfectLayout.CreateGrid");

    public bool SameDesign(VellixPerfectLayout other) => throw NotProvided("VellixPerfectLayout.SameDesign");

    private static (int, int, bool, OpeningKind, CompassDirection, bool) OpeningIdentity(VellixGrid grid, OpeningData opening) =>
        throw NotProvided("VellixPerfectLayout.OpeningIdentity");
}

/// <summary>An unfinished design of one level.</summary>
[Serializable]
public class VellixDraftData
{
    public string? levelId;
    public string? fingerprint;
    public int attemptNumber;
    public int[]? cells;
    public List<OpeningData>? openings;
    public List<FurnitureData>? furniture;

    public static VellixDraftData Capture(VellixGrid grid, int attemptNumber) => throw NotProvided("VellixDraftData.Capture");
}

/// <summary>The whole save record.</summary>
[Serializable]
public class VellixSaveData
{
    public const int CurrentVersion = 1;
    public const string ApplicationId = "Quorel";

    public int saveVersion;
    public string? applicationId;
    public string? steamUserId;
    public bool gameStarted;
    public int demoCompletionShownLevelCount;
    public bool clearCanvasTipShown;
    public bool canvasPanTipShown;
    public bool grabToolTipShown;
    public CompanyOfficeState? office;
    public List<VellixDraftData>? drafts;
    public List<VellixPerfectLayout>? perfectLayouts;

    public VellixPerfectLayout FindPerfectLayout(string levelId, int slot) =>
        throw NotProvided("VellixSaveData.FindPerfectLayout");

    public int PerfectLayoutCount(string levelId) => throw NotProvided("VellixSaveData.PerfectLayoutCount");

    public PerfectLayoutStoreResult StorePerfectLayout(VellixPerfectLayout candidate, bool replaceOldest) =>
        throw NotProvided("VellixSaveData.StorePerfectLayout");

    public static VellixSaveData CreateNew() => throw NotProvided("VellixSaveData.CreateNew");

    public VellixDraftData FindDraft(string levelId) => throw NotProvided("VellixSaveData.FindDraft");

    public void RemoveDraft(string levelId) => throw NotProvided("VellixSaveData.RemoveDraft");

    public void SetDraft(VellixDraftData draft) => throw NotProvided("VellixSaveData.SetDraft");

    public void RemoveCompletedDrafts() => throw NotProvided("VellixSaveData.RemoveCompletedDrafts");
}

/// <summary>Whether the demo's end screen is due.</summary>
public static class VellixDemoCompletion
{
    public static bool IsReady(VellixSaveData save, IReadOnlyList<LevelData> levels, int requiredCount) =>
        throw NotProvided("VellixDemoCompletion.IsReady");
}

/// <summary>A save whose version this build cannot read.</summary>
public class VellixSaveVersionException : IOException
{
    public VellixSaveVersionException(string message) => throw NotProvided("VellixSaveVersionException constructor");
}

/// <summary>The byte form of a save file: the magic "KTRM" followed by the JSON text.</summary>
public static class VellixSaveFileCodec
{
    // Set only by a class initialisation that is not provided, so both stay absent.
    public static readonly byte[]? Magic;
    public static readonly UTF8Encoding? Utf8;

    public static byte[] Encode(string json) => throw NotProvided("VellixSaveFileCodec.Encode");

    public static string Decode(byte[] bytes) => throw NotProvided("VellixSaveFileCodec.Decode");

    private static void WriteInt(byte[] bytes, int offset, int value) => throw NotProvided("VellixSaveFileCodec.WriteInt");

    private static int ReadInt(byte[] bytes, int offset) => throw NotProvided("VellixSaveFileCodec.ReadInt");
}

/// <summary>Save files in one directory, written atomically with two backups.</summary>
public class VellixSaveFileStorage
{
    public const string MainFileName = "save.sav";
    public const string Backup1FileName = "save_backup_1.sav";
    public const string Backup2FileName = "save_backup_2.sav";
    public const string TemporaryFileName = "save.tmp";

    public string? DirectoryPath { get; }

    public VellixSaveFileStorage(string directory) => throw NotProvided("VellixSaveFileStorage constructor");

    public string MainPath => throw NotProvided("VellixSaveFileStorage.MainPath");

    public string Backup1Path => throw NotProvided("VellixSaveFileStorage.Backup1Path");

    public string Backup2Path => throw NotProvided("VellixSaveFileStorage.Backup2Path");

    public string TemporaryPath => throw NotProvided("VellixSaveFileStorage.TemporaryPath");

    public string[] LoadCandidates() => throw NotProvided("VellixSaveFileStorage.LoadCandidates");

    public static byte[] Read(string file) => throw NotProvided("VellixSaveFileStorage.Read");

    public void WriteAtomically(byte[] bytes, Action<byte[]> validate, bool replaceUnreadable) =>
        throw NotProvided("VellixSaveFileStorage.WriteAtomically");

    private void Archive(string file) => throw NotProvided("VellixSaveFileStorage.Archive");

    private static bool IsValid(string file, Action<byte[]> validate) => throw NotProvided("VellixSaveFileStorage.IsValid");
}
