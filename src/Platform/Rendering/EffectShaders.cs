namespace Platform.Rendering;

/// <summary>
/// The built-in shaders of the image effects and the fog plane, with their passes as GLSL 330 fragment
/// sources (embedded in this assembly) for the backend's default vertex stage. The blurs read "_BlurRadius"
/// (dual: pass 0 down, pass 1 up; single: pass 0); the tilt shift reads "_BlurSize" (passes 0 and 1) and
/// "_MaskRange" and "_OriginTex" (pass 2); the fog plane reads "_fogInit" and the global "_NightColor".
/// </summary>
public static class EffectShaders
{
    public const string DualKawaseBlur = "Hidden/DualKawaseBlur";
    public const string KawaseBlur = "Hidden/KawaseBlur";
    public const string TiltShift = "Hidden/TiltShift";
    public const string Fog = "Hidden/FogPlane";

    private static readonly Lazy<(string Name, string?[] Passes)[]> s_all = new(Load);

    /// <summary>Every effect shader with its pass sources.</summary>
    internal static IReadOnlyList<(string Name, string?[] Passes)> All => s_all.Value;

    private static (string, string?[])[] Load() => new (string, string?[])[]
    {
        (DualKawaseBlur, new[] { Read("DualKawaseDown"), Read("DualKawaseUp") }),
        (KawaseBlur, new[] { Read("Kawase") }),
        (TiltShift, new[] { Read("TiltShiftHorizontal"), Read("TiltShiftVertical"), Read("TiltShiftComposite") }),
        (Fog, new[] { Read("FogPlane") }),
    };

    private static string? Read(string name)
    {
        var assembly = typeof(EffectShaders).Assembly;
        using var stream = assembly.GetManifestResourceStream("Platform.Rendering.Shaders." + name + ".fs")
            ?? throw new InvalidOperationException("the shader source " + name + " is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
