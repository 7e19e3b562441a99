using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Darvolinek.Server.Api;

/// <summary>
/// A request's url-encoded form, read as plain text whatever its headers say: the game's start-up request is
/// labelled "Content-Encoding: gzip" although its body is a plain form, so the label is ignored rather than
/// trusted. The body is read up to the server's limit and no further.
/// </summary>
public sealed class FormBody
{
    /// <summary>Characters a device id or another single value may have.</summary>
    public const int MAX_VALUE_CHARS = 256;

    private readonly Dictionary<string, StringValues> _fields;

    private FormBody(Dictionary<string, StringValues> fields) => _fields = fields;

    /// <summary>The form, or the reply that refuses it: 413 when the body is larger than the limit, 400 when it
    /// is not a form.</summary>
    public static async Task<(FormBody? Form, IResult? Refusal)> ReadAsync(HttpRequest request, int maxBytes)
    {
        if (await ReadBoundedAsync(request, maxBytes) is not { } body) return (null, TooLarge(maxBytes));
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body.Span);
        }
        catch (DecoderFallbackException)
        {
            return (null, Results.Text("the body is not a url-encoded form", statusCode: StatusCodes.Status400BadRequest));
        }
        return (new FormBody(QueryHelpers.ParseQuery(text)), null);
    }

    /// <summary>The request's whole body, or null when it is larger than <paramref name="maxBytes"/> (by its
    /// declared length, by the host's own limit, or by what arrives): never more than that is held.</summary>
    internal static async Task<ReadOnlyMemory<byte>?> ReadBoundedAsync(HttpRequest request, int maxBytes)
    {
        if (request.ContentLength > maxBytes) return null;
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        try
        {
            int read;
            while (length < buffer.Length && (read = await request.Body.ReadAsync(buffer.AsMemory(length), request.HttpContext.RequestAborted)) > 0)
                length += read;
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
        return length > maxBytes ? null : buffer.AsMemory(0, length);
    }

    private static IResult TooLarge(int maxBytes) =>
        Results.Text($"the body is larger than {maxBytes} bytes", statusCode: StatusCodes.Status413PayloadTooLarge);

    /// <summary>A value that must be there once, non-empty, short and free of control characters.</summary>
    public bool TryRequired(string name, out string value, out IResult? refusal)
    {
        value = "";
        refusal = null;
        if (!_fields.TryGetValue(name, out var values) || values.Count == 0 || string.IsNullOrEmpty(values[0]))
        {
            refusal = BadForm($"the form has no {name}");
            return false;
        }
        if (values.Count > 1)
        {
            refusal = BadForm($"the form has {name} more than once");
            return false;
        }
        var text = values[0]!;
        if (text.Length > MAX_VALUE_CHARS || text.Any(char.IsControl))
        {
            refusal = BadForm($"{name} is not a usable value");
            return false;
        }
        value = text;
        return true;
    }

    /// <summary>A value that may be absent or empty (then ""), otherwise held to the same rules.</summary>
    public bool TryOptional(string name, out string value, out IResult? refusal)
    {
        if (!_fields.TryGetValue(name, out var values) || values.Count == 0 || string.IsNullOrEmpty(values[0]))
        {
            value = "";
            refusal = null;
            return true;
        }
        return TryRequired(name, out value, out refusal);
    }

    /// <summary>A 400 with the reason as plain text.</summary>
    public static IResult BadForm(string reason) => Results.Text(reason, statusCode: StatusCodes.Status400BadRequest);
}
