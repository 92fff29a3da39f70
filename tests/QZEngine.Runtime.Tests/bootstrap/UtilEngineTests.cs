/*
 * Exercises the static Util helpers against a fresh engine scene, comparing each answer with the
 * engine state it wraps. Objects come from the fixture's Make, and Frame advances the engine where
 * an effect, such as destruction or fed input, shows only after a tick. The render throttle
 * switches are static, so they are reset before and after each test.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.Tests.Utils.Common;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>Player data, device facts, scene, input, render-throttle and memory wrappers over a fresh engine.</summary>
public sealed class UtilEngineTests : SceneFixture
{
    /// <summary>
    /// An empty component that no engine code adds, so any instance found was put there by the test
    /// or by Util.Add.
    /// </summary>
    private sealed class Marker : global::Platform.Engine.Behaviour;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one and clears
    /// switches left set by code outside this class.
    /// </summary>
    public UtilEngineTests() => IntervalPerf.ResetSwitchesForTests();

    public override void Dispose()
    {
        // Resetting before the base teardown keeps the interval of 3 and the disabled flags from
        // reaching later tests.
        IntervalPerf.ResetSwitchesForTests();
        base.Dispose();
    }

    [Fact]
    public void Player_data_is_stored_saved_and_cleaned()
    {
        // A key that was never stored reads as an empty string, not null, and a deleted key below
        // gives the same answer.
        Assert.Equal("", Util.GetPlayerData("name"));
        Util.SetPlayerData("name", "玩家");
        Util.SetPlayerData("other", "x");
        Assert.Equal("玩家", Util.GetPlayerData("name"));
        // Reading the file shows that the setter also saves; the in-memory value alone would not
        // prove it.
        Assert.True(File.Exists(PlayerPrefs.FilePath));
        Assert.Contains("\"name\"", File.ReadAllText(PlayerPrefs.FilePath), StringComparison.Ordinal);

        Util.DeletePlayerData("name");
        Assert.Equal("", Util.GetPlayerData("name"));
        Util.CleanPlayerData();
        Assert.Equal("", Util.GetPlayerData("other"));
        // CleanPlayerData has to reach the file too, or the key would come back on the next load.
        Assert.DoesNotContain("\"other\"", File.ReadAllText(PlayerPrefs.FilePath), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "ANDROID", "Android")]
    [InlineData(RuntimePlatform.IOS, "IPHONE", "IOS")]
    [InlineData(RuntimePlatform.WindowsPlayer, "WINDOWS", "WindowsPlayer")]
    [InlineData(RuntimePlatform.WindowsEditor, Util.WindowsEditorPlatformText, "WindowsEditor")]
    [InlineData(RuntimePlatform.MacPlayer, "", "MacPlayer")]
    public void Platform_texts_follow_the_running_platform(RuntimePlatform platform, string playform, string os)
    {
        // The profile must be set before the Util calls, since their texts follow the configured
        // platform. MacPlayer is the case with no play platform text: it gives an empty string but
        // still has an OS name.
        Application.Configure(PlatformProfile.For(platform, Path.Combine(Root, "install"), Path.Combine(Root, "data")));

        Assert.Equal(playform, Util.GetPlayformStr());
        Assert.Equal(os, Util.GetDeviceOS());
        Assert.True(Util.IsAndroid());
        Assert.False(Util.IsEditor() || Util.IsWin() || Util.IsIos());
    }

    [Fact]
    public void Device_facts_come_from_the_engine()
    {
        Assert.Equal(SystemInfo.DeviceUniqueIdentifier, Util.GetUdid());
        Assert.Equal(SystemInfo.DeviceUniqueIdentifier, Util.GetDeviceId());
        Assert.Equal(SystemInfo.DeviceModel, Util.GetDevice());
        // The memory size is compared as culture-invariant text, so the test does not depend on
        // the machine's number format.
        Assert.Equal(SystemInfo.SystemMemorySize.ToString(System.Globalization.CultureInfo.InvariantCulture), Util.GetDeviceMemory());
        Assert.Equal(Application.PersistentDataPath, Util.GetPlatformUrl());
        Assert.Equal(Application.SystemLanguage, Util.GetLocalLanguage());
        Assert.Equal("", Util.ModeInfo());
        Assert.False(string.IsNullOrEmpty(Util.GetCountry()));
    }

    [Fact]
    public void GetLocalIP_answers_an_address_of_the_asked_family()
    {
        var v4 = Util.GetLocalIP(0);
        Assert.NotNull(v4);
        // An empty answer is accepted, as a machine may have no address of this family; only a
        // non-empty one is parsed and checked.
        if (v4.Length > 0) Assert.Equal(AddressFamily.InterNetwork, IPAddress.Parse(v4).AddressFamily);

        var v6 = Util.GetLocalIP(1);
        // Two kinds of "none" are told apart: null when the system does not support IPv6, and
        // empty when it does but no address was found.
        if (!Socket.OSSupportsIPv6) Assert.Null(v6);
        else if (v6!.Length > 0) Assert.Equal(AddressFamily.InterNetworkV6, IPAddress.Parse(v6).AddressFamily);
    }

    [Fact]
    public void Add_replaces_the_existing_component_at_the_end_of_the_frame()
    {
        var go = Make("hero");
        var first = go.AddComponent<Marker>();

        var added = Util.Add<Marker>(go);
        // The old component is destroyed only at the end of the frame, so without this tick
        // GetComponents could still return both.
        Frame();

        Assert.NotNull(added);
        Assert.True(first.IsDestroyed);
        Assert.Same(added, Assert.Single(go.GetComponents<Marker>()));
        // The cast picks the GameObject overload, which answers null for null instead of throwing.
        Assert.Null(Util.Add<Marker>((GameObject?)null));
        Assert.NotNull(Util.Add<Marker>(go.Transform));
    }

    [Fact]
    public void Get_finds_a_component_on_a_child_path()
    {
        var root = Make("root");
        var arm = Make("arm", Make("body", root));
        var marker = arm.AddComponent<Marker>();

        Assert.Same(marker, Util.Get<Marker>(root.Transform, "body/arm"));
        Assert.Same(marker, Util.Get<Marker>(root, "body/arm"));
        // The cast selects the Component overload. It finds the same marker, but for a missing
        // path it throws ArgumentException, where the GameObject overload returns null.
        Assert.Same(marker, Util.Get<Marker>((Component)root.Transform, "body/arm"));
        Assert.Null(Util.Get<Marker>(root, "body/leg"));
        Assert.Null(Util.Get<Marker>((GameObject?)null, "body"));
        Assert.Throws<ArgumentException>(() => Util.Get<Marker>((Component)root.Transform, "body/leg"));
    }

    [Fact]
    public void Child_and_Peer_find_by_path()
    {
        var root = Make("root");
        var a = Make("a", root);
        var b = Make("b", root);

        Assert.Same(b, Util.Child(root, "b"));
        Assert.Same(b, Util.Peer(a, "b"));
        Assert.Same(b.Transform, Util.Peer(a.Transform, "b"));
        // The root has no parent and so no siblings; Peer answers null and does not fall back to
        // its own child "a".
        Assert.Null(Util.Peer(root, "a"));
        Assert.Null(Util.Child(root.Transform, "c"));
    }

    [Fact]
    public void ClearChild_destroys_every_child_and_SetObjLayer_reaches_inactive_descendants()
    {
        var root = Make("root");
        // The inactive object sits between root and deep, so the layer reaches deep only if the
        // walk goes through inactive objects.
        var hidden = Make("hidden", root, active: false);
        var deep = Make("deep", hidden);

        Util.SetObjLayer(root, 5);
        Assert.Equal([5, 5, 5], new[] { root.Layer, hidden.Layer, deep.Layer });

        Make("other", root);
        Util.ClearChild(root.Transform);
        // A null transform must be accepted without an exception.
        Util.ClearChild(null);
        // Destruction takes effect with the frame, so the child count is read only after it. The
        // grandchild deep goes with its parent.
        Frame();

        Assert.Equal(0, root.Transform.ChildCount);
        Assert.True(deep.IsDestroyed);
    }

    [Fact]
    public void GetNewMat_copies_a_material_that_then_changes_alone()
    {
        var source = new Material("Unlit/Fog");
        source.SetFloat("_fogInit", 1f);

        var copy = Util.GetNewMat(source);
        copy.SetFloat("_fogInit", 0f);

        Assert.NotSame(source, copy);
        Assert.Equal("Unlit/Fog", copy.ShaderName);
        // The source keeps 1 after the copy was set to 0, so the two share no property values.
        Assert.Equal(1f, source.GetFloat("_fogInit"));
    }

    [Fact]
    public void SpriteCreate_cuts_the_rectangle_with_the_pivot()
    {
        // The pixel array needs four bytes for each of the 64 by 32 pixels, 8192 in all.
        var texture = new global::Platform.Assets.Texture2D("atlas", 64, 32, new byte[64 * 32 * 4]);

        var sprite = Util.SpriteCreate(texture, 8, 4, 16, 12, 0.5f, 0f);

        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new System.Drawing.RectangleF(8, 4, 16, 12), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
    }

    [Fact]
    public void RaycastLine_gives_the_hit_or_the_empty_record()
    {
        var wall = Make("wall");
        wall.Transform.Position = new Vector3(0, 0, 100);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 2);

        // The first three numbers are the origin and the last three a direction, not an end point:
        // (0, 0, 1) still reaches a wall 100 units away.
        var hit = Util.RaycastLine(0, 0, 0, 0, 0, 1);
        var miss = Util.RaycastLine(0, 0, 0, 0, 1, 0);

        Assert.Same(wall.Transform, hit.Transform);
        // The box is 2 deep and centred at z 100, so its near face lies at 99.
        Assert.Equal(99f, hit.Distance, 4);
        Assert.Equal(default, miss);
    }

    [Fact]
    public void Input_and_render_throttle_switches()
    {
        Util.SetMultiTouchEnabled(false);
        Assert.False(Input.MultiTouchEnabled);

        Input.FeedMouse(Vector2.Zero, false, false, false, 2.5f);
        // Fed mouse movement becomes readable as a delta only once a frame has run.
        Frame();
        Assert.Equal(2.5f, Util.GetMouseDeltaY());

        Util.SetRenderFrameInterval(3);
        Util.SenRenderFrameEnabled(false);
        Util.SetRenderFrameGlobalEnabled(false);
        Assert.Equal(3, IntervalPerf.RenderFrameInterval);
        Assert.False(IntervalPerf.RenderFrameIntervalEnabled);
        Assert.False(IntervalPerf.RenderFrameIntervalGlobalEnabled);
    }

    [Fact]
    public void Memory_helpers_log_their_duration_and_report_bytes()
    {
        Util.ManagedGc();
        Util.ResourcesUnloadUnusedAssets();

        var lines = Messages.Where(m => m.Type == LogType.Log).Select(m => m.Message).ToList();
        Assert.Contains(lines, l => l.StartsWith("MonoGc! use ", StringComparison.Ordinal) && l.EndsWith(" ms", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("ResourcesUnloadUnusedAssets! use ", StringComparison.Ordinal) && l.EndsWith(" ms", StringComparison.Ordinal));

        Assert.True(Util.GetManagedUsedSize() > 0);
        // The two sizes come from separate readings and memory use can shift between them, so the
        // heap is compared with only half the used size.
        Assert.True(Util.GetManagedHeapSize() >= Util.GetManagedUsedSize() / 2);
        Assert.True(Util.GetTotalReservedMemory() > 0);
        Assert.True(Util.GetTotalAllocatedMemory() > 0);
        Assert.True(Util.GetUsedHeapMemory() > 0);
        Assert.Equal(0d, Util.GetAllocatedMemoryForGraphicsDriver());
        // The graphics figure is whatever was last assigned here: 0 before, 4096 after.
        MemoryProfiler.GraphicsDriverBytes = 4096;
        Assert.Equal(4096d, Util.GetAllocatedMemoryForGraphicsDriver());
        Assert.True(Util.GetManagedTotalMemory() > 0);
    }
}
