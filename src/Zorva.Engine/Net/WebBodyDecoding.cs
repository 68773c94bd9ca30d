/*
 * Builds the final outcome of a response whose body has already been read in full. Complete sorts
 * by status first, then by the request's BodyHandler, and passes picture or sound bytes to the
 * matching decoder under a name taken from the address. Exceptions thrown while decoding become a
 * DataProcessingError outcome, so the caller still has something to queue for the frame loop.
 */
using Zorva.Engine.Audio;
using Zorva.Engine.Media;

namespace Zorva.Engine.Net;

/// <summary>Turns a received response into an outcome, decoding texture and audio bodies on the calling (background) thread.</summary>
internal static class WebBodyDecoding
{
    public static WebOutcome Complete(
        WebRequest request, HttpResponseMessage response, byte[] bytes, IReadOnlyDictionary<string, string> headers)
    {
        long code = (long)response.StatusCode;
        string? charset = response.Content.Headers.ContentType?.CharSet;
        // Checked before the handler, so an error page sent in place of a picture is never
        // decoded; its bytes and charset stay readable.
        if (code >= 400)
        {
            return new WebOutcome(WebResult.ProtocolError, code, WebRequests.StatusLine(response))
            {
                Headers = headers,
                Bytes = bytes,
                Charset = charset,
            };
        }
        // Base for the results below: a failed decode still carries status, headers and bytes,
        // with no texture or clip.
        var outcome = new WebOutcome(WebResult.Success, code, string.Empty) { Headers = headers, Bytes = bytes, Charset = charset };
        string name = NameOf(request.Address);
        try
        {
            return request.BodyHandler switch
            {
                WebBodyHandler.Texture => outcome with { Texture = DecodeTexture(bytes, name) },
                WebBodyHandler.AudioClip => outcome with { AudioClip = DecodeAudio(bytes, request.AudioFormat, name) },
                _ => outcome,
            };
        }
        catch (Exception e)
        {
            // A corrupt picture or sound is this request's failure, never the loop's.
            return outcome with { Result = WebResult.DataProcessingError, Error = e.Message };
        }
    }

    private static Texture DecodeTexture(byte[] bytes, string name)
    {
        // Thrown inside Complete's try block, so an empty body ends as DataProcessingError with
        // this message.
        if (bytes.Length == 0)
            throw new InvalidDataException("The response has no body to decode as a picture.");
        return ImageCodec.Decode(bytes, name);
    }

    private static AudioClip DecodeAudio(byte[] bytes, AudioFormat format, string name)
    {
        if (bytes.Length == 0)
            throw new InvalidDataException("The response has no body to decode as audio.");
        return AudioDecoder.Decode(bytes, format, name);
    }

    // The last path segment without its extension names the asset, as a file name would.
    private static string NameOf(Uri? address)
    {
        if (address is null)
            return string.Empty;
        // A path of "/img/red%20fox.png" gives "red%20fox.png", then "red fox.png", and finally
        // "red fox"; the root path "/" gives an empty name.
        string last = Uri.UnescapeDataString(address.Segments.LastOrDefault() ?? string.Empty).TrimEnd('/');
        return Path.GetFileNameWithoutExtension(last);
    }
}
