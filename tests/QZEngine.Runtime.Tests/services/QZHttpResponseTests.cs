/*
 * Checks how an HTTP response derives its error flag from the error text and its string from the
 * body bytes.
 */
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Services;

public sealed class QZHttpResponseTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("timeout", true)]
    public void A_response_is_an_error_exactly_when_it_has_an_error_text(string? error, bool isError)
    {
        Assert.Equal(isError, new QZHttpResponse(error, "ok"u8.ToArray()).IsError);
        Assert.Equal(isError, new QZHttpResponse(error, null).IsError);
    }

    [Fact]
    public void The_body_text_keeps_a_leading_byte_order_mark()
    {
        // The bytes EF BB BF must survive decoding as U+FEFF, so text parsed from here can start
        // with that character.
        var response = new QZHttpResponse(null, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("\uFEFF{}", response.RspStr);
    }

    [Fact]
    public void A_response_without_a_body_has_an_empty_text() => Assert.Equal(string.Empty, new QZHttpResponse("x", null).RspStr);
}
