using Zorva.App.Resources;
using Zorva.Engine;

namespace Zorva.App.Novel;

/// <summary>Where the story pictures that the resource check stored live under the data folder.</summary>
public static class NovelImageFile
{
    public const int PlaceholderWidth = 750;
    public const int PlaceholderHeight = 1334;

    public static string BackgroundFolder(EngineHost host) => host.Application.DataPath + ResourceFolders.BackGround + "/";

    public static string PortraitFolder(EngineHost host) => host.Application.DataPath + ResourceFolders.Portrait + "/";
}
