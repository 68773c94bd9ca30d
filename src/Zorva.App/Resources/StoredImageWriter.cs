using Zorva.Engine;
using Zorva.Engine.Media;

namespace Zorva.App.Resources;

/// <summary>Writes a downloaded picture into the store, re-encoded as JPEG (quality 75) or PNG.</summary>
internal static class StoredImageWriter
{
    public const int JpegQuality = 75;

    /// <summary>Encodes and writes <paramref name="texture"/> to <paramref name="path"/>; false (logged) when it cannot be written.</summary>
    public static bool Write(EngineHost host, string path, Texture texture, bool jpeg)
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
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning($"画像を保存できませんでした : {path} ({e.Message})");
            TryDelete(partial);
            return false;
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
