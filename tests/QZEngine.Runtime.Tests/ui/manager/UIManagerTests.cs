/*
 * Drives a UIManager over real toolkit windows and checks both the windows left in the stack and
 * the exact order of what happened on the way. The windows write their own moments into the shared
 * static Journal, and the constructor subscribes to the manager's events so that they land in the
 * same list. Most stack sequences are written as short step strings that Run carries out, while
 * Open remembers each window so that Stack can later tell which ones are alive and showing. Tests
 * that care only about a later step clear the Journal first.
 */
using Platform.UI;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.UI.Manager;

/// <summary>The window stack over the toolkit UI service, real toolkit windows and the "W" package.</summary>
public sealed class UIManagerTests : UIServiceFixture
{
    private readonly UIManager<ToolkitWindow> _manager;
    /// <summary>
    /// Filled only by Open, in opening order, and never trimmed: closed windows stay in it and
    /// Stack leaves them out. Popups and windows opened straight through the manager are not in it.
    /// </summary>
    private readonly List<IWindow> _opened = new();

    public UIManagerTests()
    {
        _manager = new UIManager<ToolkitWindow>(DefaultLogger, UI);
        // Manager events are written with a colon ("open:A") and window moments with a dot
        // ("A.shown"), so one string shows how the two interleave.
        _manager.UiPageOpen += w => Journal.Add("open:" + NameOf(w));
        _manager.UiPageClose += w => Journal.Add("close:" + NameOf(w));
        _manager.OnOpaqueBgOpen += () => Journal.Add("bg:open");
        _manager.OnOpaqueBgClear += () => Journal.Add("bg:clear");
    }

    public override void Dispose()
    {
        // The manager goes first because disposing its windows still writes to the Journal, which
        // the base class then clears.
        _manager.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The cast means that a window reaching an open or close event has to be a StackWindow.
    /// ButtonWindow is not one, but opening it fails before the event is raised.
    /// </summary>
    private static string NameOf(IWindow window) => ((StackWindow)window).Name;

    private StackWindow Open(string name)
    {
        // Only "E" is opened as the class that handles the back key itself; for the other names
        // the behaviour comes from StackWindow, which picks layer and back key ban by name.
        StackWindow window = name == "E" ? _manager.Open<EscWindow, ToolkitComponent>(Package, name) : _manager.Open<StackWindow, ToolkitComponent>(Package, name);
        _opened.Add(window);
        return window;
    }

    /// <summary>
    /// Carries out steps separated by spaces: a fixed word calls the matching close method, "pop:P"
    /// shows P as a popup, "-A" closes A by name, and anything else is opened as a window. A new
    /// fixed word needs its own case, or it would be opened as a window of that name.
    /// </summary>
    private void Run(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "esc": _manager.EscClose(); break;
                case "allNormal": _manager.CloseAllNormal(); break;
                case "allTip": _manager.CloseAllPopup(); break;
                case "allBoth": _manager.CloseAllNormalAndPopup(); break;
                default:
                    // The range drops the four characters of "pop:". The popup is not added to the
                    // opened windows, so Stack does not list it.
                    if (step.StartsWith("pop:", StringComparison.Ordinal)) _manager.ShowPopup<StackWindow, ToolkitComponent>(Package, step[4..], null, false);
                    else if (step[0] == '-') _manager.Close(Package, step[1..]);
                    else Open(step);
                    break;
            }
        }
    }

    /// <summary>The stack windows from the bottom, as "name" or "(name)" when hidden, read from the manager.</summary>
    private string Stack()
    {
        var seen = new List<string>();
        foreach (var window in _opened)
        {
            // Closing disposes the raw window, so this check drops closed windows while covered
            // ones, hidden but alive, stay and get parentheses.
            if (((ToolkitWindow)window.RawWindow).isDisposed) continue;
            seen.Add(window.Property.IsShowing ? NameOf(window) : "(" + NameOf(window) + ")");
        }
        return string.Join(" ", seen);
    }

    /// <summary>
    /// Each case gives a reason, the steps, the stack left and the whole journal. Opening hides
    /// what an opaque window covers, then raises open, shows the window and ends with a bg event
    /// for the new stack. Closing shows the uncovered window first, then hides and disposes the
    /// closed one, then raises close and bg. With "O1 O2 O3 -O2", O2 is already hidden, so it is
    /// only disposed, and O1 stays hidden because O3 still covers it: "(O1) O3".
    /// </summary>
    [Theory]
    [InlineData("two plain windows both show", "A B",
        "A B", "open:A A.shown bg:clear open:B B.shown bg:clear")]
    [InlineData("an opaque window on an empty stack raises the open event once it shows", "O1",
        "O1", "open:O1 O1.shown bg:open")]
    [InlineData("three opaque windows leave only the top one showing", "O1 O2 O3",
        "(O1) (O2) O3", "open:O1 O1.shown bg:open O1.hidden open:O2 O2.shown bg:open O2.hidden open:O3 O3.shown bg:open")]
    [InlineData("closing the top opaque window shows the one it covered", "O1 O2 O3 -O3",
        "(O1) O2", "open:O1 O1.shown bg:open O1.hidden open:O2 O2.shown bg:open O2.hidden open:O3 O3.shown bg:open O2.shown O3.hidden O3.disposed close:O3 bg:open")]
    [InlineData("closing a covered window shows neither it nor the window the top one still covers", "O1 O2 O3 -O2",
        "(O1) O3", "open:O1 O1.shown bg:open O1.hidden open:O2 O2.shown bg:open O2.hidden open:O3 O3.shown bg:open O2.disposed close:O2 bg:open")]
    [InlineData("the window under a closed covered one shows once the top one closes", "O1 O2 O3 -O2 -O3",
        "O1", "open:O1 O1.shown bg:open O1.hidden open:O2 O2.shown bg:open O2.hidden open:O3 O3.shown bg:open O2.disposed close:O2 bg:open O1.shown O3.hidden O3.disposed close:O3 bg:open")]
    [InlineData("closing an opaque window under a plain one uncovers the window below it", "O1 O2 A -O2",
        "O1 A", "open:O1 O1.shown bg:open O1.hidden open:O2 O2.shown bg:open open:A A.shown bg:open O1.shown O2.hidden O2.disposed close:O2 bg:open")]
    [InlineData("a plain window over an opaque one hides nothing", "O1 A",
        "O1 A", "open:O1 O1.shown bg:open open:A A.shown bg:open")]
    [InlineData("an opaque tip window hides nothing and still counts as opaque", "A OT -OT",
        "A", "open:A A.shown bg:clear open:OT OT.shown bg:open OT.hidden OT.disposed close:OT bg:clear")]
    [InlineData("the same component twice stacks two windows and a close by name takes the upper", "A A -A",
        "A", "open:A A.shown bg:clear open:A A.shown bg:clear A.hidden A.disposed close:A bg:clear")]
    [InlineData("the back key closes the top window", "A B esc",
        "A", "open:A A.shown bg:clear open:B B.shown bg:clear B.hidden B.disposed close:B bg:clear")]
    [InlineData("the back key passes over a window that bans it", "A N esc",
        "N", "open:A A.shown bg:clear open:N N.shown bg:clear A.hidden A.disposed close:A bg:clear")]
    [InlineData("a window that handles the back key itself is only told", "A E esc",
        "A E", "open:A A.shown bg:clear open:E E.shown bg:clear E.esc")]
    [InlineData("the back key on an opaque top window shows the one under it", "A O1 esc",
        "A", "open:A A.shown bg:clear A.hidden open:O1 O1.shown bg:open A.shown O1.hidden O1.disposed close:O1 bg:clear")]
    [InlineData("closing the normal and tip layers takes the tip windows first", "A O1 T allBoth",
        "", "open:A A.shown bg:clear A.hidden open:O1 O1.shown bg:open open:T T.shown bg:open T.hidden T.disposed close:T bg:open A.shown O1.hidden O1.disposed close:O1 bg:clear A.hidden A.disposed close:A bg:clear")]
    [InlineData("closing the normal layer leaves the tip windows", "A T allNormal",
        "T", "open:A A.shown bg:clear open:T T.shown bg:clear A.hidden A.disposed close:A bg:clear")]
    [InlineData("closing the tip layer leaves the normal windows and the popups", "A T pop:P allTip",
        "A", "open:A A.shown bg:clear open:T T.shown bg:clear P.shown T.hidden T.disposed close:T bg:clear")]
    [InlineData("a popup raises no event and leaves the stack alone", "O1 pop:P -P",
        "O1", "open:O1 O1.shown bg:open P.shown P.hidden P.disposed")]
    public void Open_and_close_sequences_keep_the_stack_the_screen_and_the_events_in_order(string because, string steps, string stack, string journal)
    {
        Run(steps);

        Assert.True(stack == Stack(), because + ": the stack is " + Stack());
        // The journal is compared as one string, so an extra, missing or misplaced entry fails the
        // case.
        Assert.Equal(journal, string.Join(" ", Journal));
    }

    [Fact]
    public void An_opened_window_is_named_set_up_full_screen_and_found_by_name_or_url()
    {
        var plain = Open("A");
        // Opened by URL with no name, so the lookup below needs the URL too, with an empty name.
        var byUrl = _manager.Open<StackWindow, ToolkitComponent>("ui://W/B", null);
        var root = ToolkitRoot.Instance;

        Assert.Equal(("W", "A", (string?)null), (plain.Property.PkgName, plain.Property.UIName, plain.Property.URL));
        Assert.Equal("ui://W/B", byUrl.Property.URL);
        Assert.Equal("B", byUrl.Name);
        Assert.True(plain.Property.IsInitiativeShow);
        Assert.False(plain.Property.IsInitiativeHide);
        Assert.True(plain.Property.IsFullScreen);
        var raw = (ToolkitWindow)plain.RawWindow;
        Assert.Equal((root.Width, root.Height), (raw.Width, raw.Height));
        Assert.Equal((int)UILayer.NormalLayer, raw.SortingOrder);
        Assert.Same(plain, _manager.GetUIInfo(Package, "A"));
        Assert.Same(byUrl, _manager.GetUIInfo("ui://W/B", ""));
        Assert.True(_manager.IsShowing(Package, "A"));
        Assert.False(_manager.IsShowing(Package, "Q"));
        // Asking for a window that was never opened gives null and does not throw.
        Assert.Null(_manager.GetUIInfo(Package, "Q"));
        Assert.Equal(1, plain.InitCount);
    }

    [Fact]
    public void A_re_shown_window_is_marked_as_not_initiative_and_a_closed_one_as_initiative_hide()
    {
        var lower = Open("O1");
        var upper = Open("O2");
        // O2 covered this window, which hides it without marking the hide as initiative; that mark
        // is set for a window that is closed, as on O2 below.
        Assert.False(lower.Property.IsInitiativeHide);
        Assert.False(lower.Property.IsShowing);

        _manager.Close<StackWindow>(Package, "O2");

        // Opening had set this mark; being shown again because the cover went away clears it.
        Assert.False(lower.Property.IsInitiativeShow);
        Assert.True(lower.Property.IsShowing);
        Assert.True(upper.Property.IsInitiativeHide);
        Assert.True(((ToolkitWindow)upper.RawWindow).isDisposed);
    }

    [Fact]
    public void Closing_by_name_without_a_match_logs_an_error_and_changes_nothing()
    {
        Open("A");
        Journal.Clear();

        // The name matches but the type does not: A was opened as a StackWindow, which is not an
        // EscWindow, so the typed close finds nothing.
        _manager.Close<EscWindow>(Package, "A");
        _manager.Close(Package, "Q");

        Assert.Empty(Journal);
        Assert.Equal("A", Stack());
        // The info line is written even though the close finds no window.
        Assert.Contains((LogLevel.Info, "UIManager.Close W, A"), LoggedLines);
        Assert.Contains("UIManager.Close<TView> info is null. W, A", LoggedErrors);
        Assert.Contains("UIManager.Close info is null. W, Q", LoggedErrors);
    }

    [Fact]
    public void A_raw_view_of_the_wrong_type_fails_after_the_open_line_and_leaves_the_stack_alone()
    {
        Open("A");
        Journal.Clear();

        // B's content is a plain component, so it cannot be cast to the ToolkitButton that
        // ButtonWindow asks for. The exception reaches the caller before any open event, and A is
        // neither hidden nor told.
        Assert.Throws<InvalidCastException>(() => _manager.Open<ButtonWindow, ToolkitButton>(Package, "B"));

        Assert.Contains((LogLevel.Info, "UIManager.Open W, B"), LoggedLines);
        Assert.Empty(Journal);
        Assert.Null(_manager.GetUIInfo(Package, "B"));
    }

    [Theory]
    [InlineData(UILayer.SceneLayer, false, false)]
    [InlineData(UILayer.MainLayer, false, false)]
    [InlineData(UILayer.NormalLayer, true, true)]
    [InlineData(UILayer.TipLayer, true, true)]
    [InlineData(UILayer.TopLayer, true, true)]
    [InlineData(UILayer.NoWindowLayer, false, true)]
    public void Showing_any_counts_the_normal_tip_and_top_layers_and_the_no_window_layer_when_asked(UILayer layer, bool any, bool anyWithNoWindow)
    {
        var window = Open("A");
        // The layer is changed on a window that is already open, so the answers below follow the
        // property's present value, not the layer it was opened with.
        window.Property.Layer = layer;

        Assert.Equal(any, _manager.IsShowingAny(false));
        Assert.Equal(anyWithNoWindow, _manager.IsShowingAny(true));
        Assert.True(_manager.IsShowing(layer));
        // Asks about a layer the window is not in: the top layer, or the tip layer when the window
        // itself is in the top one.
        Assert.False(_manager.IsShowing(layer == UILayer.TopLayer ? UILayer.TipLayer : UILayer.TopLayer));
        // The window is hidden directly and not closed through the manager; a hidden window no
        // longer counts as showing.
        window.Hide();
        Assert.False(_manager.IsShowing(layer));
        Assert.False(_manager.IsShowingAny(true));
    }

    [Fact]
    public void A_windows_opaque_answer_is_fixed_at_its_first_check()
    {
        var plain = Open("A");
        // Opening A has already made the first check, with the answer "not opaque", so this
        // background comes too late to count.
        plain.RawView.AddChild(new OpaqueBackground());
        Journal.Clear();
        // T lies in the tip layer and covers nothing; opening and closing it only makes the
        // manager look at the stack again, with bg:clear both times.
        Open("T");
        _manager.Close(Package, "T");
        var covering = Open("O1");
        // O1 loses its background after its first check, yet opening P still gives bg:open.
        covering.RawView.RemoveChildren(dispose: true);
        Open("P");

        // A keeps answering "plain" to the checks although it now holds a background, O1 "opaque" although it lost its own.
        Assert.Equal("open:T T.shown bg:clear T.hidden T.disposed close:T bg:clear A.hidden open:O1 O1.shown bg:open open:P P.shown bg:open", string.Join(" ", Journal));
    }

    [Fact]
    public void Popups_are_kept_by_key_shown_again_without_rebuilding_and_hidden_all_at_once()
    {
        var target = Open("A").RawView;
        var p = _manager.ShowPopup<StackWindow, ToolkitComponent>(Package, "P", target, false);
        // The second call finds the popup by its key, package and name, and returns the same
        // window although target and flag differ.
        Assert.Same(p, _manager.ShowPopup<StackWindow, ToolkitComponent>(Package, "P", null, true));
        var custom = _manager.ShowPopup<StackWindow, ToolkitComponent>(Package, "Q", "menu", null, false);
        // With a key of its own, "menu", the key alone decides: asking for P under it gives back
        // the window built with Q's content.
        Assert.Same(custom, _manager.ShowPopup<StackWindow, ToolkitComponent>(Package, "P", "menu", null, false));
        Assert.Equal("Q", custom.Name);
        var modelled = _manager.ShowPopup<ModelWindow, ToolkitComponent, WindowModel>(Package, "B", null, false);
        Assert.Same(modelled, modelled.ViewModel.View);
        Assert.NotSame(modelled, _manager.ShowPopup<ModelWindow, ToolkitComponent, WindowModel>(Package, "E", "other", null, false));
        // P has been shown twice but initialised once, so showing it again reuses the window as it
        // is.
        Assert.Equal(1, p.InitCount);
        Assert.Null(p.Property.PkgName);
        Assert.Equal("A", Stack());

        _manager.HidePopup(Package, "P");
        Assert.False(p.Property.IsShowing);
        Assert.True(custom.Property.IsShowing);
        // Called with a null name this hides the popup kept under the custom key "menu".
        _manager.HidePopup("menu", null);
        Assert.False(custom.Property.IsShowing);
        _manager.ShowPopup<StackWindow, ToolkitComponent>(Package, "P", null, false);
        // With both arguments null every popup is hidden, here P, just shown again, and the one
        // with a view model.
        _manager.HidePopup(null, null);
        Assert.False(p.Property.IsShowing || modelled.Property.IsShowing);

        _manager._Print();
        // Hidden popups stay in the table, so the count is still 4: P, "menu", B and "other".
        Assert.Contains((LogLevel.Info, "UIManager._PrintPopup Popups count: 4"), LoggedLines);
        Assert.Contains((LogLevel.Info, "UIManager._PrintPopup key: W|P"), LoggedLines);
        Assert.Contains((LogLevel.Info, "UIManager._PrintPopup key: menu|"), LoggedLines);
        Assert.Contains((LogLevel.Info, "UIManager._Print W, A, "), LoggedLines);
    }

    [Fact]
    public void A_popup_closed_by_name_leaves_the_table_so_the_next_show_builds_a_new_one_and_dispose_skips_it()
    {
        Open("O1");
        var first = _manager.ShowPopup<StackWindow, ToolkitComponent>(Package, "P", null, false);
        Assert.True(_manager.IsShowing(Package, "P"));

        // Close by name also reaches popups; unlike HidePopup it disposes the window and drops its
        // key.
        _manager.Close(Package, "P");
        Assert.True(((ToolkitWindow)first.RawWindow).isDisposed);
        Assert.Null(_manager.GetUIInfo(Package, "P"));
        // Hiding all popups has to cope with an empty table after the close.
        _manager.HidePopup(null, null);
        var second = _manager.ShowPopup<StackWindow, ToolkitComponent>(Package, "P", null, false);

        Assert.NotSame(first, second);
        Assert.True(second.Property.IsShowing);
        Assert.Equal("O1", Stack());
        Journal.Clear();
        _manager.Dispose();
        // The stack goes before the popups, and P appears once: only the second popup is still in
        // the table.
        Assert.Equal("O1.hidden O1.disposed P.hidden P.disposed", string.Join(" ", Journal));
    }

    [Fact]
    public void Close_all_works_on_the_windows_of_the_call_when_a_listener_closes_and_opens_windows()
    {
        Open("A");
        Open("B");
        Open("N");
        // Runs in the middle of CloseAllNormal, which begins with N at the top. The constructor's
        // subscriber is older and runs first, so close:N is written before anything this listener
        // causes.
        _manager.UiPageClose += closed =>
        {
            // The closes below raise this same event for A and B; without the check each would run
            // the listener again.
            if (NameOf(closed) != "N") return;
            _manager.Close(Package, "A");
            _manager.Close(Package, "B");
            Open("O1");
        };

        _manager.CloseAllNormal();

        // The window opened meanwhile was not there when the call began; the two the listener closed are passed over.
        Assert.Equal("O1", Stack());
        // Only open and close entries are kept, and Skip(3) drops the opening of A, B and N.
        Assert.Equal("close:N close:A close:B open:O1", string.Join(" ", Journal.Where(e => e.StartsWith("open:", StringComparison.Ordinal) || e.StartsWith("close:", StringComparison.Ordinal)).Skip(3)));
    }

    [Fact]
    public void The_escape_event_needs_a_listener_and_blocking_changes_nothing()
    {
        Open("A");
        // Without a subscriber the call must do nothing and not throw.
        _manager.OnEscAction();
        var heard = 0;
        void Listener() => heard++;
        _manager.OnEscInput += Listener;
        _manager.OnEscAction();
        _manager.OnEscInput -= Listener;
        _manager.OnEscAction();
        Assert.Equal(1, heard);
        // OnEscAction only raises the event; closing the top window is left to EscClose.
        Assert.Equal("A", Stack());

        _manager.BlockEscClose = true;
        Assert.True(_manager.BlockEscClose);
        // A closes although BlockEscClose is true: the property keeps its value, but EscClose does
        // not act on it.
        _manager.EscClose();
        Assert.Equal("", Stack());
        // On an empty stack the back key has nothing to close and must not throw.
        _manager.EscClose();
    }

    [Fact]
    public void Open_with_a_view_model_binds_it_before_the_window_initialises()
    {
        var window = _manager.Open<ModelWindow, ToolkitComponent, WindowModel>(Package, "A");

        Assert.Same(window, window.ViewModel.View);
        // Read from inside OnInit, so it proves that the model was bound by then and not merely by
        // the time Open returned.
        Assert.True(window.ModelAtInit);
        Assert.True(window.Property.IsShowing);
    }

    [Fact]
    public void Dispose_disposes_every_window_without_events_and_tolerates_a_second_call()
    {
        Open("A");
        Open("O1");
        _manager.ShowPopup<StackWindow, ToolkitComponent>(Package, "P", null, false);
        Journal.Clear();

        _manager.Dispose();
        _manager.Dispose();

        // Windows go from the top down, then popups. A was already hidden under O1, so it has no
        // "hidden" entry, and it is not shown again when O1 goes. There are no open, close or bg
        // entries, and the second Dispose adds nothing.
        Assert.Equal("O1.hidden O1.disposed A.disposed P.hidden P.disposed", string.Join(" ", Journal));
        Assert.Equal("", Stack());
        Assert.False(_manager.IsShowingAny(true));
    }

    public sealed class WindowModel : IViewModel<ModelWindow>
    {
        public ModelWindow View { get; set; } = null!;

        public void Refresh()
        {
        }
    }

    /// <summary>
    /// Notes during initialisation whether its view model already points back at it, which is the
    /// order that opening with a model has to keep.
    /// </summary>
    public sealed class ModelWindow : StackWindow, IViewWithModel<WindowModel>
    {
        public WindowModel ViewModel { get; set; } = null!;

        public bool ModelAtInit { get; private set; }

        public override void OnInit()
        {
            // A model that is still missing gives false here instead of a null reference error, so
            // a wrong order shows up in the assertion.
            ModelAtInit = ViewModel?.View == this;
            base.OnInit();
        }
    }

    /// <summary>
    /// Asks for a button as its raw view, which the package's plain components are not, so opening
    /// it with one of them fails at the cast. Its moments are empty because the test expects none
    /// of them to matter.
    /// </summary>
    public sealed class ButtonWindow : IWindow, IView, IWindowWithComponent<ToolkitButton>
    {
        public IRawWindow RawWindow { get; set; } = null!;

        public IWindowProperty Property { get; set; } = null!;

        public ToolkitButton RawView { get; set; } = null!;

        public void OnInit() { }

        public void OnShown() { }

        public void OnHide() { }

        public void OnDispose() { }

        public void OnDisposeToPool() { }

        public void RefreshView() { }
    }
}
