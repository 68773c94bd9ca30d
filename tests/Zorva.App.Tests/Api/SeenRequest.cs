namespace Zorva.App.Tests.Api;

/// <summary>What a loopback server received.</summary>
public sealed record SeenRequest(string Method, string Path, string Authorization, string Body);
