/*
 * Checks what a web request makes of a response body under the texture, audio clip and buffer
 * handlers, and how the size cap is kept. The constructor puts corpus files and one broken picture
 * into the shared server, tests ask for them by name through File, and WebStage sends the request
 * and runs the frame that delivers the result. The class is created anew for each test case while
 * the server is shared, so the same files are simply written again.
 */
using Zorva.Engine.Audio;
using Zorva.Engine.Net;
using Zorva.Engine.Tests.Platform;

namespace Zorva.Engine.Tests.Net;

public sealed class WebRequestBodiesTests : IClassFixture<LoopbackServer>, IDisposable
{
    private readonly LoopbackServer _server;
    private readonly WebStage _stage = new();
    private readonly EngineHost _host;

    public WebRequestBodiesTests(LoopbackServer server)
    {
        _server = server;
        _host = _stage.Host;
        Serve("basn2c08.png", "png/png/basn2c08.png");
        Serve("testorig.jpg", "jpeg/libjpeg-turbo/testorig.jpg");
        Serve("stereo.wav", "audio/wav/hound-waveformatex-16bit-44100Hz-stereo.wav");
        Serve("mono.ogg", "audio/ogg/nvorbis-1test-mono-vorbis1.0.ogg");
        Serve("mono.mp3", "audio/mp3/taglib-bladeenc-cbr64-mono-notags.mp3");
        // Twelve bytes that do not decode as a picture; the corrupt picture test relies on this
        // length.
        _server.Files["garbage.png"] = [0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5, 6, 7, 8];
    }

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData("basn2c08.png", 32, 32)]
    [InlineData("testorig.jpg", 227, 149)]
    public async Task PicturesAreDecodedIntoTextures(string file, int width, int height)
    {
        var request = await _stage.CompleteAsync(File(file, WebBodyHandler.Texture));

        Assert.Equal(WebResult.Success, request.Result);
        Assert.NotNull(request.Texture);
        Assert.Equal((width, height), (request.Texture.Width, request.Texture.Height));
        // The name comes from the last part of the address without its extension, such as
        // testorig.
        Assert.Equal(Path.GetFileNameWithoutExtension(file), request.Texture.Name);
    }

    [Theory]
    [InlineData("stereo.wav", AudioFormat.Wav, 2, 44100)]
    [InlineData("mono.ogg", AudioFormat.OggVorbis, 1, 44100)]
    [InlineData("mono.mp3", AudioFormat.Mpeg, 1, 44100)]
    public async Task SoundsAreDecodedIntoClips(string file, AudioFormat format, int channels, int sampleRate)
    {
        var request = File(file, WebBodyHandler.AudioClip);
        // The server labels these files application/octet-stream, so the caller has to name the
        // format.
        request.AudioFormat = format;

        await _stage.CompleteAsync(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.NotNull(request.AudioClip);
        Assert.Equal((channels, sampleRate), (request.AudioClip.Channels, request.AudioClip.SampleRate));
    }

    [Fact]
    public async Task ACorruptPictureIsADataErrorThatKeepsTheBytes()
    {
        var request = await _stage.CompleteAsync(File("garbage.png", WebBodyHandler.Texture));

        // The transfer itself went well, so the status 200 and the received bytes stay available;
        // only the decoding failed.
        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Texture);
        Assert.NotEmpty(request.Error);
        Assert.Equal(12, request.Bytes.Length);
    }

    [Fact]
    public async Task AMissingPictureIsAProtocolErrorWithoutDecoding()
    {
        var request = await _stage.CompleteAsync(File("absent.png", WebBodyHandler.Texture));

        // The status decides first: the body of this 404 is no picture either, yet the result is
        // not DataProcessingError.
        Assert.Equal(WebResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        Assert.Null(request.Texture);
    }

    /// <summary>
    /// The first path states its length of 300000 up front, the second does not, so the cap must
    /// hold against a declared size as well as against bytes counted while reading.
    /// </summary>
    [Theory]
    [InlineData("/files/big.bin")]
    [InlineData("/chunked/300000")]
    public async Task ABodyPastItsCapIsRefusedWithoutHoldingIt(string path)
    {
        _server.Files["big.bin"] = new byte[300_000];
        var request = _host.Web.Get(_server.Url(path));
        request.MaxBodyBytes = 100_000;

        await _stage.CompleteAsync(request);

        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.Contains("larger than the 100000 bytes", request.Error, StringComparison.Ordinal);
        Assert.Empty(request.Bytes);
        var within = _host.Web.Get(_server.Url(path));
        // A cap equal to the body's length lets it through, so the limit is inclusive.
        within.MaxBodyBytes = 300_000;
        await _stage.CompleteAsync(within);
        Assert.Equal((WebResult.Success, 300_000), (within.Result, within.Bytes.Length));
    }

    [Fact]
    public void TheBodyHandlerCannotChangeOnceSent()
    {
        var request = File("basn2c08.png", WebBodyHandler.Buffer).Send();

        Assert.Throws<InvalidOperationException>(() => request.BodyHandler = WebBodyHandler.Texture);
        // No frame is run here, so the request is ended by hand rather than left under way when
        // the stage is disposed.
        request.Abort();
    }

    private WebRequest File(string name, WebBodyHandler handler)
    {
        var request = _host.Web.Get(_server.Url($"/files/{name}"));
        request.BodyHandler = handler;
        return request;
    }

    /// <summary>
    /// System.IO.File is spelled out because the File method above hides the type's short name.
    /// </summary>
    private void Serve(string name, string corpusPath) => _server.Files[name] = System.IO.File.ReadAllBytes(SharedCorpora.File(corpusPath));

}
