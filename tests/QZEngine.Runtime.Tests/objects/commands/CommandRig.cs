using Platform.Assets;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Skeletal;

namespace QZEngine.Runtime.Tests.Objects;

/// <summary>
/// The object templates of the command tests. "prefabs/rig": body (mesh and sprite renderers, particles, animator,
/// legacy animation, trail) with the same set on "body/arm" and on the inactive "body/off"; "ui" (text, image, a
/// button with one listener); "cam" (orthographic camera of size 5); "skel" (a skeleton with an animation state);
/// "slot" (empty). "prefabs/stand": a root with an empty "slot". Assets: a font, a material, a plain sprite and an
/// atlas with the sprite "star".
/// </summary>
internal static class CommandRig
{
    public const string RigPath = "prefabs/rig";
    public const string StandPath = "prefabs/stand";
    public const string FontPath = "fonts/main";
    public const string MaterialPath = "materials/glow";
    public const string SpritePath = "sprites/plain";
    public const string AtlasPath = "atlas/common";

    public static void AddTo(ScriptedAssetLoader assets)
    {
        var rig = assets.AddTemplate(RigPath, "body/arm", "body/off", "ui", "cam", "skel", "slot");
        var body = rig.Transform.Find("body")!.GameObject;
        foreach (var go in new[] { body, body.Transform.Find("arm")!.GameObject, body.Transform.Find("off")!.GameObject })
        {
            go.AddComponent<MeshRenderer>();
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<ParticleSystem>();
            go.AddComponent<Animator>();
            go.AddComponent<Animation>();
            go.AddComponent<TrailRenderer>();
        }

        body.Transform.Find("off")!.GameObject.SetActive(false);
        var ui = rig.Transform.Find("ui")!.GameObject;
        ui.AddComponent<Text>();
        ui.AddComponent<Image>();
        ui.AddComponent<Button>().OnClick.AddListener(static () => { });
        var cam = rig.Transform.Find("cam")!.GameObject.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        rig.Transform.Find("skel")!.GameObject.AddComponent<SkeletalAnimation>().Initialize();
        assets.AddTemplate(StandPath, "slot");

        var texture = new Texture2D("atlas", 4, 4, new byte[64]);
        assets.Add(FontPath, new Font("main"));
        assets.Add(MaterialPath, new Material("Unlit") { Name = "glow" });
        assets.Add(SpritePath, new Sprite("plain", texture, new System.Drawing.RectangleF(0, 0, 2, 2), default));
        assets.Add(AtlasPath, new SpriteAtlas("common", texture, [new Sprite("star", texture, new System.Drawing.RectangleF(2, 2, 2, 2), default)]));
    }

    public static GameObject At(this GameObject root, string path) => root.Transform.Find(path)!.GameObject;
}
