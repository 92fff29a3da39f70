using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Services;

namespace QZGame.Runtime.TestModule;

/// <summary>The module's game root set-up: registers <see cref="TestGameService"/> and counts its calls.</summary>
public sealed class GameServiceSettingUp : IServicesConfigureSetting
{
    /// <summary>How often <see cref="Config"/> ran in this copy of the module.</summary>
    public static int ConfigCalls { get; set; }

    /// <summary>How often <see cref="AfterConfig"/> ran in this copy of the module.</summary>
    public static int AfterConfigCalls { get; set; }

    public void Config(IServiceCollection collection)
    {
        ConfigCalls++;
        collection.AddSingleton<TestGameService>();
    }

    public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
    {
        AfterConfigCalls++;
        provider.GetRequiredService<TestGameService>();
    }
}
