namespace QZTools.LocalBackend.GameServer;

/// <summary>
/// What the game server knows of the sample game's messages: their names, their ids in id mode, and the
/// protobuf field numbers it reads and writes (the sample game's ".proto" file is the contract).
/// </summary>
public static class SampleProtocol
{
    public const string Package = "qzgame.net.";
    public const string AuthRequest = Package + "AuthRequest";
    public const string AuthResponse = Package + "AuthResponse";
    public const string LoginRequest = Package + "LoginRequest";
    public const string LoginResponse = Package + "LoginResponse";
    public const string ReconnectRequest = Package + "ReconnectRequest";
    public const string ReconnectResponse = Package + "ReconnectResponse";
    public const string HeartBeatRequest = Package + "HeartBeatRequest";
    public const string HeartBeatResponse = Package + "HeartBeatResponse";
    public const string EchoRequest = Package + "EchoRequest";
    public const string EchoResponse = Package + "EchoResponse";
    public const string PushNotice = Package + "PushNotice";

    /// <summary>Message ids of id mode: a request's response has the next id.</summary>
    public static readonly IReadOnlyDictionary<string, uint> Ids = new Dictionary<string, uint>(StringComparer.Ordinal)
    {
        [AuthRequest] = 1,
        [AuthResponse] = 2,
        [LoginRequest] = 3,
        [LoginResponse] = 4,
        [ReconnectRequest] = 5,
        [ReconnectResponse] = 6,
        [HeartBeatRequest] = 7,
        [HeartBeatResponse] = 8,
        [EchoRequest] = 9,
        [EchoResponse] = 10,
        [PushNotice] = 11,
    };

    /// <summary>Field numbers: every response's result code is field 1.</summary>
    public const int CodeField = 1;

    public const int AuthTokenField = 1;
    public const int AuthSessionField = 2;
    public const int LoginPlayerIdField = 2;
    public const int ReconnectSessionField = 1;
    public const int ReconnectLastPacketIdField = 2;
    public const int HeartBeatServerTimeField = 2;
    public const int PushSeqField = 1;
    public const int PushTextField = 2;

    /// <summary>The response name of a request name ("…Request" → "…Response"); other names answer under their own.</summary>
    public static string ResponseName(string requestName) =>
        requestName.EndsWith("Request", StringComparison.Ordinal) ? requestName[..^"Request".Length] + "Response" : requestName;

    /// <summary>The name of an id, or none.</summary>
    public static string? NameOf(uint id)
    {
        foreach (var pair in Ids)
        {
            if (pair.Value == id) return pair.Key;
        }

        return null;
    }
}
