using System.Collections;
using Platform.UI;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.SDK;
using QZEngine.Runtime.SDK.Services;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZGame.Runtime.UIGen.HotUpdate;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>
/// The loading screen the hot update drives, drawn by the UI toolkit from the built-in package "HotUpdate": a
/// full-screen component with the upper and lower tip lines, the progress bar, the support button, the logo of the
/// channel's resource mark and the privacy link, and the retry and update-app alerts above it. The open screen is
/// <see cref="ins"/>; every call but <see cref="OpenLoading"/> does nothing while it is closed. The services it
/// calls are looked up at the call, and each may be missing; constructing it looks up nothing. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public class HULoading : Singleton<HULoading>, IHotUpdateView
{
    /// <summary>The support FAQ section of the privacy policy.</summary>
    public const string PrivacyFaqSection = "yszcFAQ";

    /// <summary>The prefix of the logo's package address; the channel's resource mark follows.</summary>
    public const string LogoUrlPrefix = "ui://HotUpdate/LOGO_";

    /// <summary>The sorting order of the alerts on the UI root: above every window shown there at the default order.</summary>
    public const int AlertSortingOrder = 10000;

    /// <summary>The distance of the support button from the root's top and right edges.</summary>
    private const float SupportButtonMargin = 20;

    private const int ColorPrimary = 0;
    private const int ColorSecondary = 1;

    /// <summary>The open loading component; none while the screen is closed.</summary>
    public static UIGenHotUpdate? ins { get; private set; }

    /// <summary>The "Default" logger when it is registered; none otherwise (before start-up or during teardown).</summary>
    public static IQZLogger? Log
    {
        get
        {
            try
            {
                return QZServices.Get<IQZLogger>(LoggerKeys.Default);
            }
            catch (ObjectDisposedException)
            {
                return null;
            }
        }
    }

    public void OpenLoading()
    {
        Log?.Error("OpenLoading HULoading");
        if (ins is not null) return;
        if (ToolkitPackage.GetByName(LoadingResources.PackageName) is null)
        {
            if (ToolkitPackage.AddPackage(LoadingResources.PackagePath) is null)
            {
                Log?.Error("OpenLoading HULoading: the package \"" + LoadingResources.PackageName + "\" cannot be loaded");
                return;
            }
            HotUpdateBinder.BindAll();
        }

        var screen = UIGenHotUpdate.CreateInstance();
        ins = screen;
        var root = ToolkitRoot.Instance;
        root.AddChild(screen);
        screen.SetSize(root.Width, root.Height);

        var gm = screen.m_gmBtn;
        gm.OnClick.Add(static _ => ShowConversation());
        gm.SetPosition(root.Width - gm.Width - SupportButtonMargin, SupportButtonMargin);

        screen.m_logo.Url = LogoUrlPrefix + QZServices.Get<SDKConfig>()?.ResourcesMark;

        var rule = screen.m__clickRule;
        rule.Visible = true;
        rule.Text = LoadingTip.GetTip("privacy_policy");
        rule.OnClick.Add(static _ => QZServices.Get<ICustomerService>()?.ShowFAQSection(PrivacyFaqSection));
    }

    public void CloseLoading()
    {
        Log?.Error("CloseLoading HULoading");
        var screen = ins;
        if (screen is null) return;
        ins = null;
        screen.RemoveFromParent();
        screen.Dispose();
        if (ToolkitPackage.GetByName(LoadingResources.PackageName) is not null) ToolkitPackage.RemovePackage(LoadingResources.PackageName);
    }

    public void SetLoadingTipUp(string text)
    {
        if (ins is null) return;
        ins.m_txtUp.Text = text;
        ins.m_txtUp.Visible = true;
    }

    public void SetLoadingTip(string tip)
    {
        if (ins is null) return;
        ins.m_textDown.Text = LoadingTip.GetTip(tip);
        ins.m_textDown.Visible = true;
    }

    public void SetProgress(double percent)
    {
        if (ins is null) return;
        ins.m_progressBar.Value = percent * 100;
        ins.m_progressBar.Visible = true;
    }

    public void SetLoadingPercent(float percent, long finishedSize, long totalSize)
    {
        if (ins is null) return;
        SetProgress(percent);
        var white = QZServices.Get<IDeviceService>()?.IsWhiteDevice ?? false;
        SetLoadingTipUp("updating " + (white ? LoadingTexts.Sizes(finishedSize, totalSize) : LoadingTexts.Percent(percent)));
    }

    public void SetTransferPercent(int transferred, int total)
    {
        if (ins is null) return;
        SetProgress(LoadingTexts.Fraction(transferred, total));
        SetLoadingTipUp(string.Format(System.Globalization.CultureInfo.InvariantCulture, "transfer {0}/{1}", transferred, total));
    }

    public void SetFileCheckPercent(int transferred, int total)
    {
        if (ins is null) return;
        SetProgress(LoadingTexts.Fraction(transferred, total));
        SetLoadingTipUp("checking " + LoadingTexts.Percent(transferred, total));
    }

    public void AlertRetry(string tips, string btnTitle, Action callback)
    {
        if (ins is null) return;
        Log?.Info("CheckUpdate: UpdateApp");
        var alert = UIGenAlert.CreateInstance();
        alert.m_titleName.Text = "Tips";
        alert.m_content.Text = tips;
        SetButton(alert.m_btnLeft, LoadingTip.GetTip(btnTitle), ColorPrimary);
        SetButton(alert.m_btnRight, LoadingTip.GetTip("update_contactGM"), ColorSecondary);
        var answered = false;
        void Confirm(EventContext _)
        {
            if (answered) return;
            answered = true;
            alert.Dispose();
            callback?.Invoke();
        }
        alert.m_btnLeft.OnClick.Add(Confirm);
        alert.m_btnClose.OnClick.Add(Confirm);
        alert.m_btnRight.OnClick.Add(static _ => ShowConversation());
        Show(alert);
    }

    public void AlertUpdateApp()
    {
        if (ins is null) return;
        Log?.Info("CheckUpdate: UpdateApp");
        var alert = UIGenAlert.CreateInstance();
        alert.m_titleName.Text = LoadingTip.GetTip("updating");
        alert.m_content.Text = LoadingTip.GetTip("UPDATE_NOTICE_DESC");
        SetButton(alert.m_btnLeft, LoadingTip.GetTip("UPDATE_JUMP_SHOP_BUTTON"), ColorPrimary);
        SetButton(alert.m_btnRight, LoadingTip.GetTip("update_contactGM"), ColorSecondary);
        alert.m_btnLeft.OnClick.Add(static _ => OpenStore());
        alert.m_btnRight.OnClick.Add(static _ => ShowConversation());
        alert.m_btnClose.OnClick.Add(static _ => QZServices.Get<ISDKDeviceService>()?.Quit());
        Show(alert);
    }

    public void FinishHotUpdate()
    {
    }

    /// <summary>
    /// A routine for the routine host: while the screen is closed it ends at once; otherwise it shows the retry alert
    /// with the button "update_retry", waits frame by frame for the answer, then runs <paramref name="callback"/> to its end.
    /// </summary>
    public IEnumerator AlertRetryEnumerator(string tips, IEnumerator? callback)
    {
        if (ins is null) yield break;
        var answered = false;
        AlertRetry(tips, "update_retry", () => answered = true);
        while (!answered) yield return null;
        if (callback is null) yield break;
        while (callback.MoveNext()) yield return callback.Current;
    }

    /// <summary>Sizes the alert as the screen and puts it on the UI root above everything.</summary>
    private static void Show(UIGenAlert alert)
    {
        var screen = ins!;
        alert.SetSize(screen.Width, screen.Height);
        alert.m_btnClose.Visible = true;
        alert.m_btnClose.Touchable = true;
        alert.m_btnClose.Grayed = false;
        alert.SortingOrder = AlertSortingOrder;
        ToolkitRoot.Instance.AddChild(alert);
    }

    /// <summary>Labels a button and shows its face of the "color" controller's page <paramref name="page"/>.</summary>
    private static void SetButton(UIGenbtn_loading button, string title, int page)
    {
        button.Title = title;
        button.m_color.SelectedIndex = page;
        button.m_n3.Visible = page == ColorPrimary;
        button.m_n4.Visible = page == ColorSecondary;
        button.m_title.Color = page == ColorPrimary ? new Platform.Rendering.RenderColor(74, 35, 0) : Platform.Rendering.RenderColor.White;
    }

    private static void ShowConversation() => QZServices.Get<ICustomerService>()?.ShowConversation();

    /// <summary>Opens the store page of the gate configuration ("GPStore"); only an absolute "http" or "https" address is opened.</summary>
    private static void OpenStore()
    {
        var url = GateConfig.GetValue("GPStore");
        if (!SDKDeviceService.IsWebUrl(url, out _))
        {
            Log?.Error("HULoading: the store address \"GPStore\" is not an http or https URL; not opened");
            return;
        }
        QZServices.Get<ISDKDeviceService>()?.OpenBrowser(url!);
    }

    /// <summary>Forgets the open screen without touching the toolkit; for tests whose engine reset already dropped it.</summary>
    internal static void ResetForTests() => ins = null;
}
#pragma warning restore IDE1006
