using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Logging;

public sealed class LogRedactionTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("http://127.0.0.1:8080/cdn/a.bin", "http://127.0.0.1:8080/cdn/a.bin")]
    [InlineData("https://user:pa55@cdn.example/a.bin", "https://cdn.example/a.bin")]
    [InlineData("https://user:p@ss@cdn.example:8443/a", "https://cdn.example:8443/a")]
    [InlineData("https://token@cdn.example", "https://cdn.example")]
    [InlineData("https://cdn.example/a?token=abc&v=2", "https://cdn.example/a?token=<redacted>&v=<redacted>")]
    [InlineData("https://cdn.example/a?abc123", "https://cdn.example/a?<redacted>")]
    [InlineData("https://cdn.example/a?&&key=&x", "https://cdn.example/a?key=<redacted>&<redacted>")]
    [InlineData("https://cdn.example/a#access_token=abc", "https://cdn.example/a")]
    [InlineData("https://cdn.example/a?s=1#frag", "https://cdn.example/a?s=<redacted>")]
    [InlineData("https://cdn.example/p@th?x=1", "https://cdn.example/p@th?x=<redacted>")]
    [InlineData("not a url?session=abc", "not a url?session=<redacted>")]
    [InlineData("user@host/a", "user@host/a")]
    public void Urls_lose_user_info_fragment_and_query_values(string? url, string logged)
    {
        Assert.Equal(logged, LogRedaction.Url(url));
    }

    [Theory]
    [InlineData("Authorization", true)]
    [InlineData("proxy-authorization", true)]
    [InlineData("WWW-Authenticate", true)]
    [InlineData("Proxy-Authenticate", true)]
    [InlineData("Cookie", true)]
    [InlineData("Set-Cookie", true)]
    [InlineData("X-Auth-Token", true)]
    [InlineData("X-Api-Key", true)]
    [InlineData("X-Session-Id", true)]
    [InlineData("X-Amz-Security-Token", true)]
    [InlineData("X-Client-Secret", true)]
    [InlineData("Content-Type", false)]
    [InlineData("Content-Length", false)]
    [InlineData("Date", false)]
    [InlineData("ETag", false)]
    [InlineData("", false)]
    public void Credential_headers_are_known_by_name(string name, bool credential)
    {
        Assert.Equal(credential, LogRedaction.IsCredentialHeader(name));
    }

    [Fact]
    public void Headers_keep_their_order_and_hide_only_credential_values()
    {
        var headers = new Dictionary<string, string> { ["Date"] = "today", ["X-Api-Key"] = "k", ["Content-Type"] = "a/b" };

        Assert.Equal("{ Date=today  X-Api-Key=<redacted>  Content-Type=a/b }", LogRedaction.Headers(headers));
        Assert.Equal("null", LogRedaction.Headers(null));
    }
}
