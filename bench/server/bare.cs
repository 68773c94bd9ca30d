#:sdk Microsoft.NET.Sdk.Web
#:property PublishAot=false
// The bare comparison for the server's load figures: Kestrel answering one small JSON object, no middleware.
var builder = WebApplication.CreateSlimBuilder(args);
builder.Logging.ClearProviders();
var app = builder.Build();
app.MapGet("/json", () => new Greeting("Hello, World!"));
app.Run();

internal sealed record Greeting(string Message);
