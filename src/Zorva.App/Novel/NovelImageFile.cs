using Zorva.App.Resources;
using Zorva.Engine;
using Zorva.Engine.Media;

namespace Zorva.App.Novel;

/// <summary>Reads the story pictures that the resource check stored under the data folder.</summary>
public static class NovelImageFile
{
    public const int PlaceholderWidth = 750;
    public const int PlaceholderHeight = 1334;

    public static string BackgroundFolder(EngineHost host) => host.Application.DataPath + ResourceFolders.BackGround + "/";

    public static string PortraitFolder(EngineHost host) => host.Application.DataPath + ResourceFolders.Portrait + "/";

    /// <summary>
    /// The picture stored as <paramref name="name"/> in <paramref name="folder"/>, or a blank placeholder named "Missing"
    /// when there is no such file or it cannot be read as a picture.
    /// </summary>
    public static Texture Load(EngineHost host, string folder, string name, out bool found)
    {
        found = false;
        // A resource name is a plain file name; anything that would reach outside the folder is not looked up.
        string path = folder + name;
        bool plainName = name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && name != "." && name != "..";
        if (!plainName || !File.Exists(path))
        {
            host.Log.Warning(string.Format("背景画像が見つかりませんでした\n管理画面に登録してますでしょうか？\n画像名 : {0}", name));
            return Placeholder();
        }
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            var texture = ImageCodec.Decode(bytes, name);
            found = true;
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException)
        {
            host.Log.Warning($"画像を読み込めませんでした : {name} ({e.Message})");
            return Placeholder();
        }
    }

    private static Texture Placeholder() => new(PlaceholderWidth, PlaceholderHeight, "Missing");
}
