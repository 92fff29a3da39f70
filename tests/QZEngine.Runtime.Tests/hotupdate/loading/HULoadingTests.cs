/*
 * Drives the loading screen and its alerts through the view's public calls and checks the
 * resulting object tree. A test usually starts the services, opens the screen, makes a call and
 * then inspects HULoading.ins or the last child of the root, which is where a new alert lands.
 * Clicks go through the stage's pointer input, and their effects are read back from callbacks,
 * opened addresses and the activity's journal. The open screen is static state, so a test must
 * open it before using HULoading.ins, and the fixture resets it afterwards.
 */
using System.Collections;
using System.Globalization;
using Platform.UI;
using QZEngine.Runtime.SDK.Services.Customer.Custom;
using QZEngine.Runtime.Services;
using QZGame.Runtime.App.HotUpdate;
using QZGame.Runtime.UIGen.HotUpdate;

namespace QZEngine.Runtime.Tests.HotUpdate.Loading;

public sealed class HULoadingTests : LoadingFixture
{
    /// <summary>
    /// Picks which progress method a theory row exercises. It has to be public because the public
    /// test method takes it as a parameter.
    /// </summary>
    public enum Call
    {
        Loading,
        Transfer,
        FileCheck,
    }

    /// <summary>
    /// Percentages are cut, not rounded: 0.456 shows 45% and 2 of 3 shows 66%, while the bar keeps
    /// the fraction. 0.29f lies just below 0.29, so cutting a product taken in double precision
    /// would show 28. The total picks the unit for both sizes and must exceed 1024 to move up: 1024
    /// stays in B, and 524289 of 1048578 prints as 0.50M/1.00M. A total of zero fills the bar.
    /// </summary>
    [Theory]
    [InlineData(Call.Loading, 0.456f, 0L, 0L, false, "updating 45%", 45.6)]
    [InlineData(Call.Loading, 0.29f, 0L, 0L, false, "updating 29%", 29.0)]
    [InlineData(Call.Loading, 0.075f, 1572864L, 20971520L, true, "updating 1.50M/20.00M", 7.5)]
    [InlineData(Call.Loading, 0.512f, 512L, 1000L, true, "updating 512.00B/1000.00B", 51.2)]
    [InlineData(Call.Loading, 1f, 1024L, 1024L, true, "updating 1024.00B/1024.00B", 100.0)]
    [InlineData(Call.Loading, 0.5f, 1024L, 2048L, true, "updating 1.00K/2.00K", 50.0)]
    [InlineData(Call.Loading, 1f, 1048576L, 1048576L, true, "updating 1024.00K/1024.00K", 100.0)]
    [InlineData(Call.Loading, 0.5f, 524289L, 1048578L, true, "updating 0.50M/1.00M", 50.0)]
    [InlineData(Call.Transfer, 0f, 3L, 12L, false, "transfer 3/12", 25.0)]
    [InlineData(Call.Transfer, 0f, 0L, 0L, false, "transfer 0/0", 100.0)]
    [InlineData(Call.FileCheck, 0f, 29L, 100L, false, "checking 29%", 29.0)]
    [InlineData(Call.FileCheck, 0f, 2L, 3L, false, "checking 66%", 66.7)]
    [InlineData(Call.FileCheck, 0f, 0L, 0L, false, "checking 100%", 100.0)]
    public void Progress_calls_write_the_upper_line_in_the_invariant_culture_and_fill_the_bar_by_a_real_division(
        Call call, float fraction, long done, long total, bool whiteDevice, string expected, double bar)
    {
        StartServices();
        QZServices.GetRequired<IDeviceService>().IsWhiteDevice = whiteDevice;
        View.OpenLoading();
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so "1.50M" appears only if the formatting ignores the
        // current culture. The old culture is put back in the finally block even when a call
        // throws.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            switch (call)
            {
                case Call.Loading: View.SetLoadingPercent(fraction, done, total); break;
                case Call.Transfer: View.SetTransferPercent((int)done, (int)total); break;
                case Call.FileCheck: View.SetFileCheckPercent((int)done, (int)total); break;
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(expected, HULoading.ins!.m_txtUp.Text);
        Assert.True(HULoading.ins.m_txtUp.Visible);
        // The tolerance lets a row state a rounded value: 2 of 3 fills 66.667, which is within
        // 0.05 of 66.7.
        Assert.Equal(bar, HULoading.ins.m_progressBar.Value, 0.05);
    }

    [Fact]
    public void A_closed_screen_ignores_every_call_and_opening_twice_keeps_one_screen_while_reopening_loads_the_package_again()
    {
        StartServices();
        var ran = 0;
        // With no screen open, each call up to CloseLoading has to return without throwing, adding
        // a child, loading the package or running the callback.
        View.SetLoadingTipUp("x");
        View.SetLoadingTip("init_game");
        View.SetProgress(0.5);
        View.SetLoadingPercent(0.5f, 1, 2);
        View.SetTransferPercent(1, 2);
        View.SetFileCheckPercent(1, 2);
        View.AlertRetry("failed", "update_retry", () => ran++);
        View.AlertUpdateApp();
        View.FinishHotUpdate();
        View.CloseLoading();
        Assert.Equal(0, Root.NumChildren);
        Assert.Null(ToolkitPackage.GetByName(LoadingResources.PackageName));
        var routine = View.AlertRetryEnumerator("failed", Further(() => ran++));
        // The routine ends on its first step, and the further routine is not started either, so
        // ran stays 0.
        Assert.False(routine.MoveNext());
        Assert.Equal(0, ran);

        View.OpenLoading();
        var first = HULoading.ins;
        // Kept so that the package loaded after closing can be told from this one by reference.
        var package = ToolkitPackage.GetByName(LoadingResources.PackageName);
        View.OpenLoading();
        Assert.Same(first, HULoading.ins);
        Assert.Equal(1, Root.NumChildren);

        View.CloseLoading();
        Assert.Null(HULoading.ins);
        Assert.True(first!.isDisposed);
        Assert.Null(ToolkitPackage.GetByName(LoadingResources.PackageName));
        View.OpenLoading();
        Assert.NotSame(package, ToolkitPackage.GetByName(LoadingResources.PackageName));
        // The generated type shows that the class bindings also hold for the package loaded the
        // second time.
        Assert.IsType<UIGenprogressBar>(HULoading.ins!.m_progressBar);
    }

    [Fact]
    public void The_open_screen_fills_the_root_shows_the_mark_s_logo_and_its_support_button_and_privacy_line_open_their_pages()
    {
        StartServices();
        View.OpenLoading();
        var screen = HULoading.ins!;

        Assert.Same(Root, screen.Parent);
        Assert.Equal(Root.Size, screen.Size);
        Assert.Equal("ui://HotUpdate/LOGO_" + ResourceMark, screen.m_logo.Url);
        Assert.NotNull(screen.m_logo.Texture);
        // The support button sits 20 pixels from the right and top edges, so its x depends on the
        // root's width and its own.
        Assert.Equal(new System.Numerics.Vector2(Root.Width - screen.m_gmBtn.Width - 20, 20), screen.m_gmBtn.xy);
        Assert.True(screen.m__clickRule.Visible);
        Assert.Equal("Privacy Policy", screen.m__clickRule.Text);

        // The click order fixes the order of the expected pages: the support conversation first,
        // then the privacy section.
        Click(screen.m_gmBtn);
        Click(screen.m__clickRule);
        Assert.Equal([QZCustomerService.JumpKeyConversation, HULoading.PrivacyFaqSection], SupportPages());
    }

    [Theory]
    [InlineData("left")]
    [InlineData("close")]
    public void The_retry_alert_runs_its_callback_once_from_the_left_or_close_button_and_stays_open_for_support(string confirm)
    {
        StartServices();
        View.OpenLoading();
        var ran = 0;
        View.AlertRetry("requestUpdateInfo failed: timeout", "update_retry", () => ran++);
        // A new alert is added on top, which makes it the root's last child.
        var alert = Assert.IsType<UIGenAlert>(Root.GetChildAt(Root.NumChildren - 1));
        Assert.Equal(["Tips", "requestUpdateInfo failed: timeout", "Retry", "Support"],
            [alert.m_titleName.Text, alert.m_content.Text, alert.m_btnLeft.Title, alert.m_btnRight.Title]);
        Assert.Equal(Root.Size, alert.Size);

        // Support is clicked first because the confirming click below disposes the alert. The
        // alert must survive this click with its callback not yet run.
        Click(alert.m_btnRight);
        Assert.Equal([QZCustomerService.JumpKeyConversation], SupportPages());
        Assert.Same(Root, alert.Parent);
        Assert.Equal(0, ran);

        Click(confirm == "left" ? alert.m_btnLeft : alert.m_btnClose);
        Assert.Equal(1, ran);
        Assert.True(alert.isDisposed);
        Assert.Same(HULoading.ins, Root.GetChildAt(Root.NumChildren - 1));
    }

    [Fact]
    public void The_retry_routine_waits_for_the_answer_and_then_runs_the_further_routine()
    {
        StartServices();
        View.OpenLoading();
        var ran = 0;
        var routine = View.AlertRetryEnumerator("no network", Further(() => ran++));
        // Nobody has answered yet, so both steps must yield. The alert is looked up only after the
        // second one.
        Assert.True(routine.MoveNext());
        Assert.True(routine.MoveNext());
        var alert = Assert.IsType<UIGenAlert>(Root.GetChildAt(Root.NumChildren - 1));
        Assert.Equal("Retry", alert.m_btnLeft.Title);

        Click(alert.m_btnLeft);
        // No coroutine runner drives this routine; the loop steps it to its end. ran reaches 1
        // only if the routine steps the further one itself.
        while (routine.MoveNext())
        {
        }
        Assert.Equal(1, ran);
    }

    [Theory]
    [InlineData("https://store.example.test/app", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void The_update_app_alert_opens_only_a_web_store_page_reaches_support_and_quits_but_never_closes(string store, bool opens)
    {
        // The address goes into the stage's configuration, from where the alert's update button
        // has to get it.
        StartServices(store);
        View.OpenLoading();
        View.AlertUpdateApp();
        var alert = Assert.IsType<UIGenAlert>(Root.GetChildAt(Root.NumChildren - 1));
        Assert.Equal(["New Version", "Update", "Support"], [alert.m_titleName.Text, alert.m_btnLeft.Title, alert.m_btnRight.Title]);
        Assert.StartsWith("A new version is available.", alert.m_content.Text);

        // All three buttons are pressed on the same alert, which works only because none of them
        // disposes it. Close asks the activity to exit instead.
        Click(alert.m_btnLeft);
        Click(alert.m_btnRight);
        Click(alert.m_btnClose);

        // The file and javascript rows expect an empty list: the click is ignored, with no address
        // reaching the browser.
        Assert.Equal(opens ? [store] : [], OpenedUrls);
        Assert.Equal([QZCustomerService.JumpKeyConversation], SupportPages());
        Assert.Contains(ActivityCalls(), c => c.Method == "exitApp");
        Assert.Same(Root, alert.Parent);
        Assert.False(alert.isDisposed);
    }

    [Fact]
    public void Without_any_service_the_screen_opens_and_closes_and_logs_nothing()
    {
        // StartServices is left out on purpose, so no device, channel or support service exists.
        // The size arguments then still give a percentage, and the logo address ends without a
        // mark but must yield a texture.
        var view = new HULoading();
        view.OpenLoading();
        view.SetLoadingPercent(0.5f, 1, 2);
        Assert.Equal("updating 50%", HULoading.ins!.m_txtUp.Text);
        Assert.Equal("ui://HotUpdate/LOGO_", HULoading.ins.m_logo.Url);
        Assert.NotNull(HULoading.ins.m_logo.Texture);
        view.CloseLoading();
        Assert.Null(HULoading.ins);
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("HULoading", StringComparison.Ordinal));
    }

    /// <summary>
    /// An iterator body does not run until its first MoveNext, so the action counts routines that
    /// were really stepped, not merely created.
    /// </summary>
    private static IEnumerator Further(Action action)
    {
        action();
        yield return null;
    }
}
