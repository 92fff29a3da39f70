/*
 * Checks which JSON values are masked with "***", at which depth and key spelling, and what
 * replaces text that is not JSON.
 */
using QZEngine.Runtime.SDK;

namespace QZEngine.Runtime.Tests.SDK;

public sealed class SdkRedactionTests
{
    /// <summary>
    /// A top-level code such as "20000" stays readable, but a code inside data is masked. Text that
    /// cannot be parsed is reduced to its length.
    /// </summary>
    [Theory]
    [InlineData("""{"code":"20000","event_name":"e","data":{"token":"T1","account_id":"a"}}""", """{"code":"20000","event_name":"e","data":{"token":"***","account_id":"a"}}""")]
    [InlineData("""{"data":{"code":"123456","inner":{"Auth_Token":"x","session_key":"y"}}}""", """{"data":{"code":"***","inner":{"Auth_Token":"***","session_key":"***"}}}""")]
    [InlineData("""{"password":"p","newPwd":"q","list":[{"client_secret":"s"}],"name":"ok"}""", """{"password":"***","newPwd":"***","list":[{"client_secret":"***"}],"name":"ok"}""")]
    [InlineData("not json", "<not JSON, 8 characters>")]
    public void Secret_values_are_masked_and_everything_else_kept(string json, string expected)
        => Assert.Equal(expected, SdkRedaction.Redact(json));
}
