namespace Zorva.Engine.Platform;

/// <summary>Hands a checked http, https or mailto address to whatever shows it.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; returns false when it could not be handed over.</summary>
    bool Open(Uri url);
}
