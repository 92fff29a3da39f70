using Platform.Engine;
using Platform.Rendering;

/// <summary>The depth-camera matrices that <see cref="ComputeHieghtOffset"/> and the development script <c>test</c> give their skinned meshes' materials.</summary>
internal static class DepthCameraMatrices
{
    private static readonly int s_vpMatrixId = Shader.PropertyToID("vp_matrix");
    private static readonly int s_vMatrixId = Shader.PropertyToID("v_matrix");
    private static readonly int s_shadowTexId = Shader.PropertyToID("_ShadowTex");

    /// <summary>
    /// Sets "vp_matrix" (the world-to-camera matrix, then the GPU projection for the screen; row vectors) and
    /// "v_matrix" on each of the renderer's own materials, and "_ShadowTex" to the camera's target when asked.
    /// </summary>
    public static void Apply(Renderer renderer, Camera camera, bool shadowTexture, List<Material> scratch)
    {
        var view = camera.WorldToCameraMatrix;
        var viewProjection = view * GL.GetGPUProjectionMatrix(camera.ProjectionMatrix, false);
        renderer.GetMaterials(scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            var material = scratch[i];
            material.SetMatrix(s_vpMatrixId, viewProjection);
            material.SetMatrix(s_vMatrixId, view);
            if (shadowTexture) material.SetTexture(s_shadowTexId, camera.TargetTexture);
        }
        scratch.Clear();
    }
}
