/*
 * Writes a services.json into a temporary folder, lets AnalyticsAddress read it, and compares the
 * address and whether a warning was logged. xUnit makes a new instance for each row, so the rows
 * do not share a folder.
 */
using Tigerlands.Engine.Services;

namespace Tigerlands.Engine.Tests.Services;

public sealed class AnalyticsAddressTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tigerlands-tests", "address-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// An absent, empty or null address gives none without a warning, while a wrong scheme, a
    /// number or cut-off JSON gives none with one. The "[]" row expects false because the check
    /// passes over a "Services: " warning that says "not a JSON object".
    /// </summary>
    public static TheoryData<string?, string?, bool> Files => new()
    {
        // services.json content, expected address, whether a warning is logged
        { null, null, false },
        { """{"AnalyticsUrl": "http://127.0.0.1:5080/analytics"}""", "http://127.0.0.1:5080/analytics", false },
        { """{"FillRate": 0.5, "AnalyticsUrl": " https://example.test/analytics ", "Other": {"x": [1]}}""", "https://example.test/analytics", false },
        { """{"FillRate": 0.5}""", null, false },
        { """{"AnalyticsUrl": ""}""", null, false },
        { """{"AnalyticsUrl": null}""", null, false },
        { """{"AnalyticsUrl": "ftp://127.0.0.1/analytics"}""", null, true },
        { """{"AnalyticsUrl": "127.0.0.1:5080"}""", null, true },
        { """{"AnalyticsUrl": 5080}""", null, true },
        { """{"AnalyticsUrl": "http://127.0.0.1""", null, true },
        { "[]", null, false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_address_comes_from_services_json(string? content, string? expected, bool warns)
    {
        Directory.CreateDirectory(folder);
        // Null content writes nothing, which makes the first row the case of a missing file.
        if (content != null) File.WriteAllText(Path.Combine(folder, AnalyticsAddress.FileName), content);
        // The recent log is static, so warnings from earlier tests would otherwise be counted
        // here.
        Log.ClearRecent();
        Assert.Equal(expected, AnalyticsAddress.Read(folder)?.ToString());
        // A file that is not JSON at all is reported by the settings reader, a bad address by the analytics.
        Assert.Equal(warns, Log.Recent.Any(e => e.Level == LogLevel.Warning && (e.Message.StartsWith("Analytics: ", StringComparison.Ordinal) || e.Message.StartsWith("Services: ", StringComparison.Ordinal) && !e.Message.Contains("not a JSON object", StringComparison.Ordinal))));
    }

    public void Dispose()
    {
        // Cleaning up is best effort: a folder still in use must not fail a test that passed.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
