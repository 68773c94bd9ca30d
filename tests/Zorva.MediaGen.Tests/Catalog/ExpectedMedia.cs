/*
 * Lists the pictures and sounds the generator has to produce, as the one source for the catalogue
 * tests. Pictures and Sounds yield tuples lazily, and PictureRows and SoundRows copy them into the
 * TheoryData that xUnit turns into one test case per row. The picture list is also compared with
 * the files really made, so adding or removing a generated picture means changing it here too.
 */
namespace Zorva.MediaGen.Tests.Catalog;

/// <summary>The demo title's media contract: every id with its extension and pixel size, as the story and server expect them.</summary>
public static class ExpectedMedia
{
    /// <summary>
    /// Ids carry no extension; the tests join the two as id.extension to get the file name.
    /// </summary>
    public static IEnumerable<(string Id, string Extension, int Width, int Height)> Pictures()
    {
        foreach (string place in new[] { "classroom", "hallway", "rooftop_dusk", "night_street", "cafe", "garden", "bedroom", "festival", "harbor_night", "art_room" })
            yield return ($"bg_{place}", "jpg", 750, 1334);
        foreach (string who in new[] { "ren", "lucas", "mio" })
        {
            // Each of the three gets six faces, 18 portraits in all; kai has just two and is
            // listed separately below. Pixel tests use fixed coordinates for 600 by 1000, so a new
            // portrait size would have to be carried over to them.
            foreach (string face in new[] { "normal", "smile", "angry", "sad", "surprised", "blush" })
                yield return ($"portrait_{who}_{face}", "png", 600, 1000);
        }
        yield return ("portrait_kai_normal", "png", 600, 1000);
        yield return ("portrait_kai_smile", "png", 600, 1000);
        foreach (string still in new[] { "still_prologue_lanterns", "still_ren_rooftop", "still_ren_paint", "still_lucas_cafe", "still_lucas_harbor" })
            yield return (still, "jpg", 750, 1334);
        // The animated stills are half as wide as the other stills, 375 against 750, and about
        // half as high.
        yield return ("still_ren_fireworks", "gif", 375, 667);
        yield return ("still_lucas_rain", "gif", 375, 667);
        yield return ("still_locked", "png", 750, 1334);
        yield return ("still_kai_mosaic", "png", 750, 1334);
        foreach (string banner in new[] { "banner_title1", "banner_ren_route", "banner_lucas_route", "banner_event_web", "banner_new_chapters", "banner_festival_night" })
            yield return (banner, "png", 750, 300);
        foreach (string cover in new[] { "cover_prologue", "cover_ren", "cover_lucas", "cover_kai", "cover_mio" })
            yield return (cover, "png", 300, 420);
        // Chapters are numbered from 1, so ("ren", 5) gives chapter_ren_1 to chapter_ren_5; the
        // four books make 12 pictures.
        foreach ((string book, int count) in new[] { ("prologue", 3), ("ren", 5), ("lucas", 3), ("mio", 1) })
        {
            for (int i = 1; i <= count; i++)
                yield return ($"chapter_{book}_{i}", "png", 690, 300);
        }
        foreach (string choice in new[] { "choice_ren", "choice_lucas", "choice_kai_mosaic" })
            yield return (choice, "png", 600, 900);
        foreach (string badge in new[] { "badge_ren", "badge_lucas", "badge_mio", "badge_kai_mosaic" })
            yield return (badge, "png", 200, 200);
        yield return ("home_bg", "png", 750, 1334);
        yield return ("home_header", "png", 750, 160);
        yield return ("home_deco_lantern", "png", 120, 180);
        yield return ("home_popup_summer", "png", 600, 800);
        yield return ("news_festival", "png", 690, 360);
        yield return ("news_update", "png", 690, 360);
        yield return ("logo_zorva", "png", 600, 240);
        yield return ("logo_studio", "png", 600, 240);
    }

    /// <summary>Sounds with the length range each must have, in seconds.</summary>
    public static IEnumerable<(string Id, double MinSeconds, double MaxSeconds, int Channels)> Sounds()
    {
        // Music may last anywhere from 20 to 40 seconds and is the only stereo entry; effects and
        // voices have one channel.
        foreach (string music in new[] { "bgm_daily", "bgm_romance", "bgm_tension", "bgm_night", "bgm_festival", "bgm_sad" })
            yield return (music, 20, 40, 2);
        // An effect has one exact length, given as both minimum and maximum. The test allows 0.01
        // seconds either way, so this one passes from 2.49 to 2.51.
        yield return ("se_chime", 2.5, 2.5, 1);
        yield return ("se_footsteps", 2.4, 2.4, 1);
        yield return ("se_phone_ring", 3, 3, 1);
        yield return ("se_door", 1.6, 1.6, 1);
        yield return ("se_heartbeat", 2, 2, 1);
        yield return ("se_fireworks", 3.5, 3.5, 1);
        // This effect is also tested as a loop, so its end has to run on into its start.
        yield return ("se_rain", 6, 6, 1);
        yield return ("se_cup", 1, 1, 1);
        yield return ("se_tap", 0.12, 0.12, 1);
        // Spoken lines vary in length, so they get a range. The pitch test reads the first line of
        // ren, lucas and mio by id.
        foreach (string voice in new[] { "voice_ren_1", "voice_ren_2", "voice_ren_3", "voice_lucas_1", "voice_lucas_2", "voice_lucas_3", "voice_mio_1", "voice_mio_2" })
            yield return (voice, 0.8, 1.6, 1);
    }

    /// <summary>
    /// xUnit passes the columns by position, so their order must match the parameters of the test
    /// that names this method.
    /// </summary>
    public static TheoryData<string, string, int, int> PictureRows()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach ((string id, string extension, int width, int height) in Pictures())
            data.Add(id, extension, width, height);
        return data;
    }

    /// <summary>
    /// Minimum comes before maximum, as in the test's parameters; both are doubles, so the compiler
    /// would not notice a swap.
    /// </summary>
    public static TheoryData<string, double, double, int> SoundRows()
    {
        var data = new TheoryData<string, double, double, int>();
        foreach ((string id, double min, double max, int channels) in Sounds())
            data.Add(id, min, max, channels);
        return data;
    }
}
