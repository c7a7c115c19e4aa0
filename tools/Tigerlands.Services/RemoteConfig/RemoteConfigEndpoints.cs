/*
 * Connects the two configuration routes to one RemoteConfigFile, which owns both the document in
 * force and its copy on disk; no state is kept here. A GET takes the current document and compares
 * its tag with the one the client holds. A PUT passes its checks in order (caller, content type,
 * size, content, If-Match) and only then writes, so a refused request replaces nothing. Both
 * answers carry the same cache headers, and both conditional headers go through one tag
 * comparison.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Net.Http.Headers;
using Tigerlands.Services.Http;

namespace Tigerlands.Services.RemoteConfig;

/// <summary>
/// GET /config serves the document in force with its entity tag (If-None-Match answers 304);
/// PUT /config replaces it, from the machine itself or with the operator's token.
/// </summary>
public static class RemoteConfigEndpoints
{
    public static void Map(IEndpointRouteBuilder app, RemoteConfigFile file, string? operatorToken)
    {
        app.MapGet("/config", (HttpContext context) => Get(context, file));
        // The cast picks the overload that executes the returned IResult. A bare lambda returning
        // a Task would also fit RequestDelegate, which ignores the result.
        app.MapPut("/config", (Func<HttpContext, Task<IResult>>)(context => PutAsync(context, file, operatorToken)));
    }

    static IResult Get(HttpContext context, RemoteConfigFile file)
    {
        // Taken once, because each read of Current may reload the file; the tag and the body must
        // come from the same document.
        var document = file.Current;
        SetCacheHeaders(context.Response, document);
        if (AnyMatches(context.Request.Headers.IfNoneMatch, document.ETag, strong: false))
            return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Bytes(document.Json, "application/json");
    }

    static async Task<IResult> PutAsync(HttpContext context, RemoteConfigFile file, string? operatorToken)
    {
        // Once a token is configured it is asked of every caller, local ones included; the
        // loopback rule applies only without one.
        if (operatorToken != null)
        {
            if (!HasToken(context.Request, operatorToken))
                return Replies.Error(StatusCodes.Status401Unauthorized, "the operator token is missing or wrong");
        }
        else if (!IsFromThisMachine(context))
        {
            return Replies.Error(StatusCodes.Status403Forbidden, "changes are taken from this machine only unless the service has an operator token");
        }
        if (!RequestBody.IsJson(context.Request)) return Replies.NotJson();
        var body = await RequestBody.ReadAsync(context.Request, RemoteConfigDocument.MaxBytes, context.RequestAborted).ConfigureAwait(false);
        if (body == null) return Replies.TooLarge(RemoteConfigDocument.MaxBytes);
        if (!RemoteConfigDocument.TryParse(body, out var document, out var error)) return Replies.BadRequest(error);

        var ifMatch = context.Request.Headers.IfMatch;
        // If-Match is optional, and without it the PUT replaces whatever is in force. If a client
        // read tag "a" and the file has since become "b", it gets 412 instead of overwriting the
        // newer document.
        if (ifMatch.Count > 0 && !AnyMatches(ifMatch, file.Current.ETag, strong: true))
            return Replies.Error(StatusCodes.Status412PreconditionFailed, "the configuration changed since it was read");
        try
        {
            file.Replace(document);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Replies.Error(StatusCodes.Status503ServiceUnavailable, "the configuration file could not be written");
        }
        SetCacheHeaders(context.Response, document);
        return Results.Bytes(document.Json, "application/json");
    }

    // Every client asks again each time; the tag makes the answer cheap when nothing changed.
    static void SetCacheHeaders(HttpResponse response, RemoteConfigDocument document)
    {
        response.Headers.ETag = document.ETag;
        response.Headers.CacheControl = "no-cache";
    }

    static bool AnyMatches(Microsoft.Extensions.Primitives.StringValues header, string etag, bool strong)
    {
        // A header that yields no tags matches nothing: GET then sends the full document, while
        // PUT, having seen a header, answers 412.
        if (header.Count == 0 || !EntityTagHeaderValue.TryParseList(header, out var tags)) return false;
        var ours = EntityTagHeaderValue.Parse(etag);
        return tags.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(ours, useStrongComparison: strong));
    }

    static bool HasToken(HttpRequest request, string token)
    {
        string header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return false;
        // FixedTimeEquals takes a time that does not depend on where the bytes differ.
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(header[scheme.Length..].Trim()), Encoding.UTF8.GetBytes(token));
    }

    static bool IsFromThisMachine(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address == null) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return IPAddress.IsLoopback(address);
    }
}
