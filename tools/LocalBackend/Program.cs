using System.Globalization;

namespace QZTools.LocalBackend;

internal static class Program
{
    private const string Usage = "usage: LocalBackend [--port N (default 18080, 0 for a free one)] [--cdn DIR] [--game-port N]";

    private static async Task<int> Main(string[] args)
    {
        var options = new LocalBackendOptions { Port = LocalBackendOptions.DefaultPort };
        int? gamePort = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535:
                    options.Port = port;
                    i++;
                    break;
                case "--game-port" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var game) && game <= 65535:
                    gamePort = game;
                    i++;
                    break;
                case "--cdn" when value is not null:
                    options.CdnRoot = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        await using var host = await LocalBackendHost.StartAsync(options);
        await using var gameServer = gamePort is { } p ? GameServer.GameServer.Start(p) : null;
        if (gameServer is not null) gameServer.RecordFrames = false;
        Console.WriteLine("LocalBackend on " + host.BaseUrl + ", gate at " + host.BaseUrl + (host.Cdn is null ? string.Empty : ", CDN at " + host.CdnUrl) +
                          (gameServer is null ? string.Empty : ", game server at " + GameServer.GameServer.Host + ":" + gameServer.Port));
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        await stop.Task;
        return 0;
    }
}
