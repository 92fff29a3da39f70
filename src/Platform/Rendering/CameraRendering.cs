using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// One frame of the cameras, as a drawing host runs it before its UI: every enabled camera of an active
/// object, lowest <see cref="Camera.Depth"/> first (creation order among equals), draws into its target
/// texture or the screen. A camera with post-render effects draws into a temporary of its output's size,
/// and the effects run in order, each into a new temporary, the last into the output; every temporary is
/// released in the same frame. The first camera that draws to the screen clears it; later ones draw over it.
/// Allocates nothing once warm. Main thread.
/// </summary>
public static class CameraRendering
{
    private static readonly List<Camera> s_order = new();

    /// <summary>Cameras drawn by the last <see cref="RenderAll"/>.</summary>
    public static int CamerasDrawn { get; private set; }

    /// <summary>Draws every camera through <paramref name="device"/>; answers whether any drew to the screen.</summary>
    public static bool RenderAll(IRenderDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        s_order.Clear();
        var all = Camera.AllCameras;
        for (var i = 0; i < all.Count; i++)
        {
            var camera = all[i];
            if (!camera.IsActiveAndEnabled) continue;
            // Insertion keeps creation order among equal depths.
            var at = s_order.Count;
            while (at > 0 && s_order[at - 1].Depth > camera.Depth) at--;
            s_order.Insert(at, camera);
        }
        var screenCleared = false;
        CamerasDrawn = 0;
        for (var i = 0; i < s_order.Count; i++)
        {
            var camera = s_order[i];
            var target = camera.TargetTexture;
            var clear = target is not null || !screenCleared;
            if (target is null) screenCleared = true;
            try
            {
                Render(device, camera, target, clear);
                CamerasDrawn++;
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        s_order.Clear();
        return screenCleared;
    }

    private static void Render(IRenderDevice device, Camera camera, RenderTexture? target, bool clear)
    {
        if (target is not null && !target.Create()) return;
        var effects = camera.CollectEffects();
        if (effects.Count == 0)
        {
            device.DrawCamera(camera, target, clear);
            return;
        }
        var width = target?.Width ?? Screen.Width;
        var height = target?.Height ?? Screen.Height;
        RenderTexture? source = RenderTexture.GetTemporary(width, height, 24);
        try
        {
            source.Create();
            device.DrawCamera(camera, source, true);
            for (var i = 0; i < effects.Count; i++)
            {
                var last = i == effects.Count - 1;
                var destination = last ? target : RenderTexture.GetTemporary(width, height);
                try
                {
                    effects[i].OnRenderImage(source!, destination);
                }
                finally
                {
                    RenderTexture.ReleaseTemporary(source);
                    source = last ? null : destination;
                }
            }
        }
        finally
        {
            RenderTexture.ReleaseTemporary(source);
        }
    }
}
