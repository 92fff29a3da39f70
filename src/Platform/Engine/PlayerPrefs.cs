using System.Globalization;
using System.Text.Json;

namespace Platform.Engine;

/// <summary>
/// Player preferences: typed values by key, kept in "PlayerPrefs.json" in the persistent data folder. The
/// file is read on first use and written by <see cref="Save"/>, on pause and at shutdown (atomically: a
/// temporary file flushed to disk, then moved over it). A file whose content is damaged is reported on the
/// console, kept aside as ".corrupt" and replaced by an empty one; a file that cannot be read at all (an I/O
/// or access error) is reported and left as it is: the preferences start empty and are not saved over it
/// until it has been read. Keys and texts with a lone surrogate are refused with a console error, never
/// stored altered. Safe from any thread.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The preferences file name inside the persistent data folder.</summary>
    public const string FileName = "PlayerPrefs.json";

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private static readonly object s_gate = new();
    private static Dictionary<string, Entry>? s_entries;
    private static bool s_dirty;
    private static bool s_unreadable;

    /// <summary>The file the preferences live in, for the current profile.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!WellFormedText.IsWellFormed(value))
        {
            Debug.LogError("PlayerPrefs.SetString refused the value of '" + key + "': it holds a lone surrogate");
            return;
        }
        Set(key, new Entry(Kind.String, 0, 0, value));
    }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public static int GetInt(string key, int defaultValue = 0)
        => TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate) return Entries().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            if (Entries().Remove(key)) s_dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (s_gate)
        {
            var entries = Entries();
            if (entries.Count == 0) return;
            entries.Clear();
            s_dirty = true;
        }
    }

    /// <summary>Writes pending changes to the file; a failure is reported on the console and the changes stay pending.</summary>
    public static void Save()
    {
        lock (s_gate)
        {
            if (s_entries is null || !s_dirty) return;
            if (s_unreadable)
            {
                Debug.LogError("PlayerPrefs were not saved: " + FilePath + " could not be read, so it is not replaced");
                return;
            }
            try
            {
                WriteFile(FilePath, s_entries);
                s_dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("PlayerPrefs could not be saved to " + FilePath + ": " + e.Message);
            }
        }
    }

    /// <summary>Forgets the values in memory (unsaved changes included); the next use reads the file again.</summary>
    internal static void Unload()
    {
        lock (s_gate)
        {
            s_entries = null;
            s_dirty = false;
            s_unreadable = false;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!WellFormedText.IsWellFormed(key))
        {
            Debug.LogError("PlayerPrefs refused a key that holds a lone surrogate");
            return;
        }
        lock (s_gate)
        {
            Entries()[key] = entry;
            s_dirty = true;
        }
    }

    private static bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            if (Entries().TryGetValue(key, out entry) && entry.Kind == kind) return true;
        }
        entry = default;
        return false;
    }

    private static Dictionary<string, Entry> Entries()
    {
        if (s_entries is not null) return s_entries;
        var path = FilePath;
        s_entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(path)) return s_entries;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The content is unknown, not damaged: keep the file and never save over it in this state.
            s_unreadable = true;
            Debug.LogError("PlayerPrefs file " + path + " could not be read (" + e.Message + "); it is left as it is and the preferences start empty");
            return s_entries;
        }
        try
        {
            Parse(bytes, s_entries);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            s_entries.Clear();
            ReplaceCorruptFile(path, e);
        }
        return s_entries;
    }

    private static void ReplaceCorruptFile(string path, Exception error)
    {
        Debug.LogError("PlayerPrefs file " + path + " is corrupt (" + error.Message + "); it was kept as " + FileName + ".corrupt and replaced by an empty one");
        try
        {
            File.Copy(path, path + ".corrupt", overwrite: true);
            WriteFile(path, s_entries!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("PlayerPrefs file " + path + " could not be replaced: " + e.Message);
        }
    }

    // Format: {"key": {"i": 1}, "key2": {"f": 1.5}, "key3": {"s": "text"}}
    private static void Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        Expect(ref reader, JsonTokenType.StartObject);
        while (true)
        {
            Read(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject) break;
            if (reader.TokenType != JsonTokenType.PropertyName) throw new FormatException("a key was expected");
            var key = reader.GetString()!;
            Expect(ref reader, JsonTokenType.StartObject);
            Expect(ref reader, JsonTokenType.PropertyName);
            var kind = reader.GetString();
            Read(ref reader);
            Entry entry = kind switch
            {
                "i" => new Entry(Kind.Int, reader.GetInt32(), 0, null),
                "f" => new Entry(Kind.Float, 0, ReadFloat(ref reader), null),
                "s" => new Entry(Kind.String, 0, 0, reader.TokenType == JsonTokenType.String ? reader.GetString() : throw new FormatException("text expected")),
                _ => throw new FormatException("unknown value kind '" + kind + "'"),
            };
            Expect(ref reader, JsonTokenType.EndObject);
            into[key] = entry;
        }
        if (reader.Read()) throw new FormatException("trailing content");
    }

    private static float ReadFloat(ref Utf8JsonReader reader)
        => reader.TokenType == JsonTokenType.String
            ? float.Parse(reader.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : reader.GetSingle();

    private static void Read(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new FormatException("unexpected end of file");
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        Read(ref reader);
        if (reader.TokenType != type) throw new FormatException(type + " expected, found " + reader.TokenType);
    }

    private static void WriteFile(string path, Dictionary<string, Entry> entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, e) in entries)
            {
                writer.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: writer.WriteNumber("i", e.Int); break;
                    case Kind.Float:
                        if (float.IsFinite(e.Float)) writer.WriteNumber("f", e.Float);
                        else writer.WriteString("f", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: writer.WriteString("s", e.Text); break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        var temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            // On disk before the rename, so a power cut leaves the old file or the new one, never an empty one.
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
