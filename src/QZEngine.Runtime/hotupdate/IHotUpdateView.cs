namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The loading screen the hot update drives. A closed screen ignores every call but <see cref="OpenLoading"/>,
/// so callers may drive it freely. Main thread only.
/// </summary>
public interface IHotUpdateView
{
    void OpenLoading();

    void CloseLoading();

    /// <summary>The upper line shows <paramref name="text"/> unchanged.</summary>
    void SetLoadingTipUp(string text);

    /// <summary>The lower line shows the localised tip of the id <paramref name="tip"/>.</summary>
    void SetLoadingTip(string tip);

    /// <summary>The bar shows <paramref name="percent"/>, a fraction from 0 to 1.</summary>
    void SetProgress(double percent);

    /// <summary>Download progress: a fraction and the finished and total bytes.</summary>
    void SetLoadingPercent(float percent, long finishedSize, long totalSize);

    /// <summary>Files moved of the total.</summary>
    void SetTransferPercent(int transferred, int total);

    /// <summary>Files checked of the total.</summary>
    void SetFileCheckPercent(int transferred, int total);

    /// <summary>The retry alert with the message <paramref name="tips"/>; confirming or closing it calls <paramref name="callback"/>.</summary>
    void AlertRetry(string tips, string btnTitle, Action callback);

    /// <summary>The alert that asks for a new app package.</summary>
    void AlertUpdateApp();

    void FinishHotUpdate();
}
