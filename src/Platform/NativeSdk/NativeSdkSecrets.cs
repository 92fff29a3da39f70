using System.Text;
using Platform.Android;

namespace Platform.NativeSdk;

/// <summary>
/// The secret-bearing arguments of the native SDK's activity methods (data-SDK and chat keys, passwords,
/// e-mail codes, tokens), and the printed form of a journaled call with those arguments masked. The journal
/// in memory keeps the raw values; only printed text is masked.
/// </summary>
public static class NativeSdkSecrets
{
    public const string Mask = "***";

    /// <summary>The zero-based indexes of the masked arguments of a method, or an empty span.</summary>
    public static ReadOnlySpan<int> MaskedArguments(string method) => method switch
    {
        "initDataSdk" => [1, 2, 3],
        "initConfig" => [1, 2],
        "bindEmail" => [2, 3],
        "requestEmailLogin" => [1],
        "requestUpdatePwd" => [0, 1],
        "unBindEmail" => [0],
        "verifyEmailCode" => [1],
        _ => [],
    };

    /// <summary>"method(arg, ...)" with texts quoted, other values as they print, and the secret arguments masked.</summary>
    public static string Format(AndroidCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var masked = MaskedArguments(call.Method);
        var text = new StringBuilder(call.Method).Append('(');
        for (var i = 0; i < call.Arguments.Count; i++)
        {
            if (i > 0) text.Append(", ");
            if (masked.Contains(i)) text.Append(Mask);
            else if (call.Arguments[i] is string s) text.Append('"').Append(s).Append('"');
            else if (call.Arguments[i] is bool b) text.Append(b ? "true" : "false");
            else text.Append(call.Arguments[i]?.ToString() ?? "null");
        }
        return text.Append(')').ToString();
    }
}
