using System.Collections.Concurrent;
using System.Text;
using System.Text.RegularExpressions;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.Bundles.Data;

/// <summary>One packing rule in use: the bundle directory and bundle name of the paths it covers.</summary>
public sealed class BundleDataSetting
{
    /// <summary>Prefix of the paths of dynamic resources, kept in front of a hashed bundle name.</summary>
    public static readonly string DynamicPrefix = "dynamicres/";

    /// <summary>Reusable string builders for name assembly; safe from any thread.</summary>
    public static readonly ConcurrentStack<StringBuilder> StringBuilderPool = new();

    public string Dir = string.Empty;
    public string DirWithEnding = "/";
    public string[] Ignores = [];
    public int Strategy;
    public int AddressingStrategy;
    public int CompressionType;
    public string SingleNameStrip = string.Empty;
    public string FileIgnore = string.Empty;
    public bool UsedPathHash;
    public int Priority;

    // The pattern text and its compiled form (none when invalid), swapped as one so threads never mix them.
    private Tuple<string, Regex?>? _nameStrip;

    /// <summary>True when the rule makes one bundle per file.</summary>
    public bool IsFile => Strategy == (int)BundlePackStrategy.File;

    /// <summary>The bundle directory of a path that this rule matched.</summary>
    public string GetBundleDir(string path)
    {
        var dirLength = Dir.Length;
        switch ((BundlePackStrategy)Strategy)
        {
            case BundlePackStrategy.SingleDir:
                return dirLength > 0 ? Dir : BundleDataConfig.DefaultBundle;
            case BundlePackStrategy.Dir:
                return DirOfFolder(path);
            case BundlePackStrategy.File:
            {
                var dot = path.LastIndexOf('.');
                return dot >= 1 ? path.Substring(0, dot) : path;
            }
            case BundlePackStrategy.SubDirOrFile:
            {
                if (dirLength == 0) return DirOfFolder(path);
                var lastSlash = path.LastIndexOf('/');
                if (lastSlash == dirLength + 1 || (lastSlash < 0 && path == Dir)) return Dir;
                var end = lastSlash < 0 ? path.Length : lastSlash;
                var middle = end > dirLength ? path.Substring(dirLength, end - dirLength) : string.Empty;
                return Dir + "/" + BundleDataUtil.GetFirstDir(middle);
            }
            default:
                return BundleDataConfig.DefaultBundle;
        }
    }

    /// <summary>
    /// The bundle file name of a path that this rule matched; "" (with a console error) when it has no directory,
    /// when its "NameStrip" pattern is not a valid regular expression or when that pattern runs out of time.
    /// </summary>
    public string GetBundleName(string path, bool skipMd5)
    {
        var dir = GetBundleDir(path);
        if (string.IsNullOrEmpty(dir))
        {
            EngineDebug.LogError("bundleName == null! path: " + path);
            return string.Empty;
        }

        if (!string.IsNullOrWhiteSpace(SingleNameStrip))
        {
            var strip = NameStripRegex();
            if (strip is null) return string.Empty;
            try
            {
                dir = strip.Replace(dir, string.Empty);
            }
            catch (RegexMatchTimeoutException)
            {
                EngineDebug.LogError("NameStrip pattern \"" + SingleNameStrip + "\" ran out of time on path: " + path);
                return string.Empty;
            }
        }

        if (!StringBuilderPool.TryPop(out var builder)) builder = new StringBuilder(64);
        try
        {
            var dynamic = dir.StartsWith(DynamicPrefix, StringComparison.OrdinalIgnoreCase);
            var start = dynamic ? DynamicPrefix.Length : 0;
            builder.Append(dir, start, dir.Length - start);
            for (var i = 0; i < builder.Length; i++)
            {
                var c = char.ToLowerInvariant(builder[i]);
                builder[i] = c == ' ' || c == '/' ? '_' : c;
            }

            builder.Append(IsFile ? BundleDataConfig.FileMark : BundleDataConfig.DirMark);
            var name = builder.ToString();
            if (UsedPathHash && !skipMd5) name = BundleDataUtil.GetMD5Path(name);
            return dynamic ? DynamicPrefix + name : name;
        }
        finally
        {
            builder.Clear();
            StringBuilderPool.Push(builder);
        }
    }

    private string DirOfFolder(string path)
    {
        var dirLength = Dir.Length;
        var lastSlash = path.LastIndexOf('/');
        if (dirLength > 0 && (lastSlash == dirLength + 1 || (lastSlash < 0 && path == Dir))) return Dir;
        if (lastSlash < 0) return dirLength > 0 ? path : BundleDataConfig.DefaultBundle;
        return path.Substring(0, lastSlash);
    }

    /// <summary>Longest run of one rule pattern over one path before it is given up.</summary>
    public static readonly TimeSpan PatternTimeout = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// The compiled form of a rule pattern: the non-backtracking engine (time linear in the path) where the
    /// pattern's constructs allow it, else the backtracking engine with <see cref="PatternTimeout"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The pattern is not a valid regular expression.</exception>
    public static Regex CreateRulePattern(string pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        try
        {
            return new Regex(pattern, RegexOptions.CultureInvariant | RegexOptions.NonBacktracking, PatternTimeout);
        }
        catch (NotSupportedException)
        {
            // Back-references, look-arounds and atomic groups need the backtracking engine.
            return new Regex(pattern, RegexOptions.CultureInvariant, PatternTimeout);
        }
    }

    // None (after one console error per pattern) when the pattern is not a valid regular expression.
    private Regex? NameStripRegex()
    {
        var cached = Volatile.Read(ref _nameStrip);
        if (cached is not null && ReferenceEquals(cached.Item1, SingleNameStrip)) return cached.Item2;
        var source = SingleNameStrip;
        Regex? regex;
        try
        {
            regex = CreateRulePattern(source);
        }
        catch (ArgumentException e)
        {
            regex = null;
            EngineDebug.LogError("NameStrip pattern \"" + source + "\" of rule \"" + Dir + "\" is not a valid regular expression: " + e.Message);
        }

        Volatile.Write(ref _nameStrip, Tuple.Create(source, regex));
        return regex;
    }
}
