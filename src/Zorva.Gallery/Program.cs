using Zorva.Engine;
using Zorva.Engine.Raylib;
using Zorva.Gallery;

DesktopOptions options;
try
{
    options = DesktopOptions.FromArgs(args, ignore: ["--gallery"]);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: Zorva.Gallery [--gallery] [--drive FILE] [--shots DIR] [--window WxH] [--font FILE] [--fps N] [--no-audio] [--stats]");
    return 2;
}

using var engine = new EngineHost();
GalleryScene.Register(engine);
engine.Scenes.LoadAsync(GalleryScene.Name);
return DesktopHost.Run(engine, options.Title == new DesktopOptions().Title ? options with { Title = "Zorva — engine gallery" } : options);
