using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Quorel.Core;
using Quorel.Game;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Benchmarks;

/// <summary>
/// The autosave as it was before it moved off the frame, kept only to measure against in the same run:
/// every edit turned the whole slot into text with the record serialiser, then serialised the whole store
/// again (every key re-escaped), wrote it to a new file, forced it to the disk and renamed it over the old
/// one, all before the edit returned. It writes to a folder of its own so the game's store is untouched.
/// </summary>
internal sealed class BaselineAutosave(OriginalStartupDisplay shell, Prefs store, string folder)
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };
    private readonly IPrefsFileSystem files = PhysicalPrefsFileSystem.Instance;

    public void Save(VellixGrid grid)
    {
        var record = CaptureProgress(grid, shell.lastApprovedLevel);
        record.officeVersion = SaveSlotStore.OfficeVersion;
        record.assignmentAccepted = shell.assignmentAccepted;
        record.tutorialStep = shell.savedTutorialStep;
        record.preTutorialSave = shell.legacyAssignment;
        record.reviewIssues = shell.lastReviewIssues;
        record.playerName = shell.playerName;
        record.perfectLayouts = shell.perfectLayouts;
        record.careerCompleted = shell.careerCompleted;
        record.attempt = shell.attempt;
        record.suspendedDraft = shell.suspendedDraft;
        record.replayDrafts = shell.replayDrafts;
        record.bestRatings = shell.bestRatings;
        var text = RecordJson.ToJson(record);

        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("strings");
            // The bench store holds the slots (strings) and the sound switch (an integer), nothing else.
            foreach (var key in new[] { NewGamePreference, ProgressPreference }.Where(store.HasKey).Order(StringComparer.Ordinal))
            {
                w.WriteString(key, key == ProgressPreference ? text : store.GetString(key));
            }

            w.WriteEndObject();
            w.WriteStartArray("utf16");
            w.WriteEndArray();
            w.WriteStartObject("ints");
            w.WriteNumber(SoundPreference, store.GetInt(SoundPreference));
            w.WriteEndObject();
            w.WriteEndObject();
        }

        var target = Path.Combine(folder, Prefs.FileName);
        var temp = target + ".tmp-" + Guid.NewGuid().ToString("N");
        files.WriteNewFileDurably(temp, buffer.ToArray());
        files.Replace(temp, target);
        files.FlushDirectory(folder);
        Log.Info(SaveSlotStore.SavedLine(grid));
    }
}
