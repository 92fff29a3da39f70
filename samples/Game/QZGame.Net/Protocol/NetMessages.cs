using QZEngine.Runtime.Net;

namespace QZGame.Net.Protocol;

// The generated messages take the network layer's message base; their generated ToString (JSON) stands in for
// the reflection dump.
public sealed partial class AuthRequest : NetMessage;

public sealed partial class AuthResponse : NetMessage;

public sealed partial class LoginRequest : NetMessage;

public sealed partial class LoginResponse : NetMessage;

public sealed partial class ReconnectRequest : NetMessage;

public sealed partial class ReconnectResponse : NetMessage;

public sealed partial class HeartBeatRequest : NetMessage;

public sealed partial class HeartBeatResponse : NetMessage;

public sealed partial class EchoRequest : NetMessage;

public sealed partial class EchoResponse : NetMessage;

[PooledNetMessageAutoCached]
public sealed partial class PushNotice : NetMessage;
