/*
 * Starts an HTTPS server with a self-signed certificate on a loopback port and checks that a
 * request to it ends as a connection error without status code or body. The test runner calls
 * InitializeAsync before the test and the dispose methods after it, so the server is listening and
 * _url is set when the test runs.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Zorva.Engine.Net;

namespace Zorva.Engine.Tests.Net;

public sealed class CertificateValidationTests : IAsyncLifetime, IDisposable
{
    private readonly WebStage _stage = new();
    private WebApplication? _app;
    private string _url = string.Empty;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
            kestrel.Listen(System.Net.IPAddress.Loopback, 0, listen => listen.UseHttps(SelfSigned())));
        _app = builder.Build();
        _app.MapGet("/", () => Results.Text("secret"));
        await _app.StartAsync();
        // Port 0 lets the system choose, so the address is known only after StartAsync. The host
        // becomes localhost to match the certificate's name, which leaves the untrusted issuer as
        // the ground for refusal.
        _url = _app.Urls.First().Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
            await _app.DisposeAsync();
    }

    public void Dispose() => _stage.Dispose();

    [Fact]
    public async Task AServerWithAnUntrustedCertificateIsAConnectionError()
    {
        var request = await _stage.CompleteAsync(_stage.Host.Web.Get(_url + "/"));

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.Text);
        Assert.Contains("SSL", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var csr = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        csr.CertificateExtensions.Add(san.Build());
        // Valid from 1970 until 9998, so expiry cannot be what fails the connection.
        using var certificate = csr.CreateSelfSigned(DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue.AddYears(-1));
        // Export and reload give a certificate with its own private key, usable after key and
        // certificate are disposed here.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pfx), null);
    }
}
