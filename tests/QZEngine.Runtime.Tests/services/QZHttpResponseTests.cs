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
        var response = new QZHttpResponse(null, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("\uFEFF{}", response.RspStr);
    }

    [Fact]
    public void A_response_without_a_body_has_an_empty_text() => Assert.Equal(string.Empty, new QZHttpResponse("x", null).RspStr);

    [Fact]
    public void Equality_compares_the_error_text_and_the_body_array_by_reference()
    {
        var body = "ok"u8.ToArray();
        Assert.Equal(new QZHttpResponse("e", body), new QZHttpResponse("e", body));
        Assert.NotEqual(new QZHttpResponse("e", body), new QZHttpResponse("e", "ok"u8.ToArray()));
        var (error, rsp) = new QZHttpResponse("e", body);
        Assert.Equal("e", error);
        Assert.Same(body, rsp);
    }

    [Fact]
    public void The_text_form_lists_flag_body_error_and_array()
    {
        Assert.Equal("QZHttpResponse { IsError = True, RspStr = ok, Error = bad, Rsp = System.Byte[] }",
            new QZHttpResponse("bad", "ok"u8.ToArray()).ToString());
    }
}
