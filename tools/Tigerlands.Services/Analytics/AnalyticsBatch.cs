/*
 * Parses a batch in one forward pass over the UTF-8 bytes and stops at the first fault. TryRead
 * walks the outer array and hands each element to TryReadEvent, which dispatches on the field name
 * to one small reader per field. They share a single Utf8JsonReader by reference, so position
 * matters: a field reader is called with the reader on the value and leaves it there. Refusals
 * travel back as false plus a reason, which Fail prefixes with the event's index.
 */
using System.Text.Json;

namespace Tigerlands.Services.Analytics;

/// <summary>
/// Reads a batch: a JSON array of flat event objects
/// <c>{"id": text?, "name": text, "time": ISO 8601 with offset, "value": number?}</c>.
/// Anything else (other fields, nested values, wrong types, text out of bounds) is refused with a reason.
/// </summary>
public static class AnalyticsBatch
{
    /// <summary>
    /// Use the events only when this returns true: after a refusal the list may still hold those
    /// read before the fault.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> json, IntakeLimits limits, out List<IntakeEvent> events, out string error)
    {
        // The outer array is depth 1, an event depth 2 and a value nested in it depth 3. So
        // "name": [] reaches TryReadName and gets its own reason, while anything deeper throws and
        // is reported as malformed.
        events = [];
        // Events are flat: an array of objects of scalars. One level more lets a nested value be named in the refusal.
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 3 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                error = "the batch must be a JSON array of events";
                return false;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // Checked before the next element is read: with a limit of 500, exactly 500 events
                // pass and the start of a 501st is refused.
                if (events.Count == limits.MaxEvents)
                {
                    error = $"a batch holds at most {limits.MaxEvents} events";
                    return false;
                }
                if (!TryReadEvent(ref reader, limits, events.Count, out var e, out error)) return false;
                events.Add(e);
            }
            // Reads on past the closing bracket so that anything but white space after the array
            // throws and the batch is refused.
            while (reader.Read())
            {
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Utf8JsonReader throws JsonException for broken syntax, and GetString throws
            // InvalidOperationException for text that is not valid Unicode. The reader's position
            // only approximates where the fault lies.
            error = $"malformed JSON near byte {reader.BytesConsumed}";
            return false;
        }
        if (events.Count == 0)
        {
            error = "the batch is empty";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Expects the reader on the element's first token and leaves it on the closing brace on
    /// success. The index counts from 0, so the first event is "event 0" in a reason.
    /// </summary>
    static bool TryReadEvent(ref Utf8JsonReader reader, IntakeLimits limits, int index, out IntakeEvent e, out string error)
    {
        e = null!;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            error = $"event {index} must be an object";
            return false;
        }
        string? id = null, name = null;
        DateTimeOffset? time = null;
        double? value = null;
        // A null id or value is allowed, so null cannot show whether the field was seen; these
        // flags do. Name and time are never null once read and need no flag.
        bool hasId = false, hasValue = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string field = reader.GetString()!;
            reader.Read();
            bool duplicate;
            switch (field)
            {
                case "id":
                    duplicate = hasId;
                    hasId = true;
                    if (!duplicate && !TryReadId(ref reader, limits, out id, out error))
                        return Fail(index, error, out error);
                    break;
                case "name":
                    duplicate = name != null;
                    if (!duplicate && !TryReadName(ref reader, limits, out name, out error))
                        return Fail(index, error, out error);
                    break;
                case "time":
                    duplicate = time != null;
                    if (!duplicate && !TryReadTime(ref reader, out time, out error))
                        return Fail(index, error, out error);
                    break;
                case "value":
                    duplicate = hasValue;
                    hasValue = true;
                    if (!duplicate && !TryReadValue(ref reader, out value, out error))
                        return Fail(index, error, out error);
                    break;
                default:
                    // An unknown name is quoted up to 40 characters, so a client cannot blow up
                    // the reply with a huge one.
                    return Fail(index, $"unknown field '{(field.Length <= 40 ? field : field[..40] + "...")}'", out error);
            }
            // The second value was not parsed, but that does not matter since the whole batch is
            // refused here.
            if (duplicate) return Fail(index, $"'{field}' is given twice", out error);
        }
        if (name == null) return Fail(index, "'name' is missing", out error);
        if (time == null) return Fail(index, "'time' is missing", out error);
        e = new IntakeEvent(id, name, time.Value, value);
        error = "";
        return true;
    }

    /// <summary>
    /// Returns false in every case, so a caller can set the reason and leave in one statement.
    /// </summary>
    static bool Fail(int index, string reason, out string error)
    {
        error = $"event {index}: {reason}";
        return false;
    }

    static bool TryReadName(ref Utf8JsonReader reader, IntakeLimits limits, out string? name, out string error)
    {
        name = null;
        if (reader.TokenType != JsonTokenType.String)
        {
            error = "'name' must be text";
            return false;
        }
        string s = reader.GetString()!;
        // Length counts UTF-16 units, so an emoji outside the basic plane takes two.
        if (s.Length == 0 || s.Length > limits.MaxNameLength)
        {
            error = $"'name' must be 1 to {limits.MaxNameLength} characters";
            return false;
        }
        // GetString has already decoded escapes, so a line break or NUL written as an escape is
        // caught here too.
        if (s.Any(char.IsControl))
        {
            error = "'name' holds a control character";
            return false;
        }
        name = s;
        error = "";
        return true;
    }

    static bool TryReadId(ref Utf8JsonReader reader, IntakeLimits limits, out string? id, out string error)
    {
        id = null;
        error = "";
        // An explicit null means the same as leaving the field out: the event has no id.
        if (reader.TokenType == JsonTokenType.Null) return true;
        if (reader.TokenType != JsonTokenType.String)
        {
            error = "'id' must be text";
            return false;
        }
        string s = reader.GetString()!;
        if (s.Length == 0 || s.Length > limits.MaxIdLength || !s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':'))
        {
            error = $"'id' must be 1 to {limits.MaxIdLength} letters, digits or - _ . :";
            return false;
        }
        id = s;
        return true;
    }

    /// <summary>
    /// Parses the text twice because the offset alone does not show whether it was written.
    /// TryGetDateTime gives Kind Utc for a time ending in Z, Local for one with +02:00 and
    /// Unspecified for one with neither, which is refused.
    /// </summary>
    static bool TryReadTime(ref Utf8JsonReader reader, out DateTimeOffset? time, out string error)
    {
        time = null;
        // The offset must be written out: a bare local time would be read in the server's zone.
        if (reader.TokenType != JsonTokenType.String || !reader.TryGetDateTimeOffset(out var t)
            || !reader.TryGetDateTime(out var local) || local.Kind == DateTimeKind.Unspecified)
        {
            error = "'time' must be an ISO 8601 date and time with Z or an offset";
            return false;
        }
        time = t;
        error = "";
        return true;
    }

    static bool TryReadValue(ref Utf8JsonReader reader, out double? value, out string error)
    {
        value = null;
        error = "";
        if (reader.TokenType == JsonTokenType.Null) return true;
        // A number beyond the range of a double, such as 1e999, can parse as infinity, so
        // finiteness is tested separately.
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out double v) || !double.IsFinite(v))
        {
            error = "'value' must be a finite number";
            return false;
        }
        value = v;
        return true;
    }
}
