/*
 * Drives DownloadView's address request against a local HTTP server whose answer each test
 * chooses. InitializeAsync starts the server first, because its address goes into gameconfig.json,
 * and the test then sets _reply, calls Boot and creates the view. Pump steps the host until the
 * awaited state shows, while the handler records the request body in _request for later
 * comparison.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Tarn.Engine;
using Tarn.Game.Tests.net;
using Tarn.Game.Tests.resources;
using TarnCore;

namespace Tarn.Game.Tests.update;

/// <summary>The account server's address request, against a server on 127.0.0.1.</summary>
public sealed class AddressRequestTests : IAsyncLifetime
{
    private readonly BuiltContent _content = new();
    private LoopbackHttpServer _server;
    private EngineHost _host;
    private string _reply = "";
    private JsonObject _request;

    public async Task InitializeAsync()
    {
        _server = await LoopbackHttpServer.StartAsync();
        _server.Handler = async ctx =>
        {
            // Stored before the reply is written, so a test that has seen the reply take effect
            // can read the request.
            _request = JsonNode.Parse(await new StreamReader(ctx.Request.Body).ReadToEndAsync())?.AsObject();
            await ctx.Response.WriteAsync(_reply);
        };
        StartupViews.AddTo(_content.Source);
        _content.File("app.json", """{ "appVersion": "1.0", "curLanguage": 1 }""")
            .File("gameconfig.json", $$"""{ "gameUrl": "{{_server.BaseUrl}}/account", "gameKey": "208_306_4_2" }""");
    }

    // Booted by the test itself: a world made in InitializeAsync would stay that method's and not reach the test.
    private void Boot()
    {
        _host = _content.Boot();
        // Game time moves 1 ms a step, close to the 1 ms sleep in Pump, so game timers do not run
        // far ahead of the real HTTP exchange.
        _host.FrameDelta = 0.001;
        ResourceLoad.InitResourceLoad();
        InstanceManager.Url.OnInitUrl();
        StartupViews.Init();
    }

    public async Task DisposeAsync()
    {
        _content.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame. The 20
    /// second limit is wall-clock time, since the server answers in real time.
    /// </summary>
    private void Pump(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no answer");
            _host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// A reply that is no JSON object shows "null"; otherwise the code is shown, whether sent as a
    /// number or as a string.
    /// </summary>
    [Theory]
    [InlineData("", "null")]
    [InlineData("[1, 2]", "null")]
    [InlineData("""{ "code": 7 }""", "server_error:7")]
    [InlineData("""{ "code": "12" }""", "server_error:12")]
    public void A_reply_without_addresses_shows_its_error_with_a_retry_of_the_request(string reply, string shown)
    {
        _reply = reply;
        Boot();
        var view = new GameObject("GameMain").AddComponent<DownloadView>();
        view.InitDownloadView();
        view.HttpServerAddress();
        Pump(() => StartupScreen.Message != null);

        Assert.Equal(shown, StartupScreen.Text(StartupScreen.Message, "Txt_Tip"));
        Assert.Equal("retry", StartupScreen.Title(StartupScreen.Message, "Btn_Sure"));
        Assert.Equal(0, StartupScreen.Message.GetController("Ctrl_ExistError").SelectedIndex);
        // Compared as text, so the order of the keys counts and an extra key fails.
        Assert.Equal(new JsonObject { ["action"] = "9", ["game_key"] = "208_306_4_2" }.ToJsonString(), _request!.ToJsonString());

        // The handler reads _reply on each request, so the retry gets this answer. The second hit
        // on /account proves that the request was really sent again.
        _reply = """{ "code": 0 }""";
        new StartupScreen(_host).Tap(StartupScreen.Message, "Btn_Sure");
        Pump(() => _server.HitsOn("/account") == 2 && StartupScreen.Message == null && ResourceLoad.GetLocalAppInfo().isReleaseOk);
    }

    [Fact]
    public void Code_0_hands_the_reply_to_the_address_registry_and_goes_on_to_the_extraction()
    {
        _reply = """{ "code": 0, "updateinfo": "1", "force_update_url": "https://store.example/tarn" }""";
        Boot();
        var view = new GameObject("GameMain").AddComponent<DownloadView>();
        view.InitDownloadView();
        view.HttpServerAddress();
        // isReleaseOk marks the end of the step after the address request, so the registry is
        // filled by then.
        Pump(() => ResourceLoad.GetLocalAppInfo().isReleaseOk);

        Assert.True(InstanceManager.Url.GetIsShowUpdateView());
        Assert.Equal("https://store.example/tarn", InstanceManager.Url.GetForceUpdateUrl());
        Assert.Null(StartupScreen.Message);
    }
}
