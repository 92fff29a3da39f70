using System.Drawing;
using System.Numerics;
using Platform.Assets;
using Platform.Engine;
using EngineDebug = Platform.Engine.Debug;
using Rect = Platform.Engine.Rect;

namespace QZEngine.Runtime.Utils.Common;

public static partial class ObjUtils
{
    /// <summary>The engine's default pixels per world unit of a sprite.</summary>
    private const float DefaultPixelsPerUnit = 100f;

    private static readonly List<ParticleSystem> s_particleSystems = new();

    /// <summary>Shaders by name as <see cref="FindShader"/> found them; a miss is kept as null.</summary>
    public static readonly Dictionary<string, Shader?> CacheShaders = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes the sprite and the object's sprite renderer to the engine console and gives the renderer the sprite;
    /// logs an error when the object has no sprite renderer.
    /// </summary>
    public static void SetTexture(GameObject obj, Sprite? sp)
    {
        var renderer = obj.GetComponent<SpriteRenderer>();
        EngineDebug.Log(sp);
        EngineDebug.Log(renderer);
        if (renderer is null)
        {
            Logger.Error("SetTexture: no SpriteRenderer on {0}", obj.Name);
            return;
        }

        renderer.Sprite = sp;
    }

    /// <summary>
    /// A sprite over <paramref name="rect"/> (pixels) of the texture with the pivot (0..1 of the rectangle), at the
    /// engine's default pixels per unit; null with an error logged when the rectangle leaves the texture.
    /// </summary>
    public static Sprite? SpriteCreate(Texture2D texture, Rect rect, Vector2 pivot)
    {
        if (!(rect.Width > 0f && rect.Height > 0f && rect.X >= 0f && rect.Y >= 0f
              && rect.XMax <= texture.Width && rect.YMax <= texture.Height))
        {
            Logger.Error("SpriteCreate: {0} lies outside the texture {1} of {2} x {3}", rect, texture.Name, texture.Width, texture.Height);
            return null;
        }

        return new Sprite(texture.Name, texture, new RectangleF(rect.X, rect.Y, rect.Width, rect.Height), pivot, DefaultPixelsPerUnit);
    }

    /// <summary>The shader of that name, kept in <see cref="CacheShaders"/>; the first miss is logged, later ones answer null silently.</summary>
    public static Shader? FindShader(string shaderName)
    {
        if (CacheShaders.TryGetValue(shaderName, out var cached)) return cached;
        var shader = Shader.Find(shaderName);
        CacheShaders[shaderName] = shader;
        if (shader is null) Logger.Error("缺少Shader：{0}  ， 检查Graphics Settings的预置shader", shaderName);
        return shader;
    }

    /// <summary>A copy of the material.</summary>
    public static Material GetNewMat(Material mat) => new(mat);

    /// <summary>
    /// Multiplies start size, speed and rotation of every particle system of the subtree (inactive ones included)
    /// by <paramref name="scale"/>, and the local scale of each one's transform too. Without any particle system
    /// the object's own local scale becomes (scale, scale, 1).
    /// </summary>
    public static void ScaleParticleSystem(GameObject gameObj, float scale)
    {
        var systems = s_particleSystems;
        gameObj.GetComponentsInChildren(true, systems);
        if (systems.Count == 0)
        {
            gameObj.Transform.LocalScale = new Vector3(scale, scale, 1f);
            return;
        }

        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            ps.StartSize *= scale;
            ps.StartSpeed *= scale;
            ps.StartRotation *= scale;
            ps.Transform.LocalScale *= scale;
        }

        systems.Clear();
    }

    /// <summary>
    /// Sets the render queue of the shared material of every particle system of the subtree (inactive ones
    /// included; children first, depth first, then the object's own) whose renderer has a shared material.
    /// </summary>
    public static void SetParticleSystemRenderQueue(GameObject parent, int renderQueue) =>
        SetParticleSystemRenderQueue(parent.Transform, renderQueue);

    private static void SetParticleSystemRenderQueue(Transform transform, int renderQueue)
    {
        for (var i = 0; i < transform.ChildCount; i++) SetParticleSystemRenderQueue(transform.GetChild(i), renderQueue);
        var go = transform.GameObject;
        if (go.GetComponent<ParticleSystem>() is null) return;
        var material = go.GetComponent<ParticleSystemRenderer>()?.SharedMaterial;
        if (material is not null) material.RenderQueue = renderQueue;
    }
}
