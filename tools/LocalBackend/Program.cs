/*
 * Runs the local backend from the command line: options are parsed and checked first, then the
 * HTTP host starts, then the game server if a port was given for it. After printing the addresses,
 * the process waits on one task that the signal handlers complete, and the nested await using
 * blocks dispose the game server before the host. The exit code is 0 after a normal stop or the
 * help text, 1 for a missing CDN folder or a port in use, and 2 for bad arguments.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace QZTools.LocalBackend;

internal static class Program
{
    private const string Usage =
        """
        Usage: LocalBackend [options]
          --port N       port of the gate and the CDN on 127.0.0.1 (default 18080; 0 takes a free one)
          --cdn DIR      folder served as the CDN under /cdn (default: no CDN); it must exist
          --game-port N  port of the game server (default: no game server; 0 takes a free one)
          --help         print this text
        Stops on Ctrl+C or SIGTERM.
        """;

    private static async Task<int> Main(string[] args)
    {
        var options = new LocalBackendOptions { Port = LocalBackendOptions.DefaultPort };
        int? gamePort = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument, which fails the guards below and leads to
            // the default case.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.Out.WriteLine(Usage);
                    return 0;
                // NumberStyles.None admits digits only, so a sign never parses and only the upper
                // bound needs a check. "--port 70000" parses but fails the guard, so it ends in
                // the default case with exit code 2.
                case "--port" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535:
                    options.Port = port;
                    // Skips the value just consumed, which would otherwise be read as an option in
                    // the next round.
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
                    Console.Error.WriteLine("LocalBackend: unknown or incomplete option " + args[i]);
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (options.CdnRoot is { } cdn && !Directory.Exists(cdn))
        {
            Console.Error.WriteLine("LocalBackend: the CDN folder " + Path.GetFullPath(cdn) + " does not exist");
            return 1;
        }

        // Without this flag, TrySetResult could run the rest of Main, disposal included, inline on
        // the signal handler's thread.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        LocalBackendHost host;
        try
        {
            // On failure StartAsync disposes the half-started host itself, so the catch has
            // nothing to release.
            host = await LocalBackendHost.StartAsync(options);
        }
        catch (IOException e) when (IsAddressInUse(e))
        {
            Console.Error.WriteLine("LocalBackend: port " + options.Port.ToString(CultureInfo.InvariantCulture) +
                                    " on 127.0.0.1 is already in use; choose another with --port (0 takes a free one)");
            return 1;
        }
        await using (host)
        {
            GameServer.GameServer? gameServer;
            try
            {
                gameServer = gamePort is { } p ? GameServer.GameServer.Start(p) : null;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                Console.Error.WriteLine("LocalBackend: game port " + gamePort!.Value.ToString(CultureInfo.InvariantCulture) +
                                        " on 127.0.0.1 is already in use; choose another with --game-port (0 takes a free one)");
                return 1;
            }
            // The executable records nothing: frames are echoed without being kept.
            if (gameServer is not null)
            {
                gameServer.RecordFrames = false;
                gameServer.PushNoticeAfterEcho(1, LocalBackendOptions.SamplePushText);
            }
            await using (gameServer)
            {
                // Printed only once both servers are up, because a requested port of 0 is replaced
                // by the real number at start.
                Console.WriteLine("LocalBackend on " + host.BaseUrl + ", gate at " + host.BaseUrl + (host.Cdn is null ? string.Empty : ", CDN at " + host.CdnUrl) +
                                  (gameServer is null ? string.Empty : ", game server at " + GameServer.GameServer.Host + ":" + gameServer.Port));
                await stop.Task;
            }
        }
        return 0;

        void Stop(PosixSignalContext context)
        {
            // Suppresses the default termination so that Main can resume and dispose the servers.
            context.Cancel = true;
            // The Try form tolerates a repeated signal, where SetResult would throw on the second.
            stop.TrySetResult();
        }
    }

    /// <summary>
    /// Walks the inner exceptions because the bind error can arrive wrapped in the IOException that
    /// Main catches.
    /// </summary>
    private static bool IsAddressInUse(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }) return true;
            if (inner.GetType().Name == "AddressInUseException") return true;
        }
        return false;
    }
}
