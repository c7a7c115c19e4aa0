/*
 * Takes a request through content type, capped body read, parsing and storage, in that order. Each
 * failed step answers at once, so the store only sees a batch in which every event was accepted.
 */
using Tigerlands.Services.Http;

namespace Tigerlands.Services.Analytics;

/// <summary>POST /analytics takes a batch of events and stores it; a batch is stored whole or not at all.</summary>
public static class AnalyticsEndpoints
{
    public static void Map(IEndpointRouteBuilder app, IEventStore store, IntakeLimits limits, TimeProvider clock, ILogger log) =>
        app.MapPost("/analytics", (Func<HttpContext, Task<IResult>>)(context => PostAsync(context, store, limits, clock, log)));

    static async Task<IResult> PostAsync(HttpContext context, IEventStore store, IntakeLimits limits, TimeProvider clock, ILogger log)
    {
        if (!RequestBody.IsJson(context.Request)) return Replies.NotJson();
        var body = await RequestBody.ReadAsync(context.Request, limits.MaxBodyBytes, context.RequestAborted).ConfigureAwait(false);
        if (body == null) return Replies.TooLarge(limits.MaxBodyBytes);
        if (!AnalyticsBatch.TryRead(body, limits, out var events, out var error)) return Replies.BadRequest(error);
        try
        {
            // The whole batch gets one time of receipt. If 5 events arrive and 2 ids are already
            // known, the reply says 5 received, 3 stored, 2 duplicates.
            int stored = await store.AddAsync(events, clock.GetUtcNow(), context.RequestAborted).ConfigureAwait(false);
            return Replies.Intake(new IntakeReply(events.Count, stored, events.Count - stored));
        }
        catch (EventStoreUnavailableException e)
        {
            // An outage becomes a 503 rather than an unhandled error, telling the client to keep
            // the batch and resend.
            log.LogWarning("Analytics batch of {Count} events not stored: {Reason}", events.Count, e.Message);
            return Replies.Error(StatusCodes.Status503ServiceUnavailable, "the event store is unavailable; send the batch again later");
        }
    }
}
