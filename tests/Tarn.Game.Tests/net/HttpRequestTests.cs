/*
 * Runs HTTPRequest against a real loopback server while the test steps the engine by hand. Send
 * starts a request and records each reply with its thread; Complete also pumps frames until the
 * reply arrives and insists that it is the only one. The network works in real time, but replies
 * reach the callback only during a frame step, and the watchdog counts virtual time. Each test
 * sets the server's handler before it sends, then compares the reply, the hits per path and
 * sometimes the log.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Http;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.net;

public sealed class HttpRequestTests : IAsyncLifetime
{
    // One virtual millisecond per frame keeps the watchdog close to the real time the server takes.
    private readonly EngineHost _host = new() { FrameDelta = 0.001 };
    private LoopbackHttpServer _server;
    private readonly List<HTTPResponse> _responses = new();
    private readonly List<int> _callbackThreads = new();

    public async Task InitializeAsync()
    {
        // Touched before a request starts, so the manager that carries results to the main thread
        // is already in the world.
        _ = InstanceManager.Loom;
        _server = await LoopbackHttpServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _host.Dispose();
    }

    /// <summary>
    /// The default time-out of 60000 ms equals 60000 frames here. Pump sleeps at least 1 ms per
    /// frame and gives up after 20 s, so it cannot reach that many, and the watchdog stays out of
    /// tests that do not ask for it.
    /// </summary>
    private HttpData Data(string path, string method = "GET", int timeout = 60000)
    {
        var data = new HttpData(_server.BaseUrl + path) { timeout = timeout };
        data.method = method;
        return data;
    }

    private HTTPRequest Send(HttpData data)
    {
        var request = new HTTPRequest(data, r =>
        {
            _responses.Add(r);
            // Recorded so that a test can prove the callback ran on the world's main thread and
            // not on a network thread.
            _callbackThreads.Add(Environment.CurrentManagedThreadId);
        });
        request.Start();
        return request;
    }

    /// <summary>Steps frames while the real network works, until the condition holds.</summary>
    private void Pump(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The limit is real time, not frame time, because a stuck request may still let frames
            // go by.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the request did not finish");
            _host.Step();
            Thread.Sleep(1);
        }
    }

    private HTTPResponse Complete(HttpData data)
    {
        Send(data);
        Pump(() => _responses.Count > 0);
        return Assert.Single(_responses);
    }

    [Fact]
    public void A_get_sends_the_encoded_query_and_returns_the_body_on_the_main_thread()
    {
        string query = null;
        _server.Handler = ctx =>
        {
            // The raw target is read because the parsed path and query would already be decoded
            // and would hide how the client escaped them.
            query = ctx.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestFeature>()!.RawTarget;
            return ctx.Response.WriteAsync("héllo");
        };
        var data = Data("/get");
        data.AddGetData("a", "x y");
        data.AddGetData("b", "1");

        var response = Complete(data);

        // Each character of a value is escaped, even those that need no escaping: x is %78, the
        // space %20, y %79 and 1 %31.
        Assert.Equal("/get?a=%78%20%79&b=%31", query);
        Assert.Equal("héllo", response.GetResponseText());
        Assert.True(string.IsNullOrEmpty(response.Error));
        // The reply names the address without the query that was added to it.
        Assert.Equal(_server.BaseUrl + "/get", response.Url);
        Assert.Equal(_host.World.MainThreadId, Assert.Single(_callbackThreads));
    }

    [Theory]
    // Body bytes, whether the server declares the length, the limit; the reply passes or fails naming the limit.
    [InlineData(1000, true, 1000, true)]
    [InlineData(1001, true, 1000, false)]
    [InlineData(1001, false, 1000, false)]
    [InlineData(1000, false, 1000, true)]
    [InlineData(3_000_000, false, 65536, false)]
    public void A_reply_longer_than_its_limit_fails_unread(int bytes, bool declared, long limit, bool passes)
    {
        _server.Handler = async ctx =>
        {
            // Without a declared length the client cannot refuse the reply from its headers and
            // has to count the bytes as they come.
            if (declared) ctx.Response.ContentLength = bytes;
            var chunk = new byte[Math.Min(bytes, 8192)];
            Array.Fill(chunk, (byte)'a');
            // The last piece is cut to what remains, so exactly the asked number goes out: 1001
            // bytes leave in one write, while 3,000,000 take 366 full pieces of 8192 and one of
            // 1,728.
            for (var sent = 0; sent < bytes; sent += chunk.Length)
                await ctx.Response.Body.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, bytes - sent)));
        };
        var data = Data("/big");
        data.retryCount = 0;
        data.maxResponseBytes = limit;

        var response = Complete(data);

        // The limit itself is allowed: 1000 bytes pass a limit of 1000 and 1001 fail, with or
        // without a declared length.
        Assert.Equal(passes ? null : $"error: the reply is larger than {limit} bytes", string.IsNullOrEmpty(response.Error) ? null : response.Error);
        // The body is plain ASCII, so its length in characters equals its length in bytes. A
        // refused reply has empty text, not the part that was read.
        Assert.Equal(passes ? bytes : 0, response.GetResponseText().Length);
    }

    [Fact]
    public void A_reply_trickled_byte_by_byte_is_ended_by_the_deadline_without_a_retry()
    {
        _server.Handler = async ctx =>
        {
            ctx.Response.ContentLength = 1000;
            // At 50 ms a byte the whole body would take about 50 s, far beyond the 600 ms
            // deadline. The loop also ends once the client has gone.
            for (var i = 0; i < 1000 && !ctx.RequestAborted.IsCancellationRequested; i++)
            {
                await ctx.Response.Body.WriteAsync("x"u8.ToArray());
                await ctx.Response.Body.FlushAsync();
                await Task.Delay(50);
            }
        };
        // Each read comes well inside the per-step time-out; only the whole request's deadline ends it.
        var data = Data("/trickle", timeout: 5000);
        data.retryCount = 2;
        data.deadline = 600;

        var response = Complete(data);

        Assert.Equal("error: time out", response.Error);
        // Two retries were allowed, so a single hit shows that the deadline covers the request as
        // a whole and is not started afresh for each attempt.
        Assert.Equal(1, _server.HitsOn("/trickle"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("file://host/share")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("gopher://127.0.0.1/")]
    public void A_redirect_to_another_scheme_is_refused_naming_it(string location)
    {
        _server.Handler = ctx =>
        {
            ctx.Response.StatusCode = 302;
            ctx.Response.Headers.Location = location;
            return Task.CompletedTask;
        };
        var data = Data("/moved");
        data.retryCount = 0;

        var response = Complete(data);

        // The refused address appears in the error exactly as the server sent it. No retries are
        // allowed, so this is the outcome of the first attempt.
        Assert.Equal("error: the server redirected to " + location + ", which is not an http or https address", response.Error);
    }

    [Theory]
    // Redirects in a row before the answer; up to five are followed.
    [InlineData(1, null)]
    [InlineData(5, null)]
    [InlineData(6, "error: the server redirected more than 5 times")]
    public void Redirects_to_http_are_followed_a_few_times(int hops, string error)
    {
        _server.Handler = ctx =>
        {
            // The path carries the number of redirects still to come: /hop6 sends the client to
            // /hop5, and so on down to /hop0, which answers. Starting at 5 costs five redirects
            // and arrives; starting at 6 needs a sixth and fails.
            var n = int.Parse(ctx.Request.Path.Value!["/hop".Length..]);
            if (n == 0) return ctx.Response.WriteAsync("arrived");
            // Even steps use 302 and odd ones 307, so both kinds are followed within one chain.
            ctx.Response.StatusCode = n % 2 == 0 ? 302 : 307;
            // The location is relative, so the client also has to resolve it against the current
            // address.
            ctx.Response.Headers.Location = "/hop" + (n - 1);
            return Task.CompletedTask;
        };
        var data = Data("/hop" + hops);
        data.retryCount = 0;

        var response = Complete(data);

        Assert.Equal(error, string.IsNullOrEmpty(response.Error) ? null : response.Error);
        Assert.Equal(error == null ? "arrived" : "", response.GetResponseText());
    }

    [Fact]
    public void The_result_waits_for_a_frame_step()
    {
        var request = Send(Data("/get"));
        // Once the attempt is over the result sits in the main-thread queue until the next frame.
        Assert.True(SpinWait.SpinUntil(() => _server.HitsOn("/get") == 1 && request.m_requestStatus == HTTPRequest.RequestStatus.Over, 10000));
        // No frame is stepped during this pause, so a callback that bypassed the queue would have
        // time to show itself before the check.
        Thread.Sleep(20);
        Assert.Empty(_responses);
        _host.Step();
        Assert.Single(_responses);
    }

    [Fact]
    public void A_post_sends_the_json_body_with_its_content_type()
    {
        string body = null, contentType = null, method = null;
        _server.Handler = async ctx =>
        {
            method = ctx.Request.Method;
            contentType = ctx.Request.ContentType;
            body = await new StreamReader(ctx.Request.Body).ReadToEndAsync();
            await ctx.Response.WriteAsync("{\"code\":0}");
        };
        // The method is given in lower case here, and the server must still see POST.
        var data = Data("/post", "post");
        data.AddPostData("action", "9");
        data.AddPostData("game_key", "208_306_4_2");

        var response = Complete(data);

        Assert.Equal("POST", method);
        Assert.Equal("application/json;charset=UTF-8", contentType);
        // Values are sent as JSON strings, even the number 9, and the parameters keep the order in
        // which they were added.
        Assert.Equal("{\"action\":\"9\",\"game_key\":\"208_306_4_2\"}", body);
        Assert.Equal("{\"code\":0}", response.GetResponseText());
    }

    [Fact]
    public void A_post_without_parameters_sends_no_body()
    {
        // The start values of -1 and null both fail the assertions, so the test cannot pass if the
        // handler never ran.
        long? length = -1;
        string body = null;
        _server.Handler = async ctx =>
        {
            length = ctx.Request.ContentLength;
            body = await new StreamReader(ctx.Request.Body).ReadToEndAsync();
        };
        var response = Complete(Data("/post", "POST"));
        Assert.True(length is null or 0);
        Assert.Equal("", body);
        Assert.True(string.IsNullOrEmpty(response.Error));
    }

    [Fact]
    public void An_empty_200_is_empty_text_and_no_error()
    {
        // The handler does nothing, which the server turns into status 200 with an empty body.
        _server.Handler = _ => Task.CompletedTask;
        var response = Complete(Data("/empty"));
        Assert.Equal("", response.GetResponseText());
        Assert.True(string.IsNullOrEmpty(response.Error));
    }

    [Theory]
    [InlineData(204, "error: StatusCode : NoContent")]
    [InlineData(404, "error: StatusCode : NotFound")]
    [InlineData(503, "error: StatusCode : ServiceUnavailable")]
    public void A_status_other_than_200_is_an_error_named_by_its_reason_phrase(int status, string error)
    {
        _server.Handler = ctx =>
        {
            ctx.Response.StatusCode = status;
            return Task.CompletedTask;
        };
        var data = Data("/status");
        data.retryCount = 0;
        var response = Complete(data);
        Assert.Equal(error, response.Error);
        Assert.Equal("", response.GetResponseText());
    }

    [Theory]
    [InlineData(0, 2, new[] { 1, 1 })]
    [InlineData(2, 1, new[] { 3 })]
    [InlineData(1, 2, new[] { 2, 2 })]
    public void A_failing_request_is_retried_per_url_and_reports_the_last_url(int retries, int urls, int[] hitsPerUrl)
    {
        _server.Handler = ctx =>
        {
            ctx.Response.StatusCode = 500;
            return Task.CompletedTask;
        };
        var data = Data("/u0");
        for (var i = 1; i < urls; i++) data.AddCandidateUrl(_server.BaseUrl + "/u" + i);
        data.retryCount = retries;

        var response = Complete(data);

        Assert.Equal(hitsPerUrl, Enumerable.Range(0, urls).Select(i => _server.HitsOn("/u" + i)));
        // After everything has failed, the reply carries the address tried last: /u1 with two
        // addresses, /u0 with one.
        Assert.Equal(_server.BaseUrl + "/u" + (urls - 1), response.Url);
        Assert.Equal("error: StatusCode : InternalServerError", response.Error);
    }

    [Fact]
    public void A_refused_connection_moves_on_to_the_next_candidate_url()
    {
        // Nothing listens on this port, so the connection is refused at once and the long time-out
        // plays no part.
        var deadPort = ClosedPort.Next();
        var data = new HttpData($"http://127.0.0.1:{deadPort}/x") { timeout = 60000, method = "GET" };
        data.AddCandidateUrl(_server.BaseUrl + "/alive");
        data.retryCount = 0;

        var response = Complete(data);

        Assert.True(string.IsNullOrEmpty(response.Error), response.Error);
        Assert.Equal(_server.BaseUrl + "/alive", response.Url);
        // No handler is set in this test, so this is the stub server's own default answer.
        Assert.Equal("ok", response.GetResponseText());
    }

    [Fact]
    public void A_request_without_method_fails_through_the_error_path_and_is_retried()
    {
        // No method is set, unlike in Data. The attempt fails before it reaches the network, yet
        // it is treated like a failed connection: the second address is tried and ends up in the
        // reply.
        var data = new HttpData(_server.BaseUrl + "/x");
        data.AddCandidateUrl(_server.BaseUrl + "/y");
        data.retryCount = 0;
        var response = Complete(data);
        Assert.StartsWith("error: ", response.Error);
        Assert.Equal(_server.BaseUrl + "/y", response.Url);
        Assert.Empty(_server.Hits);
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    public void A_time_out_below_a_second_aborts_at_the_next_timer_tick(string method)
    {
        using var gate = new ManualResetEventSlim();
        _server.Handler = async ctx =>
        {
            // Holds the answer back until the gate opens, so the client sees no response at all;
            // the 20 s limit keeps the handler from waiting for ever.
            await Task.Run(() => gate.Wait(TimeSpan.FromSeconds(20)));
            await ctx.Response.WriteAsync("late");
        };
        var data = Data("/slow", method, timeout: 999);
        data.AddPostData("k", "v");
        data.retryCount = 0;
        Send(data);
        // The watchdog counts frames while the server is still being reached, so the time-out may
        // come before the hit is seen. Either one ends this wait.
        Pump(() => _server.HitsOn("/slow") == 1 || _responses.Count > 0);
        _host.Step();
        Pump(() => _responses.Count > 0);
        // Opened before the assertions, so the handler is released even when one of them fails.
        gate.Set();

        Assert.Equal("error: time out", _responses[0].Error);
        Assert.True(_host.Log.Contains("time out"));
    }

    [Fact]
    public void Once_the_response_has_begun_the_watchdog_leaves_it_alone_and_progress_is_reported()
    {
        using var gate = new ManualResetEventSlim();
        _server.Handler = async ctx =>
        {
            await ctx.Response.WriteAsync(new string('a', 3000));
            // The flush sends the headers and the first half at once; otherwise the client might
            // see nothing until the gate opens.
            await ctx.Response.Body.FlushAsync();
            await Task.Run(() => gate.Wait(TimeSpan.FromSeconds(20)));
            await ctx.Response.WriteAsync(new string('b', 3000));
        };
        var progress = new List<long>();
        var data = Data("/stream", timeout: 5000);
        data.retryCount = 0;
        var request = new HTTPRequest(data, r => _responses.Add(r));
        request.SetDownloadEvent(progress.Add);
        request.Start();

        // Progress is the running number of bytes, so 3000 means the first half has arrived and
        // the request is in the middle of reading.
        Pump(() => progress.Count > 0 && progress[^1] >= 3000);
        Assert.Equal(HTTPRequest.RequestStatus.Reading, request.m_requestStatus);
        // 5.5 virtual seconds pass the 5000 ms time-out. The watchdog does fire, as the log shows,
        // but it must not end a request that is already reading.
        _host.RunSeconds(5.5);
        Assert.True(_host.Log.Contains("time out"));
        Assert.Empty(_responses);

        gate.Set();
        Pump(() => _responses.Count > 0);
        Assert.True(string.IsNullOrEmpty(_responses[0].Error), _responses[0].Error);
        // 3000 bytes from before the pause and 3000 after it: nothing was lost while the watchdog
        // fired.
        Assert.Equal(6000, _responses[0].GetResponseText().Length);
    }

    [Fact]
    public void Started_again_after_its_callback_the_request_runs_but_reports_to_nobody()
    {
        var progress = new List<long>();
        var request = new HTTPRequest(Data("/again"), r => _responses.Add(r));
        request.SetDownloadEvent(progress.Add);
        request.Start();
        Pump(() => _responses.Count > 0);
        // Taken after the first run, so that progress reported by the second one would change the
        // count.
        var reported = progress.Count;

        request.Start();
        Pump(() => _server.HitsOn("/again") == 2 && request.m_requestStatus == HTTPRequest.RequestStatus.Over);
        // The second run is over on the network side; these frames would deliver a result or
        // progress still waiting in the queue.
        _host.RunFrames(10);

        Assert.Single(_responses);
        Assert.Equal(reported, progress.Count);
    }

    [Fact]
    public void CreateHttpRequest_calls_the_function_once_and_releases_it()
    {
        var handle = new FunctionHandle();
        // Only the delegate is handed over, so the request can release the function solely through
        // the delegate's target, which is this disposable handle.
        var request = HTTPRequest.CreateHttpRequest(Data("/lua"), handle.Call);
        request.Start();
        // Waits for the release and not for the reply, because the release is the last thing to be
        // checked and the call must have come before it.
        Pump(() => handle.Released);
        Assert.Equal(1, handle.Calls);
        Assert.Equal("ok", handle.Last.GetResponseText());
    }

    private sealed class FunctionHandle : IDisposable
    {
        public int Calls;
        public bool Released;
        public HTTPResponse Last;

        public void Call(HTTPResponse response)
        {
            Calls++;
            Last = response;
        }

        public void Dispose() => Released = true;
    }

    [Fact]
    public async Task A_self_signed_https_server_is_rejected()
    {
        using var key = RSA.Create(2048);
        var csr = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // The certificate names the very address the client connects to, so a mismatched name
        // cannot be the reason for the refusal; the missing trusted issuer is.
        san.AddIpAddress(IPAddress.Loopback);
        csr.CertificateExtensions.Add(san.Build());
        using var ephemeral = csr.CreateSelfSigned(DateTimeOffset.Now.AddDays(-1), DateTimeOffset.Now.AddDays(1));
        // Exported and loaded again because on Windows a server cannot use a certificate whose
        // private key exists only in memory.
        using var certificate = X509CertificateLoader.LoadPkcs12(ephemeral.Export(X509ContentType.Pfx), null);
        await using var https = await LoopbackHttpServer.StartAsync(certificate);
        var data = new HttpData(https.BaseUrl + "/secure") { timeout = 60000, method = "GET" };
        data.retryCount = 0;

        var response = Complete(data);

        Assert.StartsWith("error: ", response.Error);
        // Tells a failed handshake from other connection errors, which would also begin with
        // "error: ".
        Assert.Contains("SSL", response.Error);
        // The handshake fails before the request is sent, so the server never sees the path.
        Assert.Equal(0, https.HitsOn("/secure"));
    }
}
