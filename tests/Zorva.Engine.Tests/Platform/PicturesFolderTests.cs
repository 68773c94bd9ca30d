/*
 * Checks how the pictures folder and the path of a new screenshot are chosen, without touching the
 * disk: the existence check and the file reader are passed in as delegates. The program's own
 * folder comes first, then the XDG_PICTURES_DIR variable, then the user-dirs.dirs file in the
 * configuration home, and last Pictures in the home folder.
 */
using Zorva.Engine.Platform;

namespace Zorva.Engine.Tests.Platform;

public sealed class PicturesFolderTests
{
    /// <summary>
    /// The pretend file exists only at this one path, and only when its text is given. The options
    /// in these tests leave XdgConfigHome unset, so a match also shows that .config under Home is
    /// the default place.
    /// </summary>
    private static string Resolve(PlatformOptions options, string? userDirs = null, string configHome = "/home/ana/.config") =>
        PicturesFolder.Resolve(options, path => userDirs is not null && path == Path.Combine(configHome, "user-dirs.dirs"), _ => userDirs!);

    [Theory]
    // The desktop's file, as xdg-user-dirs writes it, in any language.
    [InlineData("XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Images\"\n", "/home/ana/Images")]
    [InlineData("# comment\n  XDG_PICTURES_DIR=\"/data/photos\"  \n", "/data/photos")]
    // "$HOME" alone means the folder is switched off; a relative or empty value is no folder.
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/ana/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"photos\"\n", "/home/ana/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"\"\n", "/home/ana/Pictures")]
    [InlineData(null, "/home/ana/Pictures")]
    public void TheUserDirsFileNamesThePicturesFolderElseTheHomeOne(string? userDirs, string expected) =>
        Assert.Equal(expected, Resolve(new PlatformOptions { Home = "/home/ana" }, userDirs));

    [Fact]
    public void OwnFolderThenEnvironmentThenConfigurationHome()
    {
        Assert.Equal("/tmp/shots", Resolve(new PlatformOptions { Home = "/home/ana", PicturesFolder = "/tmp/shots", XdgPicturesDir = "/elsewhere" }));
        Assert.Equal("/srv/pics", Resolve(new PlatformOptions { Home = "/home/ana", XdgPicturesDir = "/srv/pics" }, "XDG_PICTURES_DIR=\"/other\""));
        // XdgConfigHome moves the lookup: the file is found only if it is asked for under /cfg.
        Assert.Equal("/cfg/x", PicturesFolder.Resolve(new PlatformOptions { Home = "/home/ana", XdgConfigHome = "/cfg" },
            path => path == "/cfg/user-dirs.dirs", _ => "XDG_PICTURES_DIR=\"/cfg/x\""));
    }

    /// <summary>
    /// The file is said to exist but reading it throws, so the resolver has to catch the
    /// IOException and go on to the home folder.
    /// </summary>
    [Fact]
    public void AnUnreadableFileFallsBackQuietly() =>
        Assert.Equal("/home/ana/Pictures", PicturesFolder.Resolve(new PlatformOptions { Home = "/home/ana" }, _ => true, _ => throw new IOException("denied")));

    [Fact]
    public void ShotNamesAreTheProgramsOwnAndNeverReplaceAFile()
    {
        // The plain name and the -2 name are both taken, so the search goes on to -3. A free name
        // gets no suffix.
        var taken = new HashSet<string> { "/p/zorva-20261225-141500.png", "/p/zorva-20261225-141500-2.png" };
        Assert.Equal("/p/zorva-20261225-141500-3.png", PicturesFolder.NewShotPath("/p", "zorva", new DateTime(2026, 12, 25, 14, 15, 0), taken.Contains));
        Assert.Equal("/p/zorva-20260101-000000.png", PicturesFolder.NewShotPath("/p", "zorva", new DateTime(2026, 1, 1), taken.Contains));
    }

    [Fact]
    public void TheEnvironmentIsReadIntoTheOptions()
    {
        var vars = new Dictionary<string, string> { ["ZORVA_PICTURES_DIR"] = "/a", ["XDG_PICTURES_DIR"] = "/b", ["XDG_CONFIG_HOME"] = "/c" };
        var options = PlatformOptions.FromVariables(n => vars.GetValueOrDefault(n));
        Assert.Equal(("/a", "/b", "/c"), (options.PicturesFolder, options.XdgPicturesDir, options.XdgConfigHome));
    }
}
