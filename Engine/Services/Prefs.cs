using System.Buffers;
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
/// Saves are ordered: each writes everything set before it began, and no save's file replaces a later one's.
/// </summary>
public sealed partial class Prefs
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private static readonly object DefaultGate = new();
    private static Prefs? defaultPrefs;

    private readonly object gate = new();
    private readonly IPrefsFileSystem fs;
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    // Texts stored as parts (SetText); a key is in at most one of strings, parted and ints.
    private readonly Dictionary<string, string[]> parted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Func<DateTime> clock;
    // Set when an unreadable file could not be moved aside: saving would destroy it.
    private string? blockedReason;
    // One save at a time, each taking its snapshot inside: a slower earlier save never lands after a later one.
    private readonly object saveGate = new();
    // Changes made so far, and how many of them the last successful save wrote.
    private long changes, savedChanges;
    // Each text (or part of one) as escaped JSON string content, kept while that string object lives: a
    // save encodes only what changed since the last one (a slot's text is hundreds of kilobytes).
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, byte[]> escaped = new();
    // The file as read, while entries of it were skipped and it has not been copied aside yet.
    private byte[]? unsavedOriginal;

    /// <summary>The process-wide store over <see cref="DataFolder.Path"/>, created on first use; replaceable.</summary>
    public static Prefs Default
    {
        get { lock (DefaultGate)
            {
                return defaultPrefs ??= new Prefs(DataFolder.Path);
            }
        }
        set { lock (DefaultGate)
            {
                defaultPrefs = value;
            }
        }
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>Unsaved changes exist.</summary>
    public bool IsDirty
    {
        get { lock (gate)
            {
                return changes != savedChanges;
            }
        }
    }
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
        lock (gate)
        {
            if (strings.TryGetValue(key, out var v))
            {
                return v;
            }

            return parted.TryGetValue(key, out var parts) ? string.Concat(parts) : defaultValue;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return ints.TryGetValue(key, out var v) ? v : defaultValue;
        }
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
        lock (gate)
        {
            return strings.ContainsKey(key) || parted.ContainsKey(key) || ints.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (strings.Remove(key) | parted.Remove(key) | ints.Remove(key))
            {
                changes++;
            }
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate)
            {
                return strings.Keys.Concat(parted.Keys).Concat(ints.Keys).ToArray();
            }
        }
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
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = parts[i] ?? throw new ArgumentNullException(nameof(parts));
        }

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
                var written = Write();
                lock (gate)
                {
                    savedChanges = Math.Max(savedChanges, written);
                }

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
    private long Write()
    {
        var texts = new List<KeyValuePair<string, string[]>>();
        List<KeyValuePair<string, int>> numbers;
        long snapshot;
        lock (gate)
        {
            if (blockedReason != null)
            {
                throw new IOException(blockedReason);
            }

            foreach (var (k, v) in strings)
            {
                texts.Add(new(k, [v]));
            }

            texts.AddRange(parted);
            numbers = ints.ToList();
            snapshot = changes;
        }

        // The whole file goes through a pooled buffer sized by the last save: a slot of a late game is
        // half a megabyte, which as a fresh stream and its copy would land on the large-object heap every save.
        using var data = new PooledBufferWriter(lastFileSize + 4096);
        Serialise(texts, numbers, data);
        lastFileSize = data.WrittenCount;
        var temp = Path.Combine(Folder, $"{FileName}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var tempMayExist = false;
        try
        {
            fs.CreateDirectory(Folder);
            KeepOriginalAside();
            tempMayExist = true;
            fs.WriteNewFileDurably(temp, data.WrittenSpan);
            fs.Replace(temp, FilePath);
            tempMayExist = false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (tempMayExist)
            {
                try { fs.Delete(temp); } catch (Exception) { /* the leftover is cleaned at the next start */ }
            }
            if (e is IOException)
            {
                throw;
            }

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

    private void Serialise(List<KeyValuePair<string, string[]>> texts, List<KeyValuePair<string, int>> numbers, PooledBufferWriter buffer)
    {
        texts.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        numbers.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("strings");
            foreach (var (k, v) in texts)
            {
                if (!IsWellFormed(k, v))
                {
                    continue;
                }

                w.WritePropertyName(k);
                w.WriteRawValue(Token(v), skipInputValidation: true);
            }
            w.WriteEndObject();
            // UTF-8 cannot carry a lone surrogate; such texts go as UTF-16 code units so they come back exactly.
            w.WriteStartArray("utf16");
            foreach (var (k, v) in texts)
            {
                if (IsWellFormed(k, v))
                {
                    continue;
                }

                w.WriteStartArray();
                w.WriteBase64StringValue(System.Runtime.InteropServices.MemoryMarshal.AsBytes(k.AsSpan()));
                w.WriteBase64StringValue(System.Runtime.InteropServices.MemoryMarshal.AsBytes(string.Concat(v).AsSpan()));
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartObject("ints");
            foreach (var (k, v) in numbers)
            {
                w.WriteNumber(k, v);
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }
    }

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    // The text as one JSON string token, its parts' escapes chained between two quotes and copied once,
    // straight into the file's buffer; each part is escaped once while it is the same string object.
    // Escaping goes character by character, so the parts' escapes joined are the escape of the whole.
    private ReadOnlySequence<byte> Token(string[] parts)
    {
        while (tokenSegments.Count < parts.Length + 2)
        {
            tokenSegments.Add(new TokenSegment());
        }

        var first = tokenSegments[0].Reset(Quote, null, 0);
        var last = first;
        foreach (var part in parts)
        {
            last = tokenSegments[(int)(last.Index + 1)].Reset(escaped.GetValue(part, Escape), last, last.Index + 1);
        }

        last = tokenSegments[(int)(last.Index + 1)].Reset(Quote, last, last.Index + 1);
        return new ReadOnlySequence<byte>(first, 0, last, last.Memory.Length);
    }

    private static readonly byte[] Quote = [(byte)'"'];

    // Kept for the next token: the store writes under its save lock, one token at a time.
    private readonly List<TokenSegment> tokenSegments = new();
    private int lastFileSize;

    private sealed class TokenSegment : ReadOnlySequenceSegment<byte>
    {
        public long Index { get; private set; }

        public TokenSegment Reset(byte[] bytes, TokenSegment? previous, long index)
        {
            Memory = bytes;
            Next = null;
            Index = index;
            RunningIndex = previous is null ? 0 : previous.RunningIndex + previous.Memory.Length;
            if (previous is not null)
            {
                previous.Next = this;
            }

            return this;
        }
    }

    private static byte[] Escape(string text)
    {
        var buffer = new MemoryStream(text.Length + 16);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStringValue(text);
        }

        return buffer.GetBuffer().AsSpan(1, (int)buffer.Length - 2).ToArray();
    }

    // A lone surrogate cannot go as UTF-8; a part that ends inside a pair is lone on its own, so checking
    // each part is checking the whole.
    private static bool IsWellFormed(string key, string[] parts)
    {
        if (!IsWellFormed(key))
        {
            return false;
        }

        foreach (var part in parts)
        {
            if (!IsWellFormed(part))
            {
                return false;
            }
        }

        return true;
    }

    private void Load()
    {
        CleanLeftovers();
        if (!fs.FileExists(FilePath))
        {
            return;
        }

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
    private List<string> Parse(byte[] data)
    {
        ReadOnlySpan<byte> text = data;
        // Editors on some systems put a byte-order mark in front of UTF-8.
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            text = text[3..];
        }
        // The reader keeps no call stack per level, so depth costs nothing; refusing it would hide the file.
        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = Math.Max(64, text.Length) };
        var reader = new Utf8JsonReader(text, options);
        var skipped = new List<string>();
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new InvalidDataException("the file is not a JSON object");
        }

        var versionSeen = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = TryText(ref reader);
            reader.Read();
            switch (name)
            {
                case "version":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var v) || v != FormatVersion)
                    {
                        throw new InvalidDataException("unsupported preferences version");
                    }

                    versionSeen = true;
                    break;
                case "strings":
                    if (!Section(ref reader, JsonTokenType.StartObject, name, skipped))
                    {
                        break;
                    }

                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        var key = TryText(ref reader);
                        reader.Read();
                        var value = reader.TokenType == JsonTokenType.String ? TryText(ref reader) : null;
                        if (key != null && value != null)
                        {
                            AddString(key, value);
                        }
                        else
                        {
                            Skip(ref reader, skipped, $"the text of \"{Shorten(key)}\" is {(reader.TokenType == JsonTokenType.String ? "not valid Unicode" : "not a text")}");
                        }
                    }
                    break;
                case "ints":
                    if (!Section(ref reader, JsonTokenType.StartObject, name, skipped))
                    {
                        break;
                    }

                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        var key = TryText(ref reader);
                        reader.Read();
                        if (key != null && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var n))
                        {
                            AddInt(key, n);
                        }
                        else
                        {
                            Skip(ref reader, skipped, $"the integer of \"{Shorten(key)}\" is not a 32-bit integer");
                        }
                    }
                    break;
                case "utf16":
                    if (!Section(ref reader, JsonTokenType.StartArray, name, skipped))
                    {
                        break;
                    }

                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        var pair = reader.TokenType == JsonTokenType.StartArray ? Utf16Pair(ref reader) : null;
                        if (pair != null)
                        {
                            AddString(pair.Value.Key, pair.Value.Value);
                        }
                        else
                        {
                            Skip(ref reader, skipped, "a UTF-16 entry is damaged");
                        }
                    }
                    break;
                default:
                    Skip(ref reader, skipped, $"the section \"{Shorten(name)}\" is unknown");
                    break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject)
        {
            throw new InvalidDataException("the file ends early");
        }

        if (reader.Read())
        {
            throw new InvalidDataException("text after the preferences object");
        }

        if (!versionSeen)
        {
            throw new InvalidDataException("the file has no version");
        }

        return skipped;
    }

    // A key given twice with one value is harmless; with two values, keeping either would drop the other.
    private void AddString(string key, string value)
    {
        if (ints.ContainsKey(key) || strings.TryGetValue(key, out var known) && known != value)
        {
            throw new InvalidDataException($"the key \"{Shorten(key)}\" holds two different values");
        }

        strings[key] = value;
    }

    private void AddInt(string key, int value)
    {
        if (strings.ContainsKey(key) || ints.TryGetValue(key, out var known) && known != value)
        {
            throw new InvalidDataException($"the key \"{Shorten(key)}\" holds two different values");
        }

        ints[key] = value;
    }

    private static bool Section(ref Utf8JsonReader reader, JsonTokenType start, string name, List<string> skipped)
    {
        if (reader.TokenType == start)
        {
            return true;
        }

        Skip(ref reader, skipped, $"the section \"{name}\" has the wrong shape");
        return false;
    }

    private static void Skip(ref Utf8JsonReader reader, List<string> skipped, string what)
    {
        skipped.Add(what);
        reader.Skip();
    }

    /// <summary>The current string token or property name, or null when it is not valid Unicode.</summary>
    private static string? TryText(ref Utf8JsonReader reader)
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
    private static KeyValuePair<string, string>? Utf16Pair(ref Utf8JsonReader reader)
    {
        var parts = new List<string>(2);
        var damaged = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.String && reader.TryGetBytesFromBase64(out var bytes) && bytes.Length % 2 == 0)
            {
                parts.Add(new string(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(bytes)));
            }
            else
            {
                damaged = true;
                reader.Skip();
            }
        }
        return !damaged && parts.Count == 2 ? new(parts[0], parts[1]) : null;
    }

    private static string Shorten(string? text) =>
        text == null ? "?" : text.Length <= 60 ? text : text[..60] + "…";

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Before a file read only in part is first written over, a copy of it is kept beside it.</summary>
    private void KeepOriginalAside()
    {
        var original = unsavedOriginal;
        if (original == null)
        {
            return;
        }

        var aside = FreeName("partly-read");
        try
        {
            fs.WriteNewFileDurably(aside, original);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A half-written copy is no copy; the next save tries again, and the original stays as it is.
            try { if (fs.FileExists(aside))
                {
                    fs.Delete(aside);
                }
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw;
        }
        unsavedOriginal = null;
        BackupPath = aside;
        Log.Info($"Preferences file {FilePath} was copied to {aside} before it is written over.");
    }

    /// <summary>"prefs.json.{what}-yyyyMMdd-HHmmss", with a counter when that name is taken.</summary>
    private string FreeName(string what)
    {
        var stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = Path.Combine(Folder, $"{FileName}.{what}-{stamp}");
        for (var n = 2; fs.FileExists(name); n++)
        {
            name = Path.Combine(Folder, $"{FileName}.{what}-{stamp}-{n}");
        }

        return name;
    }

    private void SetAside(string reason)
    {
        var aside = FreeName("unreadable");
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

    private void CleanLeftovers()
    {
        try
        {
            foreach (var f in fs.Files(Folder, FileName + ".tmp-*").ToArray())
            {
                fs.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
