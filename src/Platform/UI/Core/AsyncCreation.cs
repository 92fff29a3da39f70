namespace Platform.UI;

/// <summary>
/// Creations asked for asynchronously: each runs in a later stage frame (every request queued before that frame's
/// start) and then calls back, with none when the URL names no item by then. Main thread only.
/// </summary>
internal static class AsyncCreation
{
    private static readonly Queue<(string Url, ToolkitObjectPool? Pool, Action<ToolkitObject?> Callback)> s_queue = new();

    internal static int Pending => s_queue.Count;

    internal static void Enqueue(string url, ToolkitObjectPool? askingPool, Action<ToolkitObject?> callback) => s_queue.Enqueue((url, askingPool, callback));

    /// <summary>Runs the requests queued before this call.</summary>
    internal static void Run()
    {
        for (var n = s_queue.Count; n > 0 && s_queue.TryDequeue(out var request); n--)
        {
            ToolkitObject? made = null;
            try
            {
                made = ToolkitPackage.CreateFromUrl(request.Url, request.Pool, direct: false);
            }
            catch (Exception e)
            {
                Platform.Engine.Debug.LogException(e);
            }
            try
            {
                request.Callback(made);
            }
            catch (Exception e)
            {
                Platform.Engine.Debug.LogException(e);
            }
        }
    }

    internal static void Reset() => s_queue.Clear();
}
