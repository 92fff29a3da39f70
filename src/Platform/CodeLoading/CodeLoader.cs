using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Platform.CodeLoading;

/// <summary>
/// The code-loading extension: supplementary metadata images are accepted and counted (this runtime compiles
/// just in time and needs none), and game code modules are loaded from their bytes into one shared load context,
/// each module (by simple name) at most once per process: a second load of a name answers the module loaded
/// first, so new code of a loaded module takes a restart of the app. A module's references to modules it does
/// not carry itself resolve to the app's own copies, so game code sees the same system types as the app.
/// Safe on any thread.
/// </summary>
public static class CodeLoader
{
    /// <summary>The name of this loader, as the start-up stamps print it.</summary>
    public const string LoaderName = "QZCodeLoader";

    private static readonly object s_gate = new();
    private static readonly Dictionary<string, Assembly> s_modules = new(StringComparer.Ordinal);
    private static readonly List<Assembly> s_order = new();
    private static GameCodeLoadContext s_context = new();
    private static int s_metadataCount;

    /// <summary>How many supplementary metadata images were accepted.</summary>
    public static int MetadataCount => Volatile.Read(ref s_metadataCount);

    /// <summary>The modules loaded by <see cref="LoadModule"/>, in load order (a snapshot).</summary>
    public static IReadOnlyList<Assembly> LoadedModules
    {
        get
        {
            lock (s_gate) return s_order.ToArray();
        }
    }

    /// <summary>Accepts one supplementary metadata image; <see cref="MetadataLoadResult.OK"/> counts it.</summary>
    public static MetadataLoadResult LoadMetadata(ReadOnlySpan<byte> image, MetadataMode mode)
    {
        if (mode is not (MetadataMode.Consistent or MetadataMode.SuperSet)) return MetadataLoadResult.InvalidMode;
        if (image.IsEmpty) return MetadataLoadResult.EmptyImage;
        Interlocked.Increment(ref s_metadataCount);
        return MetadataLoadResult.OK;
    }

    /// <summary>
    /// Loads the module in <paramref name="bytes"/>, or answers the module of the same simple name that this
    /// loader already loaded in the process (then the bytes are not loaded, whatever they hold).
    /// </summary>
    /// <exception cref="BadImageFormatException">The bytes are not a code module.</exception>
    public static Assembly LoadModule(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var name = ReadName(bytes);
        lock (s_gate)
        {
            if (s_modules.TryGetValue(name, out var loaded)) return loaded;
            using var stream = new MemoryStream(bytes, writable: false);
            var module = s_context.LoadFromStream(stream);
            s_modules.Add(name, module);
            s_order.Add(module);
            return module;
        }
    }

    /// <summary>True when a module of that simple name was loaded by this loader.</summary>
    public static bool IsLoaded(string moduleName)
    {
        ArgumentNullException.ThrowIfNull(moduleName);
        lock (s_gate) return s_modules.ContainsKey(moduleName);
    }

    /// <summary>The module of that simple name loaded by this loader, or none.</summary>
    public static Assembly? FindModule(string moduleName)
    {
        ArgumentNullException.ThrowIfNull(moduleName);
        lock (s_gate) return s_modules.TryGetValue(moduleName, out var module) ? module : null;
    }

    /// <summary>The public or non-public type <paramref name="typeName"/> of the loaded module <paramref name="moduleName"/>, or none.</summary>
    public static Type? FindType(string moduleName, string typeName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        return FindModule(moduleName)?.GetType(typeName, throwOnError: false);
    }

    /// <summary>
    /// Forgets the loaded modules and the metadata count and starts a new load context (tests). Modules already
    /// loaded stay in the process: the runtime cannot unload them.
    /// </summary>
    internal static void ResetForTests()
    {
        lock (s_gate)
        {
            s_modules.Clear();
            s_order.Clear();
            s_context = new GameCodeLoadContext();
            Volatile.Write(ref s_metadataCount, 0);
        }
    }

    // The simple name from the module's own metadata, read without loading it.
    private static string ReadName(byte[] bytes)
    {
        try
        {
            using var reader = new PEReader(new MemoryStream(bytes, writable: false));
            if (!reader.HasMetadata) throw new BadImageFormatException("The bytes hold no code module metadata.");
            var metadata = reader.GetMetadataReader();
            if (!metadata.IsAssembly) throw new BadImageFormatException("The bytes are not a code module.");
            var name = metadata.GetString(metadata.GetAssemblyDefinition().Name);
            if (name.Length == 0) throw new BadImageFormatException("The code module has no name.");
            return name;
        }
        catch (InvalidOperationException e)
        {
            throw new BadImageFormatException("The bytes are not a code module.", e);
        }
    }
}
