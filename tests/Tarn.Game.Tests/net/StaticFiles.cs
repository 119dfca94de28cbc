using Microsoft.AspNetCore.Http;

namespace Tarn.Game.Tests.net;

/// <summary>A static web server's answer from a folder, as an update server over a publish folder gives it.</summary>
public static class StaticFiles
{
    public static async Task Serve(string folder, HttpContext ctx)
    {
        var path = Path.GetFullPath(Path.Combine(folder, Uri.UnescapeDataString(ctx.Request.Path.Value!.TrimStart('/'))));
        if (!path.StartsWith(folder + "/", StringComparison.Ordinal) || !File.Exists(path))
        {
            ctx.Response.StatusCode = 404;
            return;
        }
        var bytes = await File.ReadAllBytesAsync(path);
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes);
    }
}
