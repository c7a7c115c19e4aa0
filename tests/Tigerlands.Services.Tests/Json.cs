/*
 * Builds request bodies labelled as JSON and reads the reason out of a refusal.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Tigerlands.Services.Tests;

public static class Json
{
    public static ByteArrayContent Body(string json) => Body(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// The bytes go out unchanged, so invalid UTF-8 can be sent too. ByteArrayContent sets no media
    /// type itself, and the service refuses bodies not labelled as JSON.
    /// </summary>
    public static ByteArrayContent Body(byte[] bytes)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    /// <summary>The reason of a refusal.</summary>
    public static async Task<string> ErrorOf(HttpResponseMessage response)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("error").GetString()!;
    }
}
