var builder = WebApplication.CreateBuilder(args);
var app = builder.Build();
app.MapGet("/v1.1/health", () => Results.Ok());
app.Run();
