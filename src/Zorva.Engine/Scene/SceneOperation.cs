namespace Zorva.Engine.Scene;

/// <summary>A scene load or unload that finishes on a later frame.</summary>
public sealed class SceneOperation
{
    private readonly TaskCompletionSource<GameScene> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneOperation(string sceneName) => SceneName = sceneName;

    /// <summary>The scene's name.</summary>
    public string SceneName { get; }

    /// <summary>Whether the operation has finished.</summary>
    public bool IsDone => _done.Task.IsCompleted;

    /// <summary>The scene, once loaded (or the scene that was unloaded).</summary>
    public GameScene? Scene { get; private set; }

    /// <summary>Completes when the operation finishes; a routine can wait for it.</summary>
    public Task<GameScene> Task => _done.Task;

    internal void Finish(GameScene scene)
    {
        Scene = scene;
        _done.TrySetResult(scene);
    }

    internal void Fail(Exception exception) => _done.TrySetException(exception);
}
