namespace Zorva.Engine.Drive;

/// <summary>What a host offers a driver run: the engine and pictures of what it shows.</summary>
public interface IDriveHost
{
    /// <summary>The engine being driven.</summary>
    EngineHost Engine { get; }

    /// <summary>Starts saving a picture named <paramref name="name"/> (a plain file name without folders).</summary>
    void RequestShot(string name);

    /// <summary>True until the requested picture is written.</summary>
    bool ShotPending { get; }

    /// <summary>Why the last picture could not be written, or null.</summary>
    string? ShotError { get; }
}
