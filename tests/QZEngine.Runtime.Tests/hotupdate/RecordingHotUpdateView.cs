/*
 * Turns the update's calls into short text lines in the order they arrive, so a test can compare
 * the exchange with an expected list. The retry alert shows nothing: AlertRetry keeps its
 * callback, and the update goes on when the test calls ConfirmRetry. Loading percent adds a line
 * just when it falls back, and the file-check percent adds none.
 */
using System.Globalization;
using QZEngine.Runtime.HotUpdate;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>The hot update's view in place of the loading screen, so the tests read what the update asked it: every call as a line, the pending retry alert's callback.</summary>
internal sealed class RecordingHotUpdateView : IHotUpdateView
{
    public List<string> Calls { get; } = new();

    public Action? PendingRetry { get; private set; }

    public string? RetryMessage { get; private set; }

    public bool UpdateAppShown { get; private set; }

    /// <summary>
    /// Starts at -1 so that a first report of 0 does not count as a step back.
    /// </summary>
    public float LastPercent { get; private set; } = -1;

    public void OpenLoading() => Calls.Add("OpenLoading");

    public void CloseLoading() => Calls.Add("CloseLoading");

    public void SetLoadingTipUp(string text) => Calls.Add("up:" + text);

    public void SetLoadingTip(string tip) => Calls.Add("tip:" + tip);

    public void SetProgress(double percent) => Calls.Add("progress:" + percent.ToString(CultureInfo.InvariantCulture));

    public void SetLoadingPercent(float percent, long finishedSize, long totalSize)
    {
        // The 1e-6 margin keeps rounding noise out: 0.5 after 0.6 adds the line, a difference of
        // 1e-7 does not. A negative percent is exempt but still stored, so the next value is
        // compared with it.
        if (percent < LastPercent - 1e-6 && percent >= 0) Calls.Add("percent-back");
        LastPercent = percent;
    }

    public void SetTransferPercent(int transferred, int total) => Calls.Add("transfer:" + transferred + "/" + total);

    public void SetFileCheckPercent(int transferred, int total)
    {
    }

    public void AlertRetry(string tips, string btnTitle, Action callback)
    {
        Calls.Add("alert:" + btnTitle);
        RetryMessage = tips;
        PendingRetry = callback;
    }

    public void AlertUpdateApp()
    {
        Calls.Add("AlertUpdateApp");
        UpdateAppShown = true;
    }

    public void FinishHotUpdate() => Calls.Add("FinishHotUpdate");

    /// <summary>The player confirms the retry alert.</summary>
    public void ConfirmRetry()
    {
        var callback = PendingRetry ?? throw new InvalidOperationException("no retry alert");
        // Cleared before the call, because the callback may raise a new alert at once, and
        // clearing afterwards would wipe that alert's callback.
        PendingRetry = null;
        callback();
    }
}
