namespace Zorva.Engine.Sdk;

/// <summary>Why a rewarded video could not be shown.</summary>
/// <param name="Code">The failure code; see <see cref="AdErrorCodes"/>.</param>
/// <param name="Description">A readable description of the failure.</param>
public sealed record AdError(int Code, string Description);
