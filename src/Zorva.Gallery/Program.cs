/*
 * Takes --media and its folder out of the command line, reads the rest as desktop options, then
 * registers the gallery scene, starts loading it and hands over to the desktop host, whose result
 * becomes the exit code.
 */
using Zorva.Engine;
using Zorva.Engine.Raylib;
using Zorva.Gallery;
using Zorva.Gallery.Pages;

DesktopOptions options;
try
{
    int media = Array.IndexOf(args, "--media");
    if (media >= 0)
    {
        StoryMediaPage.Folder = media + 1 < args.Length ? args[media + 1] : throw new ArgumentException("--media needs a folder.");
        // Flag and folder both go: "--media pics --stats" leaves "--stats".
        args = [.. args[..media], .. args[(media + 2)..]];
    }
    options = DesktopOptions.FromArgs(args, ignore: ["--gallery"]);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: Zorva.Gallery [--gallery] [--media DIR] [--drive FILE] [--shots DIR] [--window WxH] [--font FILE] [--fps N] [--no-audio] [--stats]");
    return 2;
}

using var engine = new EngineHost();
GalleryScene.Register(engine);
engine.Scenes.LoadAsync(GalleryScene.Name);
// Only a title still equal to the default is replaced.
return DesktopHost.Run(engine, options.Title == new DesktopOptions().Title ? options with { Title = "Zorva — engine gallery" } : options);
