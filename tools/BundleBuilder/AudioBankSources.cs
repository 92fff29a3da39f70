/*
 * Builds audio banks from JSON sources and checks the audio configuration against them. The public
 * Build parses a source and hands it to the private overload, which adds clips, events and
 * parameters to an AudioBankWriter and collects the event GUIDs. BundleBuild keeps those GUIDs by
 * resource key and, once all banks are built, passes them to CheckConfig if the configuration
 * exists. CheckConfig therefore has to run last, since it looks up each configured bank and event
 * in what the builds returned.
 */
using System.Text.Json;
using Platform.Audio;
using QZEngine.Runtime.Audio.MiddlewareExtend;

namespace QZTools.BundleBuilder;

/// <summary>
/// The audio resources (docs/audio-bank-format.md): "&lt;Name&gt;.bank.json" sources become bank text assets
/// named "&lt;Name&gt;", their ".wav" and ".ogg" clips are read from files beside them or synthesised as tones, and
/// the audio configuration "FmodConfig/fmod_config" must name only built banks (by asset path and name) and
/// only events those banks hold, so a sample that would come up silent fails the build instead.
/// </summary>
internal static class AudioBankSources
{
    /// <summary>
    /// AssetImporter tests this before the plain extension, and the mapping strips it whole, so
    /// "Audio/Music.bank.json" has the key "audio/music".
    /// </summary>
    public const string Suffix = ".bank.json";

    /// <summary>The key of the audio configuration below the resources root.</summary>
    public const string ConfigKey = "fmodconfig/fmod_config";

    private static readonly string[] s_clipExtensions = [".wav", ".ogg"];

    /// <summary>Whether the file is a clip source (read through a bank source, not a resource itself).</summary>
    public static bool IsClip(string fileName)
    {
        // The mapping uses this to pass over clips without the warning it logs for files of no
        // known kind.
        foreach (var extension in s_clipExtensions)
        {
            if (fileName.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) return true;
        }

        return false;
    }

    /// <summary>The bank bytes of a source, with the GUIDs of its events.</summary>
    public static (byte[] Bank, HashSet<Guid> Events) Build(ResourceItem item, string resourcesRoot)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(item.SourcePath), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new BuildFailedException($"{item.RelativePath}: not valid JSON ({e.Message})", e);
        }

        using (doc)
        {
            try
            {
                // The private overload and its helpers throw plain exceptions that do not name the
                // source. The catch below adds the path, so a new helper should throw one of the
                // types listed there.
                return Build(item, doc.RootElement, resourcesRoot);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or KeyNotFoundException or FormatException)
            {
                throw new BuildFailedException($"{item.RelativePath}: {e.Message}", e);
            }
        }
    }

    /// <summary>Checks the audio configuration against the built banks (keyed by resource key).</summary>
    public static void CheckConfig(ResourceItem config, IReadOnlyDictionary<string, ResourceItem> byKey, IReadOnlyDictionary<string, HashSet<Guid>> bankEvents)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(config.SourcePath));
        }
        catch (JsonException e)
        {
            throw new BuildFailedException($"{config.RelativePath}: not valid JSON ({e.Message})", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new BuildFailedException($"{config.RelativePath}: the configuration is a JSON object");
            // Filled from the configuration first and then read by the event checks, which look
            // banks up by exact, case-sensitive name.
            var banks = new Dictionary<string, HashSet<Guid>>(StringComparer.Ordinal);
            string? masterName = null;
            if (root.TryGetProperty("MasterBank", out var master))
            {
                (masterName, var held) = CheckBank(config, master, byKey, bankEvents, "MasterBank");
                // The master bank goes in first; a later entry of the same name is still checked
                // but does not replace it, because the loop below uses TryAdd.
                banks[masterName] = held;
            }

            if (root.TryGetProperty("Banks", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var bank in list.EnumerateArray())
                {
                    var (name, held) = CheckBank(config, bank, byKey, bankEvents, "a bank entry");
                    banks.TryAdd(name, held);
                }
            }

            // Without an "Events" array there is nothing more to compare, and the banks checked so
            // far are enough.
            if (!root.TryGetProperty("Events", out var events) || events.ValueKind != JsonValueKind.Array) return;
            foreach (var e in events.EnumerateArray())
            {
                var path = e.TryGetProperty("Path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : throw new BuildFailedException($"{config.RelativePath}: an event entry has no \"Path\"");
                if (!e.TryGetProperty("Guid", out var g) || g.ValueKind != JsonValueKind.String || !Guid.TryParse(g.GetString(), out var id))
                    throw new BuildFailedException($"{config.RelativePath}: the event \"{path}\" has no well-formed \"Guid\"");
                var found = false;
                var names = new List<string>();
                if (e.TryGetProperty("Banks", out var needed) && needed.ValueKind == JsonValueKind.Array)
                {
                    foreach (var name in needed.EnumerateArray()) names.Add(name.GetString() ?? string.Empty);
                }

                // The master bank counts for each event without being listed, so an event found
                // there may leave out its own "Banks".
                if (masterName is not null) names.Add(masterName);
                foreach (var name in names)
                {
                    // Each named bank must be configured, but one holding the GUID is enough. An
                    // event listing "A" and "B" passes when just "B" holds it, and fails when "A"
                    // is not configured even though "B" holds it.
                    if (!banks.TryGetValue(name, out var held)) throw new BuildFailedException($"{config.RelativePath}: the event \"{path}\" needs the bank \"{name}\", which is not configured");
                    found |= held.Contains(id);
                }

                // This also catches an event that lists no banks when there is no master bank,
                // since the loop above then never runs.
                if (!found) throw new BuildFailedException($"{config.RelativePath}: no bank of the event \"{path}\" holds its GUID {id}");
            }
        }
    }

    /// <summary>The entry's bank name and the GUIDs its built bank holds; an entry naming no built bank of that name fails the build.</summary>
    private static (string Name, HashSet<Guid> Events) CheckBank(ResourceItem config, JsonElement bank, IReadOnlyDictionary<string, ResourceItem> byKey, IReadOnlyDictionary<string, HashSet<Guid>> bankEvents, string what)
    {
        var name = bank.ValueKind == JsonValueKind.Object && bank.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new BuildFailedException($"{config.RelativePath}: {what} has no \"Name\"");
        var key = KeyOf(bank);
        // Both lookups are needed: the first knows all resources, the second just the audio banks,
        // so a path to a text asset or image is refused as well.
        if (!byKey.TryGetValue(key, out var item) || !bankEvents.TryGetValue(key, out var events))
            throw new BuildFailedException($"{config.RelativePath}: the bank \"{name}\" names the file path \"{key}\", which is no bank source");
        // The key is lower case, so the path lookup accepts any casing. This exact comparison
        // catches a name that differs from the built asset's in case alone.
        if (item.ObjectName != name)
            throw new BuildFailedException($"{config.RelativePath}: the bank \"{name}\" is built as \"{item.ObjectName}\"; the runtime knows a bank by its asset's name");
        return (name, events);
    }

    /// <summary>
    /// Brings a configured path into the form of a resource key: " /Audio/Music" becomes
    /// "audio/music". An extension is not removed, so the path must be written without one. A
    /// missing path gives an empty text, which matches nothing because the mapping drops empty
    /// keys.
    /// </summary>
    private static string KeyOf(JsonElement bank) =>
        bank.ValueKind == JsonValueKind.Object && bank.TryGetProperty("FilePath", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString()!.Trim().TrimStart('/').ToLowerInvariant() : string.Empty;

    /// <summary>
    /// Does the real work on an open document; the bytes and GUIDs it returns no longer depend on
    /// that document, so the caller may dispose it.
    /// </summary>
    private static (byte[], HashSet<Guid>) Build(ResourceItem item, JsonElement root, string resourcesRoot)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a bank source is a JSON object");
        var writer = new AudioBankWriter();
        // Clip numbers by the path as written, so events naming the same file share one stored
        // clip. The comparison is textual: "a.wav" and "./a.wav" are stored twice.
        var clips = new Dictionary<string, int>(StringComparer.Ordinal);
        var ids = new HashSet<Guid>();
        var folder = Path.GetDirectoryName(item.SourcePath)!;
        if (root.TryGetProperty("events", out var events))
        {
            foreach (var e in events.EnumerateArray())
            {
                var id = Guid.Parse(e.GetProperty("guid").GetString() ?? string.Empty);
                // Bus names match in lower case exactly; a null or anything else fails with the
                // event's GUID in the message.
                var bus = e.GetProperty("bus").GetString() switch
                {
                    "music" => AudioBus.Music,
                    "sound" => AudioBus.Sound,
                    var other => throw new FormatException($"the event {id} has the bus \"{other}\" (music or sound)"),
                };
                var streamed = e.TryGetProperty("streamed", out var s) && s.GetBoolean();
                int clip;
                if (e.TryGetProperty("file", out var file))
                {
                    var relative = file.GetString() ?? string.Empty;
                    // The clip has to be added before its event, because AddEvent below takes the
                    // number that AddClip returns.
                    if (!clips.TryGetValue(relative, out clip)) clips[relative] = clip = writer.AddClip(FormatOf(relative), ReadClip(folder, relative, resourcesRoot));
                }
                else
                {
                    // An event without a "file" must have a "tone" with "hz" and "seconds". Tones
                    // are not shared: two events with equal tones get a clip each.
                    var tone = e.GetProperty("tone");
                    var amplitude = tone.TryGetProperty("amplitude", out var a) ? a.GetDouble() : 0.3;
                    clip = writer.AddClip(AudioClipFormat.Wav, WaveTone.Create(tone.GetProperty("hz").GetDouble(), tone.GetProperty("seconds").GetDouble(), amplitude));
                }

                writer.AddEvent(id, clip, bus, streamed);
                ids.Add(id);
            }
        }

        if (root.TryGetProperty("parameters", out var parameters))
        {
            foreach (var p in parameters.EnumerateArray())
            {
                var name = p.GetProperty("name").GetString() ?? string.Empty;
                var effect = p.TryGetProperty("effect", out var fx) ? EffectOf(fx.GetString()) : AudioParameterEffect.None;
                // Read as a float for both kinds of parameter. A labelled one takes it cut to a
                // whole number, so 1.9 becomes 1.
                var value = p.TryGetProperty("value", out var v) ? v.GetSingle() : 0f;
                if (p.TryGetProperty("labels", out var labels))
                {
                    var texts = new List<string>();
                    foreach (var label in labels.EnumerateArray()) texts.Add(label.GetString() ?? string.Empty);
                    writer.AddLabelledParameter(name, texts, (int)value, effect);
                }
                else
                {
                    writer.AddContinuousParameter(name, value, effect);
                }
            }
        }

        return (writer.ToArray(), ids);
    }

    /// <summary>
    /// Decides by extension alone, ignoring case; the file's content is not looked at here.
    /// </summary>
    private static AudioClipFormat FormatOf(string file) =>
        file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? AudioClipFormat.Ogg
        : file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? AudioClipFormat.Wav
        : throw new FormatException($"the clip \"{file}\" is neither .wav nor .ogg");

    private static byte[] ReadClip(string folder, string relative, string resourcesRoot)
    {
        // The separator at the end keeps a sibling folder from passing the prefix test:
        // "/p/ResOld/a.wav" starts with "/p/Res" but not with "/p/Res/".
        var root = Path.GetFullPath(resourcesRoot) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        // Path.Combine drops the folder when the second path is rooted, so rooted paths are
        // refused separately, even those pointing into the resources. GetFullPath has already
        // resolved "..", so the prefix test sees the real target.
        if (Path.IsPathRooted(relative) || !full.StartsWith(root, StringComparison.Ordinal)) throw new FormatException($"the clip \"{relative}\" lies outside the resources");
        if (!File.Exists(full)) throw new FormatException($"the clip \"{relative}\" does not exist");
        return File.ReadAllBytes(full);
    }

    /// <summary>
    /// Names are case-sensitive. A null name also ends in the last arm, so a parameter without an
    /// effect must leave the property out rather than set it to null.
    /// </summary>
    private static AudioParameterEffect EffectOf(string? name) => name switch
    {
        GlobalParameters.musicVolume => AudioParameterEffect.MusicVolume,
        "musicMute" => AudioParameterEffect.MusicMute,
        GlobalParameters.soundVolume => AudioParameterEffect.SoundVolume,
        "soundMute" => AudioParameterEffect.SoundMute,
        _ => throw new FormatException($"unknown effect \"{name}\" (musicVolume, musicMute, soundVolume or soundMute)"),
    };
}
