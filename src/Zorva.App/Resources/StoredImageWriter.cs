using System.Runtime.CompilerServices;
using Zorva.Engine;
using Zorva.Engine.Media;

namespace Zorva.App.Resources;

/// <summary>Writes a downloaded picture into the store, re-encoded as JPEG (quality 75) or PNG, off the loop.</summary>
internal static class StoredImageWriter
{
    public const int JpegQuality = 75;

    // Per host, the writes in flight: a headless run lets them land before virtual time moves on.
    private static readonly ConditionalWeakTable<EngineHost, List<Task>> s_running = [];

    /// <summary>
    /// Encodes and writes <paramref name="texture"/> to <paramref name="path"/> on a worker thread: once its task has
    /// ended, the write's error is null when written, else why not. Encoding a large PNG takes a quarter of a second:
    /// never on the frame loop. The texture must not change until the task ends.
    /// </summary>
    public static PendingWrite WriteAsync(EngineHost host, string path, Texture texture, bool jpeg)
    {
        var running = s_running.GetValue(host, h =>
        {
            var list = new List<Task>();
            h.AddBackgroundWork(() =>
            {
                lock (list)
                    return [.. list];
            });
            return list;
        });
        var pending = new PendingWrite();
        pending.Task = Task.Run(() => pending.Error = Write(path, texture, jpeg));
        lock (running)
        {
            running.RemoveAll(t => t.IsCompleted);
            running.Add(pending.Task);
        }
        return pending;
    }

    /// <summary>A write in flight: wait for <see cref="Task"/>, then read <see cref="Error"/>.</summary>
    public sealed class PendingWrite
    {
        public Task Task { get; internal set; } = Task.CompletedTask;

        public string? Error { get; internal set; }
    }

    /// <summary>Encodes and writes <paramref name="texture"/> to <paramref name="path"/>; null when written, else why not.</summary>
    public static string? Write(string path, Texture texture, bool jpeg)
    {
        // The bytes go to a side file first, so that a stopped app never leaves a half-written picture under the
        // real name: a file present under its name counts as stored and some kinds are never fetched again.
        string partial = path + ".part";
        try
        {
            byte[] bytes = jpeg ? ImageCodec.EncodeJpeg(texture, JpegQuality) : ImageCodec.EncodePng(texture);
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(partial, bytes);
            File.Move(partial, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(partial);
            return e.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, the side file is overwritten by the next attempt.
        }
    }
}
