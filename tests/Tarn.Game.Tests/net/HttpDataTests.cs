/*
 * Checks the request description and the error text without any network. The cases cover how
 * parameters become a query string or a JSON body, how the method is normalised, and how repeated
 * CheckRetryUrl calls walk through the candidate URLs. The expected strings are exact, so a change
 * in escaping, order or punctuation fails here.
 */
using TarnCore;

namespace Tarn.Game.Tests.net;

public sealed class HttpDataTests
{
    /// <summary>
    /// Even unreserved characters such as "a" and "-" are escaped, and "é" gives two groups because
    /// it is the two bytes C3 A9 in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("A", "%41")]
    [InlineData("é", "%c3%a9")]
    [InlineData("\n", "%0a")]
    [InlineData("a-Z_9", "%61%2d%5a%5f%39")]
    [InlineData("", "")]
    public void UrlEncode_writes_every_utf8_byte_as_lowercase_hex(string value, string encoded) =>
        Assert.Equal(encoded, HttpData.UrlEncode(value));

    [Fact]
    public void Get_parameters_build_the_query_with_encoded_values_and_plain_keys()
    {
        var data = new HttpData("http://h/x");
        data.AddGetData("a", "x y");
        data.AddGetData("b", "1");
        Assert.Equal("?a=%78%20%79&b=%31", data.GetSB());
    }

    [Fact]
    public void Post_parameters_keep_first_insertion_order_and_a_repeated_key_replaces_in_place()
    {
        var data = new HttpData("http://h/x");
        Assert.Equal("", data.body);
        data.AddPostData("action", "9");
        data.AddPostData("game_key", "208_306_4_2");
        // The new value "10" takes the place of "9" at the front; the key does not move behind
        // game_key.
        data.AddPostData("action", "10");
        data.AddPostData("name", "李");
        Assert.Equal("{\"action\":\"10\",\"game_key\":\"208_306_4_2\",\"name\":\"李\"}", data.body);
    }

    [Fact]
    public void Method_is_stored_upper_cased_and_only_POST_is_a_post()
    {
        var data = new HttpData("http://h/x");
        Assert.Null(data.method);
        Assert.False(data.IsPost);
        data.method = "post";
        Assert.Equal("POST", data.method);
        Assert.True(data.IsPost);
        data.method = "get";
        Assert.False(data.IsPost);
    }

    /// <summary>
    /// With 1 retry and 2 URLs the current URL runs u0, u0, u1, u1 while the answers are true,
    /// true, true; the fourth call answers false and stays on u1.
    /// </summary>
    [Theory]
    [InlineData(2, 1, new[] { true, true, false })]
    [InlineData(0, 2, new[] { true, false })]
    [InlineData(1, 2, new[] { true, true, true, false })]
    public void CheckRetryUrl_retries_each_url_then_moves_on_and_finally_stops(int retries, int urls, bool[] answers)
    {
        var data = new HttpData("u0");
        for (var i = 1; i < urls; i++) data.AddCandidateUrl("u" + i);
        data.retryCount = retries;
        var seen = new List<string> { data.GetCurUrl() };
        var got = new List<bool>();
        foreach (var _ in answers)
        {
            got.Add(data.CheckRetryUrl());
            seen.Add(data.GetCurUrl());
        }
        Assert.Equal(answers, got);
        // Every URL is tried retries + 1 times; a spent request stays on the last URL.
        var expected = Enumerable.Range(0, urls).SelectMany(u => Enumerable.Repeat("u" + u, retries + 1)).Append("u" + (urls - 1));
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Error_text_has_its_fixed_form()
    {
        // A null Description prints as nothing, whereas a new Error starts with an empty string.
        var error = new Error { Domain = ErrorDomain.Http, Code = ErrorHttpCode.HttpTimeout, NativeCode = 408, Description = null };
        Assert.Equal("[Domain: -1000 NativeCode: 408 Code: -1001 Description: ]", error.ToString());
        Assert.Equal("", new Error().Description);
    }
}
