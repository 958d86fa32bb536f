using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Player preferences: strings and integers by key, kept in one file in the data folder. Changes live in
/// memory until <see cref="Save"/>, which writes a new file beside the old one, forces it to the disk and
/// renames it over the old one, so a crash or a full disk leaves either the old file or the new one, never
/// a torn one; a failed save throws and leaves the previous file as it was. A file that cannot be read is
/// set aside under a timestamped name (never overwritten) and the game runs with empty preferences.
/// Saves are ordered: each writes everything set before it began, and no save's file replaces a later one's.
/// </summary>
public sealed partial class Prefs
{
    public const string FileName = "prefs.json";
    const int FormatVersion = 1;

    static readonly object DefaultGate = new();
    static Prefs? defaultPrefs;

    readonly object gate = new();
    readonly IPrefsFileSystem fs;
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    // Texts stored as parts (SetText); a key is in at most one of strings, parted and ints.
    readonly Dictionary<string, string[]> parted = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Func<DateTime> clock;
    // Set when an unreadable file could not be moved aside: saving would destroy it.
    string? blockedReason;
    // One save at a time, each taking its snapshot inside: a slower earlier save never lands after a later one.
    readonly object saveGate = new();
    // Changes made so far, and how many of them the last successful save wrote.
    long changes, savedChanges;
    // Each text (or part of one) as escaped JSON string content, kept while that string object lives: a
    // save encodes only what changed since the last one (a slot's text is hundreds of kilobytes).
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, byte[]> escaped = new();

    /// <summary>The process-wide store over <see cref="DataFolder.Path"/>, created on first use; replaceable.</summary>
    public static Prefs Default
    {
        get { lock (DefaultGate) return defaultPrefs ??= new Prefs(DataFolder.Path); }
        set { lock (DefaultGate) defaultPrefs = value; }
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>Unsaved changes exist.</summary>
    public bool IsDirty
    {
        get { lock (gate) return changes != savedChanges; }
    }
    /// <summary>Where an unreadable file was moved at load, if one was.</summary>
    public string? SetAsidePath { get; private set; }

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
        lock (gate)
        {
            if (strings.TryGetValue(key, out var v)) return v;
            return parted.TryGetValue(key, out var parts) ? string.Concat(parts) : defaultValue;
        }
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
            parted.Remove(key);
            strings[key] = value;
            changes++;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            strings.Remove(key);
            parted.Remove(key);
            ints[key] = value;
            changes++;
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return strings.ContainsKey(key) || parted.ContainsKey(key) || ints.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (strings.Remove(key) | parted.Remove(key) | ints.Remove(key)) changes++;
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return strings.Keys.Concat(parted.Keys).Concat(ints.Keys).ToArray(); }
    }

    /// <summary>
    /// Stores the text that the parts make one after the other, like <see cref="SetString"/> with their
    /// concatenation. A part that is the same string object as one already saved is not encoded again,
    /// so a large text whose parts mostly stay the same costs only its changed parts to save.
    /// </summary>
    public void SetText(string key, IReadOnlyList<string> parts)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(parts);
        var copy = new string[parts.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = parts[i] ?? throw new ArgumentNullException(nameof(parts));
        lock (gate)
        {
            strings.Remove(key);
            ints.Remove(key);
            parted[key] = copy;
            changes++;
        }
    }

    /// <summary>Writes every value to the disk now. Throws an <see cref="IOException"/> (a denied access
    /// included) when the file could not be written; the previous file then stays as it was and the values
    /// stay in memory, unsaved. Once the new file has replaced the old one the save has happened: a failure
    /// to make the rename itself durable is only logged.</summary>
    public void Save()
    {
        lock (saveGate)
        {
            try
            {
                long written = Write();
                lock (gate) savedChanges = Math.Max(savedChanges, written);
                RecordSaveResult(null);
            }
            catch (Exception e)
            {
                RecordSaveResult(e);
                throw;
            }
        }
    }

    // Writes a snapshot of the values; answers how many changes it holds.
    long Write()
    {
        var texts = new List<KeyValuePair<string, string[]>>();
        List<KeyValuePair<string, int>> numbers;
        long snapshot;
        lock (gate)
        {
            if (blockedReason != null) throw new IOException(blockedReason);
            foreach (var (k, v) in strings) texts.Add(new(k, [v]));
            texts.AddRange(parted);
            numbers = ints.ToList();
            snapshot = changes;
        }

        byte[] data = Serialise(texts, numbers);
        string temp = Path.Combine(Folder, $"{FileName}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}");
        bool tempMayExist = false;
        try
        {
            fs.CreateDirectory(Folder);
            tempMayExist = true;
            fs.WriteNewFileDurably(temp, data);
            fs.Replace(temp, FilePath);
            tempMayExist = false;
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

        try
        {
            fs.FlushDirectory(Folder);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The new file is in place and is what a restart reads; only its survival of a power cut is less sure.
            try { Log.Warning($"Preferences were saved to {FilePath}, but the folder could not be flushed: {e.Message}"); }
            catch (Exception) { }
        }

        return snapshot;
    }

    byte[] Serialise(List<KeyValuePair<string, string[]>> texts, List<KeyValuePair<string, int>> numbers)
    {
        texts.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        numbers.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("strings");
            foreach (var (k, v) in texts)
            {
                if (!IsWellFormed(k, v)) continue;
                w.WritePropertyName(k);
                w.WriteRawValue(Token(v), skipInputValidation: true);
            }
            w.WriteEndObject();
            // UTF-8 cannot carry a lone surrogate; such texts go as UTF-16 code units so they come back exactly.
            w.WriteStartArray("utf16");
            foreach (var (k, v) in texts)
            {
                if (IsWellFormed(k, v)) continue;
                w.WriteStartArray();
                w.WriteBase64StringValue(System.Runtime.InteropServices.MemoryMarshal.AsBytes(k.AsSpan()));
                w.WriteBase64StringValue(System.Runtime.InteropServices.MemoryMarshal.AsBytes(string.Concat(v).AsSpan()));
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartObject("ints");
            foreach (var (k, v) in numbers) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    // The text as one JSON string token; each part is escaped once while it is the same string object.
    // Escaping goes character by character, so the parts' escapes joined are the escape of the whole.
    byte[] Token(string[] parts)
    {
        var pieces = new byte[parts.Length][];
        int length = 2;
        for (int i = 0; i < parts.Length; i++)
        {
            pieces[i] = escaped.GetValue(parts[i], Escape);
            length += pieces[i].Length;
        }

        var token = new byte[length];
        token[0] = token[^1] = (byte)'"';
        int at = 1;
        foreach (var piece in pieces)
        {
            piece.CopyTo(token, at);
            at += piece.Length;
        }

        return token;
    }

    static byte[] Escape(string text)
    {
        var buffer = new MemoryStream(text.Length + 16);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions)) w.WriteStringValue(text);
        return buffer.GetBuffer().AsSpan(1, (int)buffer.Length - 2).ToArray();
    }

    // A lone surrogate cannot go as UTF-8; a part that ends inside a pair is lone on its own, so checking
    // each part is checking the whole.
    static bool IsWellFormed(string key, string[] parts)
    {
        if (!IsWellFormed(key)) return false;
        foreach (var part in parts)
            if (!IsWellFormed(part)) return false;
        return true;
    }

    void Load()
    {
        CleanLeftovers();
        if (!fs.FileExists(FilePath)) return;
        try
        {
            Parse(fs.ReadAllBytes(FilePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or FormatException or InvalidOperationException)
        {
            strings.Clear();
            ints.Clear();
            SetAside(e.Message);
        }
    }

    void Parse(byte[] data)
    {
        var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new InvalidDataException("the file is not a JSON object");
        bool versionSeen = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case "version":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int v) || v != FormatVersion)
                        throw new InvalidDataException("unsupported preferences version");
                    versionSeen = true;
                    break;
                case "strings":
                    ReadSection(ref reader, (ref Utf8JsonReader r, string key) =>
                        strings[key] = r.TokenType == JsonTokenType.String ? r.GetString()! : throw new InvalidDataException($"value of \"{key}\" is not a string"));
                    break;
                case "ints":
                    ReadSection(ref reader, (ref Utf8JsonReader r, string key) =>
                        ints[key] = r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int n) ? n : throw new InvalidDataException($"value of \"{key}\" is not an integer"));
                    break;
                case "utf16":
                    if (reader.TokenType != JsonTokenType.StartArray) throw new InvalidDataException("utf16 is not an array");
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        if (reader.TokenType != JsonTokenType.StartArray || !reader.Read()) throw new InvalidDataException("bad utf16 entry");
                        string key = Utf16(reader.GetBytesFromBase64());
                        if (!reader.Read()) throw new InvalidDataException("bad utf16 entry");
                        strings[key] = Utf16(reader.GetBytesFromBase64());
                        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new InvalidDataException("bad utf16 entry");
                    }
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new InvalidDataException("the file ends early");
        if (reader.Read()) throw new InvalidDataException("text after the preferences object");
        if (!versionSeen) throw new InvalidDataException("the file has no version");
        foreach (var k in ints.Keys) strings.Remove(k);
    }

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

    static string Utf16(byte[] bytes) =>
        bytes.Length % 2 == 0 ? new string(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(bytes)) : throw new InvalidDataException("bad utf16 entry");

    delegate void EntryReader(ref Utf8JsonReader reader, string key);

    static void ReadSection(ref Utf8JsonReader reader, EntryReader read)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new InvalidDataException("a section is not an object");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string key = reader.GetString()!;
            reader.Read();
            read(ref reader, key);
        }
    }

    void SetAside(string reason)
    {
        string stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path.Combine(Folder, $"{FileName}.unreadable-{stamp}");
        for (int n = 2; fs.FileExists(aside); n++) aside = Path.Combine(Folder, $"{FileName}.unreadable-{stamp}-{n}");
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
