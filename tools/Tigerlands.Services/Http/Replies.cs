/*
 * Builds the JSON answers: refusals go through Error with a status and a reason, and an accepted
 * batch is answered by Intake. Both use one set of options whose type information comes only from
 * ReplyJson, so a new reply type must be registered there or serialising it fails.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tigerlands.Services.Http;

/// <summary>The body of every refusal: a short reason.</summary>
public sealed record ErrorReply(string Error);

/// <summary>The answer to an accepted analytics batch.</summary>
public sealed record IntakeReply(int Received, int Stored, int Duplicates);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(IntakeReply))]
internal sealed partial class ReplyJson : JsonSerializerContext;

public static class Replies
{
    // Reasons quote field names; the relaxed encoder keeps the quotes readable.
    static readonly JsonSerializerOptions Options = new()
    {
        TypeInfoResolver = ReplyJson.Default,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// With the shared encoder a reason keeps 'name' as written instead of turning each quote into
    /// an escape sequence.
    /// </summary>
    public static IResult Error(int status, string reason) => Results.Json(new ErrorReply(reason), Options, statusCode: status);

    public static IResult BadRequest(string reason) => Error(StatusCodes.Status400BadRequest, reason);

    public static IResult TooLarge(int maxBytes) => Error(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {maxBytes} bytes");

    public static IResult NotJson() => Error(StatusCodes.Status415UnsupportedMediaType, "send the body as Content-Type: application/json");

    /// <summary>
    /// No status is given, so the answer goes out as 200.
    /// </summary>
    public static IResult Intake(IntakeReply reply) => Results.Json(reply, Options);
}
