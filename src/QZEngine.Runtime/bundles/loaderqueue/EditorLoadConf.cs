namespace QZEngine.Runtime.UniBundles.LoaderQueue;

/// <summary>Settings of the editor simulation loaders.</summary>
public static class EditorLoadConf
{
    /// <summary>Milliseconds of game time an awaitable bundle load takes in the editor without bundles.</summary>
    public static int DelayTime = 1000;
}
