using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Player preferences: strings and integers by key, kept in one file in the data folder. Changes live in
/// memory until <see cref="Save"/>, which writes a new file beside the old one, forces it to the disk and
/// renames it over the old one, so a crash or a full disk leaves either the old file or the new one, never
/// a torn one; a failed save throws and leaves the previous file as it was. A file that cannot be read at
/// all, or that holds one key twice with different values, is set aside under a timestamped name (never
/// overwritten) and the game runs with empty preferences. In a readable file a damaged entry is skipped
/// with a warning, and the file is copied aside before it is first written over, so nothing is lost.
/// </summary>
public sealed class Prefs
{
    public const string FileName = "prefs.json";
    const int FormatVersion = 1;

    static readonly object DefaultGate = new();
    static Prefs? defaultPrefs;

    readonly object gate = new();
    readonly IPrefsFileSystem fs;
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Func<DateTime> clock;
    // Set when an unreadable file could not be moved aside: saving would destroy it.
    string? blockedReason;
    // The file as read, while entries of it were skipped and it has not been copied aside yet.
    byte[]? unsavedOriginal;

    /// <summary>The process-wide store over <see cref="DataFolder.Path"/>, created on first use; replaceable.</summary>
    public static Prefs Default
    {
        get { lock (DefaultGate) return defaultPrefs ??= new Prefs(DataFolder.Path); }
        set { lock (DefaultGate) defaultPrefs = value; }
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>Unsaved changes exist.</summary>
    public bool IsDirty { get; private set; }
    /// <summary>Where an unreadable file was moved at load, if one was.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>Where a copy of a file read only in part was kept before it was first written over, if one was.</summary>
    public string? BackupPath { get; private set; }

    public Prefs(string folder, IPrefsFileSystem? fileSystem = null, Func<DateTime>? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        fs = fileSystem ?? PhysicalPrefsFileSystem.Instance;
        this.clock = clock ?? (() => DateTime.Now);
        Load();
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Stores a string; a key holds one value, so an integer under the same key is replaced.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            ints.Remove(key);
            strings[key] = value;
            IsDirty = true;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            strings.Remove(key);
            ints[key] = value;
            IsDirty = true;
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return strings.ContainsKey(key) || ints.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (strings.Remove(key) | ints.Remove(key)) IsDirty = true;
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return strings.Keys.Concat(ints.Keys).ToArray(); }
    }

    /// <summary>Writes every value to the disk now. Throws an <see cref="IOException"/> (a denied access
    /// included) when the file could not be written; the previous file then stays as it was and the values
    /// stay in memory, unsaved.</summary>
    public void Save()
    {
        byte[] data;
        lock (gate)
        {
            if (blockedReason != null) throw new IOException(blockedReason);
            data = Serialise();
        }
        string temp = Path.Combine(Folder, $"{FileName}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}");
        bool tempMayExist = false;
        try
        {
            fs.CreateDirectory(Folder);
            KeepOriginalAside();
            tempMayExist = true;
            fs.WriteNewFileDurably(temp, data);
            fs.Replace(temp, FilePath);
            tempMayExist = false;
            fs.FlushDirectory(Folder);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (tempMayExist)
            {
                try { fs.Delete(temp); } catch (Exception) { /* the leftover is cleaned at the next start */ }
            }
            if (e is IOException) throw;
            throw new IOException($"Preferences could not be saved to {FilePath}: {e.Message}", e);
        }
        lock (gate) IsDirty = false;
    }

    byte[] Serialise()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("strings");
            foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal))
                if (IsWellFormed(k) && IsWellFormed(v)) w.WriteString(k, v);
            w.WriteEndObject();
            // UTF-8 cannot carry a lone surrogate; such texts go as UTF-16 code units so they come back exactly.
            w.WriteStartArray("utf16");
            foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (IsWellFormed(k) && IsWellFormed(v)) continue;
                w.WriteStartArray();
                w.WriteBase64StringValue(System.Runtime.InteropServices.MemoryMarshal.AsBytes(k.AsSpan()));
                w.WriteBase64StringValue(System.Runtime.InteropServices.MemoryMarshal.AsBytes(v.AsSpan()));
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartObject("ints");
            foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    void Load()
    {
        CleanLeftovers();
        if (!fs.FileExists(FilePath)) return;
        try
        {
            var data = fs.ReadAllBytes(FilePath);
            var skipped = Parse(data);
            if (skipped.Count > 0)
            {
                unsavedOriginal = data;
                var examples = string.Join("; ", skipped.Take(3)) + (skipped.Count > 3 ? "; …" : "");
                Log.Warning($"Preferences file {FilePath}: {skipped.Count} entries could not be read and were skipped ({examples}); the rest is read, and the file is copied aside before it is first written over.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or FormatException or InvalidOperationException)
        {
            strings.Clear();
            ints.Clear();
            SetAside(e.Message);
        }
    }

    /// <summary>
    /// Reads the values of the file into the store and answers what had to be skipped: entries of the
    /// wrong type, texts that are not valid Unicode, damaged UTF-16 entries and sections of another shape
    /// or name. A file that is no JSON object of this version, or that gives a key two different values,
    /// cannot be read (throws): which value the player meant is unknown.
    /// </summary>
    List<string> Parse(byte[] data)
    {
        ReadOnlySpan<byte> text = data;
        // Editors on some systems put a byte-order mark in front of UTF-8.
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        // The reader keeps no call stack per level, so depth costs nothing; refusing it would hide the file.
        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = Math.Max(64, text.Length) };
        var reader = new Utf8JsonReader(text, options);
        var skipped = new List<string>();
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new InvalidDataException("the file is not a JSON object");
        bool versionSeen = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string? name = TryText(ref reader);
            reader.Read();
            switch (name)
            {
                case "version":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int v) || v != FormatVersion)
                        throw new InvalidDataException("unsupported preferences version");
                    versionSeen = true;
                    break;
                case "strings":
                    if (!Section(ref reader, JsonTokenType.StartObject, name, skipped)) break;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        string? key = TryText(ref reader);
                        reader.Read();
                        string? value = reader.TokenType == JsonTokenType.String ? TryText(ref reader) : null;
                        if (key != null && value != null) AddString(key, value);
                        else Skip(ref reader, skipped, $"the text of \"{Shorten(key)}\" is {(reader.TokenType == JsonTokenType.String ? "not valid Unicode" : "not a text")}");
                    }
                    break;
                case "ints":
                    if (!Section(ref reader, JsonTokenType.StartObject, name, skipped)) break;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        string? key = TryText(ref reader);
                        reader.Read();
                        if (key != null && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n)) AddInt(key, n);
                        else Skip(ref reader, skipped, $"the integer of \"{Shorten(key)}\" is not a 32-bit integer");
                    }
                    break;
                case "utf16":
                    if (!Section(ref reader, JsonTokenType.StartArray, name, skipped)) break;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        var pair = reader.TokenType == JsonTokenType.StartArray ? Utf16Pair(ref reader) : null;
                        if (pair != null) AddString(pair.Value.Key, pair.Value.Value);
                        else Skip(ref reader, skipped, "a UTF-16 entry is damaged");
                    }
                    break;
                default:
                    Skip(ref reader, skipped, $"the section \"{Shorten(name)}\" is unknown");
                    break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new InvalidDataException("the file ends early");
        if (reader.Read()) throw new InvalidDataException("text after the preferences object");
        if (!versionSeen) throw new InvalidDataException("the file has no version");
        return skipped;
    }

    // A key given twice with one value is harmless; with two values, keeping either would drop the other.
    void AddString(string key, string value)
    {
        if (ints.ContainsKey(key) || strings.TryGetValue(key, out var known) && known != value)
            throw new InvalidDataException($"the key \"{Shorten(key)}\" holds two different values");
        strings[key] = value;
    }

    void AddInt(string key, int value)
    {
        if (strings.ContainsKey(key) || ints.TryGetValue(key, out var known) && known != value)
            throw new InvalidDataException($"the key \"{Shorten(key)}\" holds two different values");
        ints[key] = value;
    }

    static bool Section(ref Utf8JsonReader reader, JsonTokenType start, string name, List<string> skipped)
    {
        if (reader.TokenType == start) return true;
        Skip(ref reader, skipped, $"the section \"{name}\" has the wrong shape");
        return false;
    }

    static void Skip(ref Utf8JsonReader reader, List<string> skipped, string what)
    {
        skipped.Add(what);
        reader.Skip();
    }

    /// <summary>The current string token or property name, or null when it is not valid Unicode.</summary>
    static string? TryText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Reads one [key, value] entry of base64 UTF-16 code units; null (reader at its end) when damaged.</summary>
    static KeyValuePair<string, string>? Utf16Pair(ref Utf8JsonReader reader)
    {
        var parts = new List<string>(2);
        bool damaged = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.String && reader.TryGetBytesFromBase64(out var bytes) && bytes.Length % 2 == 0)
                parts.Add(new string(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(bytes)));
            else
            {
                damaged = true;
                reader.Skip();
            }
        }
        return !damaged && parts.Count == 2 ? new(parts[0], parts[1]) : null;
    }

    static string Shorten(string? text) =>
        text == null ? "?" : text.Length <= 60 ? text : text[..60] + "…";

    static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>Before a file read only in part is first written over, a copy of it is kept beside it.</summary>
    void KeepOriginalAside()
    {
        var original = unsavedOriginal;
        if (original == null) return;
        string aside = FreeName("partly-read");
        try
        {
            fs.WriteNewFileDurably(aside, original);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A half-written copy is no copy; the next save tries again, and the original stays as it is.
            try { if (fs.FileExists(aside)) fs.Delete(aside); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw;
        }
        unsavedOriginal = null;
        BackupPath = aside;
        Log.Info($"Preferences file {FilePath} was copied to {aside} before it is written over.");
    }

    /// <summary>"prefs.json.{what}-yyyyMMdd-HHmmss", with a counter when that name is taken.</summary>
    string FreeName(string what)
    {
        string stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = Path.Combine(Folder, $"{FileName}.{what}-{stamp}");
        for (int n = 2; fs.FileExists(name); n++) name = Path.Combine(Folder, $"{FileName}.{what}-{stamp}-{n}");
        return name;
    }

    void SetAside(string reason)
    {
        string aside = FreeName("unreadable");
        try
        {
            fs.Move(FilePath, aside);
            SetAsidePath = aside;
            Log.Warning($"Preferences file {FilePath} could not be read ({reason}); it was kept as {aside} and the game starts with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            blockedReason = $"Preferences file {FilePath} could not be read and could not be set aside; it is not overwritten.";
            Log.Warning($"Preferences file {FilePath} could not be read ({reason}) nor set aside ({e.Message}); preferences will not be saved over it.");
        }
    }

    void CleanLeftovers()
    {
        try
        {
            foreach (var f in fs.Files(Folder, FileName + ".tmp-*").ToArray()) fs.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
