/*
 * Builds views, windows and list items over toolkit components and checks the order in which they
 * are bound, initialised, refreshed and released. The nested views, windows and models write their
 * callbacks into the shared Journal, so a test proves an order by comparing the whole journal. A
 * peer on the raw object links both sides: it exposes the bound view and turns the toolkit's named
 * calls into the view's methods. CreateView leaves initialising to others, while CreateWindow and
 * GetView do it themselves.
 */
using System.Numerics;
using Platform.UI;
using QZEngine.Runtime.UI;

namespace QZEngine.Runtime.Tests.UI.Views;

/// <summary>Views and windows built and bound through the toolkit UI service, their peers and list items.</summary>
public sealed class ViewConstructionTests : UIServiceFixture
{
    public sealed class PlainView : IView, IViewWithComponent<ToolkitComponent>
    {
        public static int Made;

        public PlainView() => Made++;

        public ToolkitComponent RawView { get; set; } = null!;

        /// <summary>
        /// Counts initialisations, which separates CreateView, where it stays 0, from GetView,
        /// where it becomes 1.
        /// </summary>
        public int InitCount { get; private set; }

        public void OnInit() => InitCount++;

        public void OnDispose() => Journal.Add("view.disposed");

        public void OnDisposeToPool() => Journal.Add("view.pooled");

        public void RefreshView() => Journal.Add("view.refresh");
    }

    /// <summary>
    /// A second view type for the same kind of component, needed to ask for a view where another
    /// type is already bound.
    /// </summary>
    public sealed class OtherView : IView, IViewWithComponent<ToolkitComponent>
    {
        public ToolkitComponent RawView { get; set; } = null!;

        public void OnInit() { }

        public void OnDispose() { }

        public void OnDisposeToPool() { }

        public void RefreshView() { }
    }

    public sealed class ModelledView : IView, IViewWithComponent<ToolkitComponent>, IViewWithModel<ViewModel>
    {
        public ToolkitComponent RawView { get; set; } = null!;

        public ViewModel ViewModel { get; set; } = null!;

        public void OnInit() => Journal.Add("view.init");

        public void OnDispose() { }

        public void OnDisposeToPool() { }

        public void RefreshView() { }
    }

    public sealed class ViewModel : IViewModel<ModelledView>
    {
        private ModelledView _view = null!;

        public ModelledView View
        {
            get => _view;
            set
            {
                // Written before the field is set, this entry shows whether the view already had
                // its model when the model received its view.
                Journal.Add("model.view set, view has model: " + (value.ViewModel is not null));
                _view = value;
            }
        }

        public void Refresh() { }
    }

    /// <summary>Records what the window can see of its bindings when it initialises.</summary>
    public sealed class BindingWindow : IWindow, IView, IWindowWithComponent<ToolkitComponent>, IViewWithModel<WindowModel>
    {
        public IRawWindow RawWindow { get; set; } = null!;

        public IWindowProperty Property { get; set; } = null!;

        public ToolkitComponent RawView { get; set; } = null!;

        public WindowModel ViewModel { get; set; } = null!;

        /// <summary>
        /// Each part records one binding as true or false. The conditional accesses let a missing
        /// window or model show up as False instead of throwing inside OnInit.
        /// </summary>
        public void OnInit() => Journal.Add("init: window " + (RawWindow is not null) + ", property " + (Property is not null)
            + ", content " + (RawView is not null) + ", peer " + ReferenceEquals(RawWindow?.RawView, this) + ", model " + ReferenceEquals(ViewModel?.View, this));

        public void OnShown() => Journal.Add("shown");

        public void OnHide() => Journal.Add("hidden");

        public void OnDispose() => Journal.Add("disposed");

        public void OnDisposeToPool() => Journal.Add("pooled");

        public void RefreshView() => Journal.Add("refresh");
    }

    public sealed class WindowModel : IViewModel<BindingWindow>
    {
        public BindingWindow View { get; set; } = null!;

        public void Refresh() { }
    }

    public sealed class CellModel : IViewModel
    {
        public string Text { get; set; } = "";

        public void Refresh() { }
    }

    /// <summary>
    /// The index in the entries tells which cell was refreshed, pooled or disposed. OnInit leaves
    /// it out, since the view is initialised before RefreshView hands it a model and an index.
    /// </summary>
    public sealed class CellView : ListItemViewBase<ToolkitComponent, CellModel>, IView
    {
        public override void OnInit() => Journal.Add("cell.init");

        public override void OnDispose() => Journal.Add("cell.disposed " + Index);

        public override void OnDisposeToPool() => Journal.Add("cell.pooled " + Index);

        public override void RefreshView() => Journal.Add("cell " + Index + " " + ViewModel.Text);
    }

    /// <summary>The toolkit service behind a second face, recording the property requests made of it.</summary>
    private sealed class SecondFace(IUIService inner) : IUIService
    {
        /// <summary>
        /// Stays 0 when a window takes its property from the service in the container instead of
        /// from the face it was created through.
        /// </summary>
        public int PropertiesMade { get; private set; }

        public Vector2 DesignResolution { get => inner.DesignResolution; set => inner.DesignResolution = value; }

        public Vector2 Resolution => inner.Resolution;

        public IRawView? CreateRawView(string pkgName, string componentName) => inner.CreateRawView(pkgName, componentName);

        public IWindowProperty CreateProperty(IRawWindow window)
        {
            PropertiesMade++;
            return inner.CreateProperty(window);
        }

        /// <summary>
        /// The wrapped service belongs to the fixture, so this face leaves it alone.
        /// </summary>
        public void Dispose() { }
    }

    [Fact]
    public void A_view_is_bound_to_its_component_through_a_view_peer_and_not_initialised()
    {
        var view = UI.CreateView<PlainView, ToolkitComponent>(Package, "A")!;

        Assert.Equal("A", view.RawView.PackageItem!.Name);
        // The component's own RawView leads back to the view through the peer, so the link can be
        // followed from both ends.
        Assert.Same(view, view.RawView.RawView);
        Assert.IsType<RawViewPeerForView<PlainView>>(view.RawView.RawViewPeer);
        Assert.Equal(0, view.InitCount);

        var modelled = UI.CreateView<ModelledView, ToolkitComponent, ViewModel>(Package, "A")!;
        Assert.Same(modelled, modelled.ViewModel.View);
        Assert.Same(modelled, modelled.RawView.RawView);
        // The model gets its view first and the view gets its model afterwards, hence False. No
        // "view.init" follows, because CreateView does not initialise.
        Assert.Equal(["model.view set, view has model: False"], Journal);
    }

    [Fact]
    public void A_view_over_a_missing_component_is_logged_and_none()
    {
        // The result is null and the error names package and component. The empty journal shows
        // that no model was given a view either.
        Assert.Null(UI.CreateView<PlainView, ToolkitComponent>(Package, "Nope"));
        Assert.Null(UI.CreateView<ModelledView, ToolkitComponent, ViewModel>(Package, "Gone"));

        Assert.Equal(["CreateView failed W Nope", "CreateView failed W Gone"], LoggedErrors);
        Assert.Empty(Journal);
    }

    [Fact]
    public void A_raw_view_of_the_wrong_type_fails_before_any_view_exists()
    {
        PlainView.Made = 0;
        // Component "A" is not a button, so the cast fails before a view or window is constructed.
        // Both static counters rise in the constructors, and their sum of 0 proves that neither
        // ran.
        Assert.Throws<InvalidCastException>(() => UI.CreateView<ButtonView, ToolkitButton>(Package, "A"));
        Assert.Throws<InvalidCastException>(() => UI.CreateWindow<ButtonWindow, ToolkitWindow, ToolkitButton>(Package, "A"));
        Assert.Equal(0, ButtonView.Made + ButtonWindow.Made);
    }

    [Fact]
    public void A_window_initialises_once_after_every_binding_with_its_peer_on_the_raw_window_and_the_containers_property()
    {
        // The window is requested through the wrapper, while the container still holds the toolkit
        // service; this tells apart the two places a property could come from.
        var face = new SecondFace(UI);

        var window = face.CreateWindow<BindingWindow, ToolkitWindow, ToolkitComponent, WindowModel>(Package, "A");

        // One entry with every part True means that OnInit ran once, after window, property,
        // content, peer and model were in place.
        Assert.Equal(["init: window True, property True, content True, peer True, model True"], Journal);
        var raw = (ToolkitWindow)window.RawWindow;
        Assert.Same(window.RawView, raw.ContentPane);
        Assert.IsType<RawViewPeerForWindow<BindingWindow>>(raw.RawViewPeer);
        // The peer sits on the raw window, not on the content component, so the component itself
        // reports no view.
        Assert.Null(window.RawView.RawView);
        Assert.Same(raw, ((WindowProperty)window.Property).RawWindow);
        Assert.Equal(0, face.PropertiesMade);

        // The toolkit's own moments reach the window through the peer; its "_OnInit" at the first show does not re-initialise.
        raw.Show();
        raw.Hide();
        raw.Show();
        // Disposing a window that is showing hides it first, which is why the journal ends with
        // "hidden" and then "disposed".
        raw.Dispose();
        Assert.Equal(["init: window True, property True, content True, peer True, model True", "shown", "hidden", "shown", "hidden", "disposed"], Journal);
    }

    [Fact]
    public void A_window_over_a_missing_component_has_an_empty_content_pane()
    {
        // Unlike CreateView, which returns null here, CreateWindow still delivers an initialised
        // window that can be shown, with no content. The model part is False because this overload
        // binds no model.
        var window = UI.CreateWindow<BindingWindow, ToolkitWindow, ToolkitComponent>(Package, "Nope");

        Assert.Null(((ToolkitWindow)window.RawWindow).ContentPane);
        Assert.Null(window.RawView);
        Assert.Same(window, window.RawWindow.RawView);
        Assert.Equal(["init: window True, property True, content False, peer True, model False"], Journal);
        Assert.Equal(["CreateWindow empty content W Nope"], LoggedErrors);
        window.RawWindow.Show();
        Assert.True(window.Property.IsShowing);
    }

    [Theory]
    [InlineData("OnShown", "", "shown")]
    [InlineData("OnInit", "", "init")]
    [InlineData("OnHide", "", "hidden")]
    [InlineData("OnDisposeToPool", "pooled", "pooled")]
    [InlineData("OnDispose", "disposed", "disposed")]
    [InlineData("_ctor", "init", "")]
    [InlineData("_OnInit", "", "")]
    [InlineData("ondispose", "", "")]
    [InlineData("OnDispose ", "", "")]
    public void The_peers_run_at_most_one_operation_per_name_and_always_answer_none(string path, string viewRuns, string windowRuns)
    {
        // The expected strings show where the peers differ: "_ctor" initialises a view and
        // "OnInit" a window, and showing and hiding concern windows alone. Names must match
        // exactly, so another case or a trailing space runs nothing.
        var view = new RecordingView();
        var window = new RecordingView();
        var viewPeer = new RawViewPeerForView<RecordingView>(view);
        var windowPeer = new RawViewPeerForWindow<RecordingView>(window);

        Assert.Null(viewPeer.Call(path, [view]));
        Assert.Null(windowPeer.Call(path, []));

        Assert.Equal(viewRuns, string.Join(" ", view.Calls));
        Assert.Equal(windowRuns, string.Join(" ", window.Calls));
        Assert.Same(view, viewPeer.SourceView);
        Assert.Same(window, windowPeer.SourceView);
    }

    [Fact]
    public void Get_view_makes_one_view_per_component_and_refuses_a_component_bound_to_another_type()
    {
        var component = (ToolkitComponent)UI.CreateRawView(Package, "A")!;

        // The first call makes the view, binds it and initialises it; the second finds it on the
        // component and returns it, so the count stays at 1.
        var first = component.GetView<ToolkitComponent, PlainView>()!;
        Assert.Same(first, component.GetView<ToolkitComponent, PlainView>());
        Assert.Equal(1, first.InitCount);
        Assert.Same(component, first.RawView);

        // Asking for another type gives null and logs an error, and the existing binding is kept
        // rather than replaced.
        Assert.Null(component.GetView<ToolkitComponent, OtherView>());
        Assert.Single(LoggedErrors, e => e.StartsWith("RawViewExist ", StringComparison.Ordinal));
        Assert.Same(first, component.RawView);
    }

    [Fact]
    public void List_items_keep_their_view_through_the_pool_and_refresh_with_model_and_index_set()
    {
        // Pool and cache mark have to be in place before the cells are disposed; otherwise
        // disposing the window would destroy them instead of putting them into the package pool.
        var package = ToolkitPackage.GetByName(Package)!;
        package.objectPool = new ToolkitObjectPool();
        package.AddCachedItem("Cell");
        var window = UI.CreateWindow<BindingWindow, ToolkitWindow, ToolkitComponent>(Package, "List");
        var list = (ToolkitList)window.RawView.GetChild("items")!;
        CellModel[] models = [new() { Text = "one" }, new() { Text = "two" }, new() { Text = "three" }];
        // GetView returns the view a recycled cell already has, or makes one for a new cell. The
        // overload taking model and index stores both before the view's own RefreshView reads
        // them.
        list.ItemRenderer = (index, item) => ((ToolkitComponent)item).GetView<ToolkitComponent, CellView>()!.RefreshView(models[index], index);
        // Drops the window's own "init" entry so that the comparison below starts with the first
        // cell.
        Journal.Clear();

        // Going to 2 makes two cells, and going to 1 sends the second back to the list's pool.
        // Going to 3 reuses it and makes one new cell. Every change renders all current items
        // again, so cell 0 appears three times.
        list.NumItems = 2;
        list.NumItems = 1;
        list.NumItems = 3;
        // The window reports its disposal before its cells are pooled, and the cells follow from
        // the last to the first. Clearing the package pool afterwards is what finally disposes
        // their views.
        window.RawWindow.Dispose();
        package.objectPool.Clear();

        // The item taken back from the list's pool keeps its view (no second init); the package pool's return and
        // clearing reach the views as "OnDisposeToPool" and "OnDispose", after the window's own "OnDispose".
        Assert.Equal(
            "cell.init cell 0 one cell.init cell 1 two "
            + "cell 0 one "
            + "cell 0 one cell 1 two cell.init cell 2 three "
            + "disposed cell.pooled 2 cell.pooled 1 cell.pooled 0 cell.disposed 2 cell.disposed 1 cell.disposed 0",
            string.Join(" ", Journal));
    }

    /// <summary>
    /// Implements both interfaces so that one type can stand behind the view peer and the window
    /// peer. Each instance keeps its own call list instead of using the journal, which lets the
    /// test compare the two peers separately.
    /// </summary>
    private sealed class RecordingView : IView, IWindow
    {
        public List<string> Calls { get; } = new();

        public IRawWindow RawWindow { get; set; } = null!;

        public IWindowProperty Property { get; set; } = null!;

        public void OnInit() => Calls.Add("init");

        public void OnDispose() => Calls.Add("disposed");

        public void OnDisposeToPool() => Calls.Add("pooled");

        public void RefreshView() => Calls.Add("refresh");

        public void OnShown() => Calls.Add("shown");

        public void OnHide() => Calls.Add("hidden");
    }

    public sealed class ButtonView : IView, IViewWithComponent<ToolkitButton>
    {
        /// <summary>
        /// Counts constructions; the wrong-type test expects it to stay 0.
        /// </summary>
        public static int Made;

        public ButtonView() => Made++;

        public ToolkitButton RawView { get; set; } = null!;

        public void OnInit() { }

        public void OnDispose() { }

        public void OnDisposeToPool() { }

        public void RefreshView() { }
    }

    /// <summary>
    /// The window counterpart of ButtonView: it asks for a button as content, so creating it over a
    /// plain component has to fail at the cast.
    /// </summary>
    public sealed class ButtonWindow : IWindow, IView, IWindowWithComponent<ToolkitButton>
    {
        public static int Made;

        public ButtonWindow() => Made++;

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
