/*
 * Supplies SettingUp.SetUp with its inputs in the settings tests; a test sets properties before
 * the call, and can change one before a restart to see whether the rebuilt services pick it up.
 */
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>A start-up strategy with settable switches; counts how often the routine host is asked for.</summary>
internal sealed class TestStrategy : ISettingUpStrategy
{
    public GameObject MainObject { get; set; } = new("Main");

    public bool SimulateAsset { get; set; }

    public bool SimulateBundle { get; set; }

    public bool SimulateHotUpdate { get; set; }

    public bool SimulateWebResources { get; set; }

    public bool EnableHotUpdate { get; set; }

    public bool SimulateHotUpdateRestart { get; set; }

    public int CoroutineQueries { get; private set; }

    public ICoroutineService CoroutineService
    {
        get
        {
            // Counts reads of the property, not services in use: each read also creates a new
            // CoroutineService, so two reads never return the same object.
            CoroutineQueries++;
            return new CoroutineService();
        }
    }

    public ILogService LogService => new LogService();

    public Vector2 DesignResolution { get; set; } = new(1080, 1920);

    public bool LoadDynamicFileFromLocal { get; set; }
}
