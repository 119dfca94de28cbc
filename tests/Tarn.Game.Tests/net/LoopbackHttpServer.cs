/*
 * Hosts a minimal web application on a free loopback port, over HTTPS if a certificate is given.
 * StartAsync is the only way to get an instance, because BaseUrl is known only once the system has
 * assigned the port. Every request goes to the same delegate, which counts the path and then calls
 * the current Handler. Requests arrive on several threads, hence the concurrent dictionary.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tarn.Game.Tests.net;

/// <summary>A Kestrel server on 127.0.0.1 whose answer each test sets; it counts the requests per path.</summary>
public sealed class LoopbackHttpServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackHttpServer(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; }

    public Func<HttpContext, Task> Handler { get; set; } = ctx => ctx.Response.WriteAsync("ok");

    public ConcurrentDictionary<string, int> Hits { get; } = new();

    public int HitsOn(string path) => Hits.TryGetValue(path, out var n) ? n : 0;

    public static async Task<LoopbackHttpServer> StartAsync(X509Certificate2 certificate = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0, listen =>
        {
            if (certificate != null) listen.UseHttps(certificate);
        }));
        var app = builder.Build();
        var server = new LoopbackHttpServer(app);
        app.Run(async ctx =>
        {
            // Counted before the handler runs, so a test can see a request whose answer is still
            // held back. The path excludes the query.
            server.Hits.AddOrUpdate(ctx.Request.Path.Value ?? "", 1, (_, n) => n + 1);
            // Handler is read per request, so a test may replace it after the server has started.
            await server.Handler(ctx);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUrl = address.TrimEnd('/');
        return server;
    }

    public ValueTask DisposeAsync() => _app.DisposeAsync();
}
