using System.Net;

namespace TarnCore;

/// <summary>
/// Follows a server's redirects the game can stand behind: to http or https addresses only, never from https down to
/// http, at most <see cref="MaxRedirects"/> in a row. Any other redirect fails the request with a message that names
/// it, where the transport would follow a redirect to another scheme as if it were HTTP, or fail on its address.
/// </summary>
internal sealed class RedirectHandler : DelegatingHandler
{
    public const int MaxRedirects = 5;

    public RedirectHandler(HttpMessageHandler inner) : base(inner) { }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        for (var hops = 0; Target(request, response, hops) is { } next; hops++)
        {
            response.Dispose();
            request = Follow(request, response, next);
            response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        return response;
    }

    protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = base.Send(request, cancellationToken);
        for (var hops = 0; Target(request, response, hops) is { } next; hops++)
        {
            response.Dispose();
            request = Follow(request, response, next);
            response = base.Send(request, cancellationToken);
        }
        return response;
    }

    /// <summary>Where a redirect leads, null when the response is none; throws for a redirect the game does not follow.</summary>
    private static Uri Target(HttpRequestMessage request, HttpResponseMessage response, int hops)
    {
        if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location) return null;
        if (!Uri.TryCreate(request.RequestUri, location, out var target))
            throw new HttpRequestException($"the server redirected to {location.OriginalString}, which is not an address");
        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
            throw new HttpRequestException($"the server redirected to {location.OriginalString}, which is not an http or https address");
        if (request.RequestUri!.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
            throw new HttpRequestException($"the server redirected from https to {target}, which is not encrypted");
        if (hops >= MaxRedirects) throw new HttpRequestException($"the server redirected more than {MaxRedirects} times");
        return target;
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>The request again at <paramref name="target"/>: a 303, or a POST moved by 301/302, turns into a GET without its body.</summary>
    private static HttpRequestMessage Follow(HttpRequestMessage request, HttpResponseMessage response, Uri target)
    {
        var asGet = response.StatusCode == HttpStatusCode.SeeOther
            || (request.Method == HttpMethod.Post && response.StatusCode is HttpStatusCode.MovedPermanently or HttpStatusCode.Found);
        var next = new HttpRequestMessage(asGet ? HttpMethod.Get : request.Method, target);
        if (!asGet) next.Content = request.Content;
        return next;
    }
}
