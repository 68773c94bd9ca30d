/*
 * Turns the request body into named fields that handlers read with typed getters. BindAsync has
 * the static shape minimal APIs look for, so a handler only declares a FormFields parameter and
 * the form is parsed before it runs. Refusals, of the body or later of a single field, leave as
 * MalformedRequestException with the status to answer.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Zorva.Server.Endpoints;

/// <summary>The URL-encoded form of a POST, read within the configured limits; absent for a body-less request.</summary>
internal sealed class FormFields
{
    public static readonly FormFields Empty = new(new FormCollection(null));

    private readonly IFormCollection _form;

    private FormFields(IFormCollection form) => _form = form;

    public static async ValueTask<FormFields> BindAsync(HttpContext context)
    {
        var request = context.Request;
        if (!HttpMethods.IsPost(request.Method) && !HttpMethods.IsPut(request.Method))
            return Empty;
        // Only URL-encoded forms: the app sends nothing else, and a multipart parser is more to attack.
        if (!IsUrlEncoded(request))
        {
            // No content type and no declared length, or a length of 0, counts as no body: a bare
            // POST then binds Empty instead of getting 415.
            if (request.ContentLength is null or 0 && request.ContentType is null)
                return Empty;
            throw new MalformedRequestException(StatusCodes.Status415UnsupportedMediaType, "the body must be an URL-encoded form");
        }
        // Must come before ReadFormAsync, which parses with the form feature and size limit in
        // force at that moment.
        if (context.GetEndpoint()?.Metadata.GetMetadata<LargeForm>() is not null)
            AllowLargeForm(context);
        try
        {
            return new FormFields(await request.ReadFormAsync(context.RequestAborted));
        }
        catch (InvalidDataException error)
        {
            // A form over a key, value or count limit ends here, for example a 65th value on a
            // LargeForm endpoint.
            throw MalformedRequestException.BadRequest("malformed form: " + error.Message);
        }
        catch (Exception error) when (error is IOException or DecoderFallbackException && !context.RequestAborted.IsCancellationRequested
            && error is not BadHttpRequestException)
        {
            // BadHttpRequestException is an IOException too, but the filter lets it through with
            // its own status, such as 413 for an oversized body.
            throw MalformedRequestException.BadRequest("malformed form");
        }
    }

    private static bool IsUrlEncoded(HttpRequest request) =>
        MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
        && type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    private static void AllowLargeForm(HttpContext context)
    {
        var size = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (size is { IsReadOnly: false })
            size.MaxRequestBodySize = LargeForm.MaxBodyBytes;
        context.Features.Set<IFormFeature>(new FormFeature(context.Request, new FormOptions
        {
            ValueCountLimit = 64,
            KeyLengthLimit = 256,
            ValueLengthLimit = LargeForm.MaxBodyBytes,
        }));
    }

    public IEnumerable<KeyValuePair<string, StringValues>> All => _form;

    public bool Has(string name) => _form.ContainsKey(name);

    /// <summary>
    /// A repeated field gives its first value, and "name=" gives "" rather than null, so Required
    /// refuses only a missing field.
    /// </summary>
    public string? Text(string name) => _form.TryGetValue(name, out var values) && values.Count > 0 ? values[0] : null;

    public IReadOnlyList<string> Texts(string name) =>
        _form.TryGetValue(name, out var values) ? values.Select(v => v ?? "").ToList() : [];

    public string Required(string name) => Text(name) ?? throw MalformedRequestException.BadRequest($"'{name}' is missing");

    /// <summary>An integer field; absent gives <paramref name="fallback"/>, anything but digits is refused.</summary>
    public int Int(string name, int fallback, int min, int max)
    {
        string? text = Text(name);
        // An empty field counts as absent, so "count=" gives the fallback, which is not checked
        // against min and max.
        if (string.IsNullOrEmpty(text))
            return fallback;
        // A leading sign parses, spaces and separators do not: from 0 to 100, "+7" gives 7, while
        // "-1", "101" and "7.0" are refused.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw MalformedRequestException.BadRequest($"'{name}' must be a whole number from {min} to {max}");
        return value;
    }

    /// <summary>"true"/"True" and "false"/"False"; absent gives null.</summary>
    public bool? Bool(string name)
    {
        string? text = Text(name);
        if (string.IsNullOrEmpty(text))
            return null;
        if (bool.TryParse(text, out bool value))
            return value;
        throw MalformedRequestException.BadRequest($"'{name}' must be true or false");
    }
}
