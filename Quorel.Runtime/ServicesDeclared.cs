/*
 * Declares the service surface for save files, player preferences and the store platform, with
 * answers that report nothing done. Load, save and store calls return false, lookups return null
 * or zero, and the remaining methods have empty bodies. No state passes between the types: the
 * save service does not reach its storage, and the store component does not create its backend.
 * Callers have to branch on the returned value, since failure is not signalled by an exception.
 */
#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.ComponentModel;
using Engine;
using Quorel.Core;

namespace Quorel;

// Declared save-file, preference and store services. The game keeps its progress and sound switch in
// the preferences store under keys of its own and has no save files and no store connection.

/// <summary>Save-file service over the declared save-file storage.</summary>
public class VellixSaveService
{
    /// <summary>
    /// Has no setter and the constructor does not assign it, so it stays null for the life of the
    /// service.
    /// </summary>
    public VellixSaveFileStorage? Storage { get; }
    public VellixSaveData? Current { get; private set; }
    public bool HasLoadFailure { get; private set; }
    public string? LastError { get; private set; }
    public string? LoadedPath { get; private set; }

    private bool loaded;
    private string? lastWrittenJson;

    public VellixSaveService(string? directory) { }

    public static string? DefaultDirectory => null;
    public bool Recovered => false;
    public static VellixSaveService? CreateDefault() => null;
    /// <summary>
    /// Returns false while leaving HasLoadFailure false and LastError null, so those two properties
    /// give no reason for the result.
    /// </summary>
    public bool Load() => false;
    public bool Save() => false;
    public bool ReplaceUnreadableSave() => false;
    private bool WriteCurrent(bool replaceUnreadable) => false;
    /// <summary>
    /// Does not parse: valid, malformed and null text all give null, and none of them throws.
    /// </summary>
    public static VellixSaveData? Deserialize(string? json) => null;
    private static bool RequireProgressContainers(string? json) => false;
    private static bool Validate(VellixSaveData? save) => false;
    private static bool ValidatePerfectLayouts(List<VellixPerfectLayout>? layouts) => false;
    private static bool ValidateObjects(List<OpeningData>? openings, List<FurnitureData>? furniture) => false;
    private static bool ValidRoomId(int roomId) => false;
    private static bool ValidReview(RoomReview? review) => false;
    private static bool WriteValidated(string? path, byte[]? bytes) => false;
}

/// <summary>Player-preference access with one warning per key.</summary>
public static class VellixPreferences
{
    private static readonly HashSet<string>? reported;

    /// <summary>Start-up hook of the earliest stage; inert.</summary>
    private static void Reset() { }

    public static string? GetString(string? key, string? fallback) => null;
    /// <summary>
    /// Ignores the fallback: GetInt with a fallback of 5 returns 0. The string, float and generic
    /// readers likewise return their type's default.
    /// </summary>
    public static int GetInt(string? key, int fallback) => 0;
    public static float GetFloat(string? key, float fallback) => 0f;
    private static T? Read<T>(string? key, Func<string, T>? read, T? fallback) => default;
    /// <summary>
    /// Returns false without invoking the delegate, so nothing inside write takes place.
    /// </summary>
    public static bool TrySave(Action? write) => false;
    private static void Warn(string? key, string? message) { }
}

/// <summary>Store-platform service component.</summary>
public class VellixSteamService : Behaviour
{
    /// <summary>Statistics backend over the store platform.</summary>
    public class Backend : IVellixStatisticsBackend
    {
        /// <summary>
        /// The out value must be assigned before returning; the 0 is a filler next to false and not
        /// a statistic that was read.
        /// </summary>
        public bool GetStat(string? name, out int value)
        {
            value = 0;
            return false;
        }
        public bool SetStat(string? name, int value) => false;
        public bool StoreStats() => false;
    }

    public static VellixSteamService? Instance { get; private set; }
    public bool Initialized { get; private set; }
    public string? UserId { get; private set; }
    public uint AppId { get; private set; }
    public string? GameLanguage { get; private set; }

    private bool textInputOpen;
    private int textInputResumeFrame;
    private VellixStatisticsSync? sync;
    private bool accountWarning;
    private readonly HashSet<string>? reportedStats;
    private object? storedCallback;
    private object? textInputCallback;
    private Action<string>? textInputCompleted;
    private ulong sessionUserId;

    public bool NameInputOwnsInput => false;
    /// <summary>
    /// Returns null and creates no component, so Instance is still null afterwards.
    /// </summary>
    public static VellixSteamService? Begin() => null;
    public bool Initialize(VellixSteamSettings? settings) => false;
    public void PrepareSave(VellixSaveData? save) { }
    public void Saved(VellixSaveData? save) { }
    public void Flush() { }
    /// <summary>
    /// Returns false and does not keep or invoke the callback; a caller has to act on the result,
    /// because no completion follows.
    /// </summary>
    public bool ShowNameInput(string? description, string? existingText, Action<string>? completed) => false;
    public void CancelNameInput(Action<string>? completed) { }
    private void OnTextInputDismissed(object? result) { }
    private void OnStored(object? callback) { }
    private bool CheckAccount() => false;
    public void Close() { }
    private void NameInputCompleted(string? name) { }
}

/// <summary>Store-platform settings asset.</summary>
[DisplayName("Steam Settings")]
public class VellixSteamSettings : Asset
{
    public bool statisticsEnabled;
    public uint appId;
    [DefaultValue(false)]
    public bool uploadInEditor;
}
