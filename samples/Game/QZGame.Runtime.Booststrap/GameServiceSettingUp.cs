using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils.CueNumber;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The game root's set-up, found by name when the game is entered: it adds the game's own services and, once
/// the root is built, fills the "Game" module service with them (and only them: the inherited engine modules
/// are driven by "Engine") and runs their awake and start passes. The entry then calls their enter pass.
/// </summary>
public sealed class GameServiceSettingUp : IServicesConfigureSetting
{
    /// <summary>The key of the game's module service.</summary>
    public const string GameModuleKey = "Game";

    private readonly IServiceCollection _own = new ServiceCollection();

    public void Config(IServiceCollection collection)
    {
        var before = collection.Count;
        collection.AddSingleton<SampleCatalog>();
        collection.AddScoped<SampleFirstWindow>();
        collection.AddScoped<SampleWorldView>();
        collection.AddSingleton<CueNumberManager>();
        collection.AddScoped<SampleNews>();
        collection.AddScoped<SampleEvents>();
        collection.AddScoped<SampleConfig>();
        collection.AddScoped<SampleOnline>();
        collection.AddScoped<SampleRedDot>();
        collection.AddScoped<SampleNotifications>();
        collection.AddScoped<SampleGestures>();
        collection.AddScoped<SampleAudio>();
        for (var i = before; i < collection.Count; i++) _own.Add(collection[i]);
    }

    public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
    {
        var game = provider.GetRequiredKeyedService<IGameModuleService>(GameModuleKey);
        game.CollectGameModules(_own, provider, null);
        game.GameAwake();
        game.GameStart();
    }
}
