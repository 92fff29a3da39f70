using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZGame.Runtime.ActionReporter.ActionDatabase;

namespace ActionStoreWriter;

/// <summary>
/// ActionStoreWriter STORE: loads the store, then forever adds the next action and writes the store, printing
/// "wrote N" after each write that succeeded (N actions in the file).
/// </summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: ActionStoreWriter STORE");
            return 2;
        }

        QZServices.SetUpBaseService(new PoolSetting());
        var adapter = new BinaryListDBAdapter<StoredAction>(args[0]);
        var next = (await adapter.TryDeserialize())?.Count() ?? 0;
        var store = new MemoryActionDatabase<StoredAction>(adapter);
        await store.Connect();
        while (true)
        {
            store.SavePlayerAction(StoredAction.Of(next++));
            if (await store.Disconnect())
            {
                Console.Out.WriteLine("wrote " + next);
                Console.Out.Flush();
            }
        }
    }

    private sealed class PoolSetting : IServicesConfigureSetting
    {
        public void Config(IServiceCollection collection) => collection.AddSingleton<IReferencePoolService, ReferencePoolService>();

        public void AfterConfig(IServiceCollection collection, IKeyedServiceProvider provider)
        {
        }
    }
}
