/*
 * Opens a bundle file, keeps the registry of loaded bundles and turns table entries into engine
 * objects on demand. A load runs in two halves: Open reads the table and Register turns the result
 * into a bundle, and likewise DecodePayload yields plain data that CreateObjects turns into engine
 * objects. Blocking loads run both halves under the bundle lock in LoadEntry; asynchronous ones
 * split them between DecodeEntries and FinishAsync. Created objects are cached on their table
 * entry, so later loads return the same instances. Unload sets a flag that later loads check, then
 * closes the byte source.
 */
using System.Drawing;
using System.IO.Compression;
using System.IO.Hashing;
using System.Numerics;
using Platform.Assets;
using Platform.Engine;

namespace Platform.Bundles;

/// <summary>
/// A loaded bundle file in our format (see <see cref="BundleFormat"/>), read from a path at a byte offset.
/// Assets load by address and type, ignoring case; a loaded asset is kept and the same object returned until the
/// bundle is unloaded. A file that cannot be read fails that one load: an error on the console and none.
/// Loads may be called from the main thread; the asynchronous forms decode on the thread pool.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    /// <summary>
    /// Guards s_loaded alone. Unload releases the bundle's own lock before taking this one, so the
    /// two locks are not nested.
    /// </summary>
    private static readonly object s_registryLock = new();
    /// <summary>
    /// Holds at most one bundle for each name, compared ignoring case; Register enforces that and
    /// Unload removes the entry.
    /// </summary>
    private static readonly List<AssetBundle> s_loaded = new();

    /// <summary>
    /// Guards _unloaded, _loadedObjects and the writes to each entry's Objects. LoadEntry holds it
    /// through the file read and decode, so other callers of this bundle wait for a blocking load.
    /// </summary>
    private readonly object _lock = new();
    private readonly BundleByteSource _source;
    private readonly BundleTable _table;
    private readonly string _path;
    /// <summary>
    /// Each object CreateObjects put in an entry's cache, sub-assets included, so that Unload can
    /// destroy them.
    /// </summary>
    private readonly List<EngineObject> _loadedObjects = new();
    private bool _unloaded;

    /// <summary>
    /// Reached only from Register, after the name check. The bundle owns the source from here on
    /// and disposes it in Unload.
    /// </summary>
    private AssetBundle(BundleByteSource source, BundleTable table, string path)
    {
        _source = source;
        _table = table;
        _path = path;
        Name = table.BundleName;
    }

    /// <summary>The bundle's own name, from its table.</summary>
    public string BundleName => _table.BundleName;

    /// <summary>Loads a bundle blocking. <paramref name="crc"/> 0 skips the whole-file checksum.</summary>
    public static AssetBundle? LoadFromFile(string path, uint crc = 0, ulong offset = 0) => Register(Open(path, crc, offset));

    /// <summary>Starts an asynchronous load; the request finishes on the main thread.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0, ulong offset = 0) => new(path, crc, offset);

    /// <summary>The bundles loaded now (a new list).</summary>
    public static List<AssetBundle> GetAllLoadedAssetBundles()
    {
        // Returns a copy, so a caller can unload bundles while walking the list even though Unload
        // removes them from s_loaded.
        lock (s_registryLock) return new List<AssetBundle>(s_loaded);
    }

    /// <summary>Unloads every loaded bundle, with or without the objects loaded from them.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in GetAllLoadedAssetBundles()) bundle.Unload(unloadAllObjects);
    }

    /// <summary>Unloads every bundle and forgets them; for tests.</summary>
    internal static void ResetForTests() => UnloadAllAssetBundles(true);

    /// <summary>The address of every asset of the bundle.</summary>
    public string[] GetAllAssetNames()
    {
        var names = new string[_table.Entries.Length];
        for (var i = 0; i < names.Length; i++) names[i] = _table.Entries[i].Address;
        return names;
    }

    /// <summary>Whether the bundle holds an asset at that address (ignoring case).</summary>
    public bool Contains(string name) => _table.ByAddress.ContainsKey(name);

    /// <summary>
    /// The Type overload has already filtered by typeof(T), so the cast gives null only when
    /// nothing was found.
    /// </summary>
    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset at that address, or its first sub-asset, of the type; none when there is none.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        if (!CheckUsable(name)) return null;
        // An unknown address gives null without a console message; only an unloaded bundle or a
        // failed decode is logged.
        if (!_table.ByAddress.TryGetValue(name, out var entry)) return null;
        var objects = LoadEntry(entry);
        // The main asset comes first in the array, so asking for a Sprite at a texture's address
        // skips the texture at index 0 and returns the first sprite at index 1.
        return objects == null ? null : FirstOfType(objects, type);
    }

    public T[] LoadAssetWithSubAssets<T>(string name) where T : EngineObject => OfType<T>(LoadAssetWithSubAssets(name, typeof(T)));

    /// <summary>The asset at that address and its sub-assets, those of the type; empty when there is none.</summary>
    public EngineObject[] LoadAssetWithSubAssets(string name, Type type)
    {
        if (!CheckUsable(name)) return [];
        if (!_table.ByAddress.TryGetValue(name, out var entry)) return [];
        var objects = LoadEntry(entry);
        return objects == null ? [] : AllOfType(objects, type);
    }

    public T[] LoadAllAssets<T>() where T : EngineObject => OfType<T>(LoadAllAssets(typeof(T)));

    /// <summary>Every asset and sub-asset of the type, in table order.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        // The star only stands in for an asset name in the console message.
        if (!CheckUsable("*")) return [];
        var result = new List<EngineObject>();
        foreach (var entry in _table.Entries)
        {
            // Skips entries whose kind cannot yield the type, which saves reading and decoding
            // them. AddOfType still tests the actual objects.
            if (!KindMayHold(entry, type)) continue;
            var objects = LoadEntry(entry);
            // An entry that fails to load is logged by LoadEntry and left out; the others are
            // still returned.
            if (objects != null) AddOfType(objects, type, result);
        }

        return result.ToArray();
    }

    /// <summary>
    /// T only selects the type filter; the request itself is not generic.
    /// </summary>
    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    public AssetBundleRequest LoadAssetAsync(string name, Type type) => StartAsync(name, type, Mode.Single);

    public AssetBundleRequest LoadAssetWithSubAssetsAsync<T>(string name) where T : EngineObject => LoadAssetWithSubAssetsAsync(name, typeof(T));

    public AssetBundleRequest LoadAssetWithSubAssetsAsync(string name, Type type) => StartAsync(name, type, Mode.WithSubAssets);

    public AssetBundleRequest LoadAllAssetsAsync<T>() where T : EngineObject => LoadAllAssetsAsync(typeof(T));

    public AssetBundleRequest LoadAllAssetsAsync(Type type) => StartAsync(null, type, Mode.All);

    /// <summary>
    /// Unloads the bundle. With <paramref name="unloadAllLoadedObjects"/> every object loaded from it is destroyed
    /// (it then tests as null); without, they stay usable. A second call does nothing.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        EngineObject[] toDestroy;
        lock (_lock)
        {
            // The flag is tested and set under one lock, so of two concurrent calls only one goes
            // on to the cleanup below.
            if (_unloaded) return;
            _unloaded = true;
            // The list is copied before it is cleared, because the objects are destroyed after the
            // lock is released.
            toDestroy = unloadAllLoadedObjects ? _loadedObjects.ToArray() : [];
            _loadedObjects.Clear();
            foreach (var entry in _table.Entries) entry.Objects = null;
        }

        lock (s_registryLock) s_loaded.Remove(this);
        // A background decode may still be using the source at this point. DecodeEntries catches
        // ObjectDisposedException for that case, and FinishAsync then returns an empty result
        // because the flag is already set.
        _source.Dispose();
        foreach (var obj in toDestroy) DestroyImmediate(obj);
        MarkDestroyed();
    }

    /// <summary>
    /// Either Source and Table are set and Error is null, or both are null and Error holds the
    /// message. Register takes over the source in the first case.
    /// </summary>
    internal readonly record struct OpenResult(string Path, BundleByteSource? Source, BundleTable? Table, string? Error);

    /// <summary>
    /// Has three states: a payload, an error, or neither. Neither means the entry's objects already
    /// existed when decoding reached it.
    /// </summary>
    internal readonly record struct DecodedEntry(BundleTableEntry Entry, object? Payload, string? Error);

    /// <summary>
    /// Error is for the whole request, set when the bundle was already unloaded as it started;
    /// Entries is then empty. Failures of single assets sit in their DecodedEntry.
    /// </summary>
    internal readonly record struct DecodedAssets(DecodedEntry[] Entries, string? Error);

    /// <summary>Reads and checks the header and table; runs on any thread and never throws.</summary>
    internal static OpenResult Open(string path, uint crc, ulong offset)
    {
        // Declared outside the try so that the catch can close the file when the checksum or the
        // table is rejected after opening.
        BundleByteSource? source = null;
        try
        {
            source = BundleByteSource.Open(path, offset);
            if (crc != 0) CheckCrc(source, crc);
            var table = BundleTable.Read(source);
            return new OpenResult(path, source, table, null);
        }
        catch (BundleLoadException e)
        {
            source?.Dispose();
            return new OpenResult(path, null, null, e.Message);
        }
    }

    /// <summary>Turns an opened file into a registered bundle; main thread (or the blocking reader).</summary>
    internal static AssetBundle? Register(OpenResult opened)
    {
        // Open only records a failure; it reaches the console here.
        if (opened.Error != null || opened.Source == null || opened.Table == null)
        {
            Debug.LogError($"Unable to load bundle '{opened.Path}': {opened.Error}");
            return null;
        }

        // The name check and the Add share one lock, so two loads finishing together cannot both
        // register the same name.
        lock (s_registryLock)
        {
            foreach (var other in s_loaded)
            {
                if (string.Equals(other.BundleName, opened.Table.BundleName, StringComparison.OrdinalIgnoreCase))
                {
                    // No bundle will own this source, so it has to be closed here or the refused
                    // file would stay open.
                    opened.Source.Dispose();
                    Debug.LogError($"Unable to load bundle '{opened.Path}': another bundle named '{opened.Table.BundleName}' is already loaded");
                    return null;
                }
            }

            var bundle = new AssetBundle(opened.Source, opened.Table, opened.Path);
            s_loaded.Add(bundle);
            return bundle;
        }
    }

    /// <summary>
    /// Hashes the source in 64 KiB pieces so that a large file is not held in memory whole. For
    /// 150000 bytes the reads are 65536, 65536 and 18928; an empty source is hashed as no bytes.
    /// </summary>
    private static void CheckCrc(BundleByteSource source, uint expected)
    {
        var crc = new Crc32();
        var buffer = new byte[65536];
        for (long position = 0; position < source.Length; position += buffer.Length)
        {
            var count = (int)Math.Min(buffer.Length, source.Length - position);
            source.Read(position, buffer.AsSpan(0, count));
            crc.Append(buffer.AsSpan(0, count));
        }

        if (crc.GetCurrentHashAsUInt32() != expected) throw new BundleLoadException("the file's checksum does not match the expected one");
    }

    /// <summary>
    /// Single returns at the first match. WithSubAssets and All both collect each match and differ
    /// only in the entries StartAsync picks.
    /// </summary>
    private enum Mode
    {
        Single,
        WithSubAssets,
        All,
    }

    /// <summary>
    /// Chooses the entries at once and leaves the work to two callbacks: DecodeEntries produces
    /// plain data and FinishAsync creates the objects. The name is null only for Mode.All. An
    /// unknown address gives no entries and so an empty result without an error, as in the blocking
    /// loads.
    /// </summary>
    private AssetBundleRequest StartAsync(string? name, Type type, Mode mode)
    {
        BundleTableEntry[] entries;
        string? error = null;
        lock (_lock)
        {
            // The error is carried through the request and logged in FinishAsync, so a caller
            // still receives a request object instead of an exception.
            if (_unloaded) error = $"bundle '{BundleName}' was unloaded";
        }

        if (error != null) entries = [];
        else if (mode == Mode.All) entries = Array.FindAll(_table.Entries, e => KindMayHold(e, type));
        else entries = name != null && _table.ByAddress.TryGetValue(name, out var entry) ? [entry] : [];

        return new AssetBundleRequest(
            () => DecodeEntries(entries, error),
            decoded => FinishAsync(decoded, type, mode));
    }

    /// <summary>
    /// Runs without the bundle lock and creates no engine objects. Results keep the order of the
    /// entries, and one bad asset does not stop the rest.
    /// </summary>
    private DecodedAssets DecodeEntries(BundleTableEntry[] entries, string? error)
    {
        if (error != null) return new DecodedAssets([], error);
        var decoded = new DecodedEntry[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            // Only saves work: an entry loaded after this test is decoded needlessly, and
            // FinishAsync then drops that payload in favour of the cached objects.
            if (Volatile.Read(ref entry.Objects) != null)
            {
                decoded[i] = new DecodedEntry(entry, null, null);
                continue;
            }

            try
            {
                decoded[i] = new DecodedEntry(entry, DecodePayload(entry), null);
            }
            catch (Exception e) when (e is BundleLoadException or InvalidDataException or ObjectDisposedException)
            {
                decoded[i] = new DecodedEntry(entry, null, e.Message);
            }
        }

        return new DecodedAssets(decoded, null);
    }

    /// <summary>
    /// Creates the objects for decoded payloads and filters them by type. The lock is taken anew
    /// for each entry, so the bundle can be unloaded between two of them; the whole result is then
    /// empty, including what was already collected.
    /// </summary>
    private EngineObject[] FinishAsync(DecodedAssets decoded, Type type, Mode mode)
    {
        if (decoded.Error != null)
        {
            Debug.LogError("Unable to load asset: " + decoded.Error);
            return [];
        }

        var result = new List<EngineObject>();
        foreach (var item in decoded.Entries)
        {
            EngineObject[]? objects;
            lock (_lock)
            {
                if (_unloaded) return [];
                // The cache is read again because another load may have filled it since decoding.
                // Cached objects win over both the payload and a decode error, which keeps one set
                // of objects for an entry.
                objects = item.Entry.Objects;
                if (objects == null)
                {
                    if (item.Error != null)
                    {
                        Debug.LogError($"Unable to load asset '{item.Entry.Address}' of bundle '{BundleName}': {item.Error}");
                        continue;
                    }

                    objects = item.Payload == null ? null : CreateObjects(item.Entry, item.Payload);
                }
            }

            if (objects == null) continue;
            if (mode == Mode.Single)
            {
                // Returning inside the loop loses nothing, since StartAsync passes at most one
                // entry in this mode.
                var first = FirstOfType(objects, type);
                return first == null ? [] : [first];
            }

            AddOfType(objects, type, result);
        }

        return result.ToArray();
    }

    /// <summary>
    /// Returns the cached objects, or decodes and creates them under one hold of the lock, so two
    /// blocking callers cannot create the same asset twice. A failure is logged and not cached, so
    /// the next call tries again.
    /// </summary>
    private EngineObject[]? LoadEntry(BundleTableEntry entry)
    {
        lock (_lock)
        {
            if (entry.Objects != null) return entry.Objects;
            object payload;
            try
            {
                payload = DecodePayload(entry);
            }
            catch (Exception e) when (e is BundleLoadException or InvalidDataException)
            {
                Debug.LogError($"Unable to load asset '{entry.Address}' of bundle '{BundleName}': {e.Message}");
                return null;
            }

            return CreateObjects(entry, payload);
        }
    }

    /// <summary>
    /// Reads, verifies, inflates and parses one entry without taking the lock itself. The type
    /// returned for each kind must match the cast in CreateObjects, and a new kind has to be added
    /// here, there and in KindMayHold.
    /// </summary>
    private object DecodePayload(BundleTableEntry entry)
    {
        var stored = new byte[entry.StoredLength];
        _source.Read(entry.PayloadOffset, stored);
        // The checksum covers the bytes as stored, before inflating, so damaged data is rejected
        // before it reaches the decompressor or a parser.
        if (Crc32.HashToUInt32(stored) != entry.Crc) throw new BundleLoadException("the payload's checksum does not match (damaged file)");
        var raw = entry.Compression == BundleCompression.Deflate ? Inflate(stored, entry.RawLength) : stored;
        return entry.Kind switch
        {
            BundleAssetKind.TextAsset => raw,
            BundleAssetKind.Texture2D or BundleAssetKind.SpriteAtlas => BundlePayloadCodec.DecodeTexture(raw),
            BundleAssetKind.AssetBundleManifest => BundlePayloadCodec.DecodeManifest(raw),
            BundleAssetKind.GameObject => GameObjectTemplateCodec.Parse(raw),
            _ => throw new InvalidDataException("unknown asset kind " + entry.Kind),
        };
    }

    /// <summary>
    /// Requires exactly rawLength bytes. With 100 recorded, a stream of 99 makes ReadExactly throw,
    /// and one of 101 leaves a byte for the ReadByte check to find.
    /// </summary>
    private static byte[] Inflate(byte[] stored, int rawLength)
    {
        var raw = new byte[rawLength];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(stored), CompressionMode.Decompress);
            deflate.ReadExactly(raw);
            if (deflate.ReadByte() != -1) throw new InvalidDataException("the payload inflates to more bytes than recorded");
        }
        catch (EndOfStreamException)
        {
            // Translated because the callers' catch filters accept InvalidDataException but not
            // EndOfStreamException.
            throw new InvalidDataException("the payload inflates to fewer bytes than recorded");
        }

        return raw;
    }

    /// <summary>Makes the engine objects of a decoded payload (uploading textures); called under the bundle lock.</summary>
    private EngineObject[] CreateObjects(BundleTableEntry entry, object payload)
    {
        EngineObject[] objects;
        switch (entry.Kind)
        {
            case BundleAssetKind.TextAsset:
                objects = [new TextAsset(entry.Name, (byte[])payload)];
                break;
            case BundleAssetKind.Texture2D:
            {
                var data = (BundleTextureData)payload;
                var texture = new Texture2D(entry.Name, data.Width, data.Height, data.Rgba);
                texture.Upload();
                // The texture takes index 0 and sprite i takes index i + 1, so three sprites make
                // an array of four. FirstOfType relies on the main asset being first.
                objects = new EngineObject[1 + data.Sprites.Count];
                objects[0] = texture;
                for (var i = 0; i < data.Sprites.Count; i++) objects[i + 1] = MakeSprite(texture, data.Sprites[i]);
                break;
            }
            case BundleAssetKind.SpriteAtlas:
            {
                var data = (BundleTextureData)payload;
                var texture = new Texture2D(entry.Name, data.Width, data.Height, data.Rgba);
                texture.Upload();
                var sprites = new Sprite[data.Sprites.Count];
                for (var i = 0; i < sprites.Length; i++) sprites[i] = MakeSprite(texture, data.Sprites[i]);
                // The atlas comes first, then its texture. The sprites are handed to the atlas and
                // are not listed, so a load by type Sprite does not find them here.
                objects = [new SpriteAtlas(entry.Name, texture, sprites), texture];
                break;
            }
            case BundleAssetKind.AssetBundleManifest:
                objects = [new AssetBundleManifest((List<BundleManifestEntry>)payload)];
                break;
            case BundleAssetKind.GameObject:
                objects = [GameObjectTemplateCodec.Create((GameObjectTemplate)payload)];
                break;
            default:
                throw new InvalidOperationException("unhandled asset kind " + entry.Kind);
        }

        // Set only once the objects are complete; an exception above leaves the entry empty, so a
        // later load starts over.
        entry.Objects = objects;
        _loadedObjects.AddRange(objects);
        return objects;
    }

    private static Sprite MakeSprite(Texture2D texture, BundleSpriteDefinition definition) =>
        new(definition.Name, texture, new RectangleF(definition.X, definition.Y, definition.Width, definition.Height),
            new Vector2(definition.PivotX, definition.PivotY), definition.PixelsPerUnit);

    /// <summary>
    /// Tests the flag and logs when the bundle is gone. The name serves only the message; whether
    /// it exists is for the caller to look up.
    /// </summary>
    private bool CheckUsable(string name)
    {
        lock (_lock)
        {
            if (!_unloaded) return true;
        }

        Debug.LogError($"Unable to load asset '{name}': bundle '{BundleName}' was unloaded");
        return false;
    }

    /// <summary>
    /// Tells from the table alone whether an entry could give an object of the type, and must agree
    /// with what CreateObjects returns. Asking for Sprite keeps a texture only if it has sub-assets
    /// and rejects an atlas, while asking for Texture2D accepts both kinds.
    /// </summary>
    private static bool KindMayHold(BundleTableEntry entry, Type type)
    {
        if (type == typeof(EngineObject) || type == typeof(object)) return true;
        return entry.Kind switch
        {
            BundleAssetKind.TextAsset => type.IsAssignableFrom(typeof(TextAsset)),
            BundleAssetKind.Texture2D => type.IsAssignableFrom(typeof(Texture2D)) || (type.IsAssignableFrom(typeof(Sprite)) && entry.SubAssets.Length > 0),
            BundleAssetKind.SpriteAtlas => type.IsAssignableFrom(typeof(SpriteAtlas)) || type.IsAssignableFrom(typeof(Texture2D)),
            BundleAssetKind.AssetBundleManifest => type.IsAssignableFrom(typeof(AssetBundleManifest)),
            BundleAssetKind.GameObject => type.IsAssignableFrom(typeof(GameObject)),
            _ => false,
        };
    }

    private static EngineObject? FirstOfType(EngineObject[] objects, Type type)
    {
        foreach (var obj in objects)
        {
            if (type.IsInstanceOfType(obj)) return obj;
        }

        return null;
    }

    private static EngineObject[] AllOfType(EngineObject[] objects, Type type)
    {
        var list = new List<EngineObject>(objects.Length);
        AddOfType(objects, type, list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends matches in array order, so LoadAllAssets and FinishAsync can gather several entries
    /// into one list.
    /// </summary>
    private static void AddOfType(EngineObject[] objects, Type type, List<EngineObject> into)
    {
        foreach (var obj in objects)
        {
            if (type.IsInstanceOfType(obj)) into.Add(obj);
        }
    }

    /// <summary>
    /// Copies into a new array because an EngineObject[] cannot itself be cast to T[]. The element
    /// casts hold because callers pass arrays already filtered by typeof(T).
    /// </summary>
    private static T[] OfType<T>(EngineObject[] objects) where T : EngineObject
    {
        var result = new T[objects.Length];
        for (var i = 0; i < objects.Length; i++) result[i] = (T)objects[i];
        return result;
    }

    public override string ToString() => "AssetBundle(" + BundleName + ", " + _path + ")";
}
