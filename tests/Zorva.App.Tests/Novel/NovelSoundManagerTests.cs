/*
 * Checks the music, sound effects and voices of a novel page through a mixer that records calls
 * and voice states. Most tests put silent clips into the session's tables, open a script whose
 * rows name them, and move on by taps; others call the sound manager directly. Results are read
 * from the recorded plays, from the live volume of a voice, or from Listen, which samples audible
 * volume once a frame. At the stage's 60 frames per second, sample 30 is about half a second in.
 */
using Zorva.App.Novel;
using Zorva.Engine.Testing.Audio;
using Zorva.Engine.Testing.Input;
using static Zorva.App.Novel.NovelSoundManager;
using static Zorva.App.Tests.Novel.ScriptRows;

namespace Zorva.App.Tests.Novel;

public sealed class NovelSoundManagerTests : IDisposable
{
    private readonly NovelStage _stage = NovelStage.Create();

    public void Dispose() => _stage.Dispose();

    private RecordingMixer Mixer => _stage.Mixer;

    /// <summary>
    /// The voice of the latest play of the clip. It throws if the clip was never played, and a
    /// caller who needs an earlier play must take the voice before the clip starts again.
    /// </summary>
    private int VoiceOf(string clip) => Mixer.PlaysOf(clip).Last().Voice;

    /// <summary>
    /// Gives -1 when the mixer no longer has the voice, which keeps a vanished voice apart from one
    /// that is silent at 0.
    /// </summary>
    private float VolumeOf(string clip) => Mixer.GetVoice(VoiceOf(clip))?.Volume ?? -1;

    /// <summary>
    /// A fragment without outer braces, so that other scene entries can be joined to it with a
    /// comma.
    /// </summary>
    private static string Bgm(string id, string transition) => $"\"bgm\":{{\"id\":\"{id}\",\"transition\":\"{transition}\"}}";

    // What a listener hears of a piece now: the summed volume of its voices that sound (neither paused nor muted).
    private float Audible(string clip) => Mixer.Voices
        .Where(i => Mixer.IsPlaying(i) && Mixer.GetVoice(i) is { Paused: false, Mute: false } v && v.Clip.Name == clip)
        .Sum(i => Mixer.GetVoice(i)!.Volume);

    // The audible volume of each piece, frame by frame, for the given time.
    private List<Dictionary<string, float>> Listen(double seconds, params string[] clips)
    {
        var samples = new List<Dictionary<string, float>>();
        double end = _stage.Host.Engine.Time.SinceStart + seconds;
        while (_stage.Host.Engine.Time.SinceStart < end)
        {
            // The frame runs before the sample is taken, so sample 0 already shows the effect of
            // one frame.
            _stage.Host.Step();
            samples.Add(clips.ToDictionary(c => c, Audible));
        }
        return samples;
    }

    [Fact]
    public void TheSameMusicNamedAgainAfterATapGoesOnWhereItWas()
    {
        _stage.AddClip("bgm", "theme");
        _stage.Open(Script(Row("One.", scenes: Bgm("theme", "play")), Row("Two.", scenes: Bgm("theme", "play"))));
        _stage.Host.Advance(TimeSpan.FromSeconds(3));
        _stage.Advance();

        // One play, a position beyond the three seconds already heard and a Resume call together
        // show that the music was held over the tap and not restarted.
        Assert.Single(Mixer.PlaysOf("theme"));
        var voice = VoiceOf("theme");
        Assert.True(Mixer.IsPlaying(voice));
        Assert.True(Mixer.GetPosition(voice) > 3);
        Assert.Contains(Mixer.CallsOn(voice), c => c.Operation == "Resume");
    }

    [Fact]
    public void MusicNotNamedAgainStopsAtTheNextRowAndOtherMusicStartsFromItsBeginning()
    {
        _stage.AddClip("bgm", "theme");
        _stage.AddClip("bgm", "other");
        _stage.Open(Script(Row("One.", scenes: Bgm("theme", "play")), Row("Two."), Row("Three.", scenes: Bgm("theme", "play")),
            Row("Four.", scenes: Bgm("other", "play"))));
        // Taken now because the third row plays the theme a second time, after which VoiceOf would
        // give the newer voice.
        int first = VoiceOf("theme");
        _stage.Advance();
        Assert.False(Mixer.IsPlaying(first));
        Assert.Contains(Mixer.CallsOn(first), c => c.Operation == "Stop");

        _stage.Advance();
        // A second play is expected: the row between did not name the theme, so it begins anew.
        Assert.Equal(2, Mixer.PlaysOf("theme").Count());
        _stage.Advance();
        Assert.False(Mixer.IsPlaying(VoiceOf("theme")));
        Assert.True(Mixer.IsPlaying(VoiceOf("other")));
    }

    [Fact]
    public void ACrossFadeRaisesTheNewMusicQuadraticallyAndLowersTheOld()
    {
        _stage.AddClip("bgm", "a");
        _stage.AddClip("bgm", "b");
        _stage.Open(Script(Row("A.", scenes: Bgm("a", "play"))));
        _stage.Sound.Set_BGM("b", Type_BGMChange.CrossFade);
        var volumes = new List<(double Time, float New, float Old)>();
        for (int i = 0; i < 20 * 60; i++)
        {
            _stage.Host.Step();
            volumes.Add((_stage.Host.Engine.Time.SinceStart, VolumeOf("b"), _stage.Sound.def_BGM0.Volume));
        }

        // Half a second in, a straight rise that is full after 1.2 to 1.6 seconds would stand
        // between 0.31 and 0.42. A limit of 0.2 therefore admits the quadratic curve, roughly 0.10
        // to 0.17, and rejects the straight one.
        Assert.InRange(volumes[30].New, 0.0f, 0.2f);
        var full = volumes.First(v => v.New >= 1);
        Assert.InRange(full.Time - volumes[0].Time, 1.2, 1.6);
        Assert.Equal(0, volumes.First(v => v.New >= 1).Old, 3);
        // The channels have swapped roles: the old one is emptied and the new music stays on
        // def_BGM1.
        Assert.Null(_stage.Sound.def_BGM0.Clip);
        Assert.Same(_stage.Sound.def_BGM1.Clip, Zorva.App.State.GameData.List_BGM["b"]);
    }

    [Fact]
    public void AFadeInAfterATapFadesTheSilentOldChannelOutFirst()
    {
        _stage.AddClip("bgm", "a");
        _stage.AddClip("bgm", "b");
        _stage.Open(Script(Row("A.", scenes: Bgm("a", "play")), Row("B.", scenes: Bgm("b", "fade_in"))));
        _stage.Advance();
        double start = _stage.Host.Engine.Time.SinceStart;
        _stage.Host.RunUntil(() => Mixer.PlaysOf("b").Any(), TimeSpan.FromSeconds(5));
        double started = _stage.Host.Engine.Time.SinceStart - start;
        _stage.Host.RunUntil(() => VolumeOf("b") >= 1, TimeSpan.FromSeconds(5));

        // The new music starts only after the old channel's fade of about two seconds, then needs
        // about two more to reach full volume, hence close to four in the next check.
        Assert.InRange(started, 1.8, 2.3);
        Assert.InRange(_stage.Host.Engine.Time.SinceStart - start, 3.8, 4.5);
        Assert.Same(_stage.Sound.def_BGM1.Clip, Zorva.App.State.GameData.List_BGM["b"]);
    }

    /// <summary>
    /// The next tap falls inside the cross-fade at 0.5 seconds, shortly after its end at 2, and
    /// long after it at 12.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(2.0)]
    [InlineData(12.0)]
    public void ACrossFadeSoundsAsOneAndTheNewMusicGoesOnUntouchedOverTheNextRows(double tapAfter)
    {
        // Sixty seconds outlast even the longest case, which listens for 24, so silence cannot
        // come from a clip running out.
        _stage.AddClip("bgm", "a", 60);
        _stage.AddClip("bgm", "b", 60);
        _stage.Open(Script(Row("A.", scenes: Bgm("a", "play")), Row("B.", scenes: Bgm("b", "cross_fade")),
            Row("C.", scenes: Bgm("b", "play")), Row("D.", scenes: Bgm("b", "play"))));
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        _stage.Advance();
        var during = Listen(tapAfter, "a", "b");
        _stage.Tap();
        var after = Listen(3, "a", "b");
        _stage.Tap();
        after.AddRange(Listen(9, "a", "b"));

        // The old music is heard going down while the new one comes up: never a gap in between.
        Assert.All(during, v => Assert.True(v["a"] + v["b"] > 0.5f, $"{v["a"]} + {v["b"]}"));
        Assert.True(during[3]["a"] > 0.9f);
        Assert.Single(Mixer.PlaysOf("b"));
        // With the tap at 0.5 seconds the new music is still rising, so the first 90 samples, 1.5
        // seconds, are left out here. The next check covers them with a lower floor, which a
        // restart from silence would break.
        Assert.All(after.Skip(tapAfter < 1.5 ? 90 : 0), v => Assert.Equal(1f, v["b"], 3));
        Assert.All(after, v => Assert.True(v["b"] > 0.15f));
    }

    [Fact]
    public void AFadeInOverRunningMusicIsHeardFadingAndTheNewMusicIsNotLoweredByTheNextRow()
    {
        _stage.AddClip("bgm", "a", 60);
        _stage.AddClip("bgm", "b", 60);
        _stage.Open(Script(Row("A.", scenes: Bgm("a", "play")), Row("B.", scenes: Bgm("b", "fade_in")),
            Row("C.", scenes: Bgm("b", "play")), Row("D.", scenes: Bgm("b", "play"))));
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        _stage.Advance();
        var fading = Listen(3, "a", "b");
        _stage.Tap();
        var rising = Listen(2, "a", "b");
        _stage.Tap();
        var steady = Listen(8, "a", "b");

        // Half a second in, the old music must be partly down: neither cut off nor still at full
        // volume.
        Assert.InRange(fading[30]["a"], 0.3f, 0.8f);
        // After three seconds the old music's two-second fade is over and the new one is about
        // halfway up, so the tap that follows lands in the middle of its rise.
        Assert.True(fading.Last()["b"] is > 0.2f and < 0.8f);
        Assert.Equal(0f, fading.Last()["a"]);
        // Pairs each sample with the next one; the volume may not fall by more than a rounding
        // error across the tap.
        Assert.True(rising.Zip(rising.Skip(1)).All(p => p.Second["b"] >= p.First["b"] - 1e-4f));
        Assert.All(steady, v => Assert.Equal(1f, v["b"], 3));
        Assert.Single(Mixer.PlaysOf("b"));
    }

    [Fact]
    public void AFadeOutOfTheMusicHeldOverTheTapIsHeardAsAFade()
    {
        _stage.AddClip("bgm", "a", 60);
        _stage.Open(Script(Row("A.", scenes: Bgm("a", "play")), Row("B.", scenes: "\"bgm\":{\"id\":\"\",\"transition\":\"fade_out\"}")));
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        _stage.Advance();
        var heard = Listen(2.5, "a");

        // A straight two-second fade gives about 0.75 at sample 30 and 0.5 at sample 60, the
        // middle of both ranges.
        Assert.InRange(heard[30]["a"], 0.55f, 0.95f);
        Assert.InRange(heard[60]["a"], 0.3f, 0.7f);
        Assert.Equal(0f, heard.Last()["a"]);
        Assert.Null(_stage.Sound.def_BGM0.Clip);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSameMusicGoesOnOverAJumpAndAChoice(bool choice)
    {
        _stage.AddClip("bgm", "a", 60);
        string forms = choice ? "{\"choices\":[{\"id\":\"c1\",\"content\":\"Go\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"later\"}]}" : "null";
        // The Replace turns a null jump_block_id directly followed by a second jump_block_id into
        // the second alone, so the row does not carry the key twice. Where that pair does not
        // occur it changes nothing.
        _stage.Open(Script(Row("A.", scenes: Bgm("a", "play"), forms: forms, system: choice ? "" : "\"jump_block_id\":\"later\"").Replace("\"jump_block_id\":null,\"jump_block_id\"", "\"jump_block_id\""),
            Row("Skipped.", scenes: Bgm("a", "play")), Row("Later.", id: "later", scenes: Bgm("a", "play"))));
        _stage.Host.Advance(TimeSpan.FromSeconds(3));
        _stage.RunUntilWaiting();
        if (choice)
            _stage.Mng.Choice_Ctr.OnClick_Choice(0);
        else
            _stage.Tap();
        _stage.RunUntilWaiting();
        var heard = Listen(1, "a");

        Assert.Equal("Later.", _stage.Line);
        Assert.Single(Mixer.PlaysOf("a"));
        Assert.True(Mixer.GetPosition(VoiceOf("a")) > 3);
        Assert.All(heard, v => Assert.Equal(1f, v["a"], 3));
    }

    [Fact]
    public void StopAndFadeOutTakeTheMusicAway()
    {
        _stage.AddClip("bgm", "a");
        _stage.Open(Script(Row("A.", scenes: Bgm("a", "play"))));
        _stage.Sound.Stop_BGM(Type_BGMChange.Fade);
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        // Half of the two-second fade has passed; 1.3 seconds later it must be over and the
        // channel emptied.
        Assert.InRange(_stage.Sound.def_BGM0.Volume, 0.4f, 0.6f);
        _stage.Host.Advance(TimeSpan.FromSeconds(1.3));
        Assert.Null(_stage.Sound.def_BGM0.Clip);
        Assert.False(Mixer.IsPlaying(VoiceOf("a")));
    }

    [Fact]
    public void CountedEffectsPlayTheirCountAndZeroAtOncePlaysOnce()
    {
        _stage.AddClip("se", "knock", 0.2);
        _stage.AddClip("se", "bell", 0.2);
        _stage.Open(Script(Row("Knock.", scenes: "\"se\":[{\"id\":\"knock\",\"timing\":null,\"play_count\":3},{\"id\":\"bell\",\"timing\":\"start\",\"play_count\":0}]")));
        _stage.Host.Advance(TimeSpan.FromSeconds(2));

        Assert.Equal(3, Mixer.PlaysOf("knock").Count());
        Assert.Single(Mixer.PlaysOf("bell"));
        // One child remains under trnsSe when no effect is running, so finished effects have been
        // removed.
        Assert.Equal(1, _stage.Sound.trnsSe.ChildCount);
    }

    [Fact]
    public void EndOfTextEffectsStartWhenTheLineIsCompleteAndACountOfZeroLoops()
    {
        _stage.AddClip("se", "rain", 0.2);
        _stage.AddClip("se", "chime", 0.2);
        string line = new('x', 40);
        // The chime is listed twice, with counts 2 and 5. Two plays in all are expected later, so
        // the second entry neither replaces the first nor adds to it.
        _stage.Open(Script(Row(line, scenes: "\"se\":[{\"id\":\"rain\",\"timing\":\"end\",\"play_count\":0},{\"id\":\"chime\",\"timing\":\"end\",\"play_count\":2},{\"id\":\"chime\",\"timing\":\"end\",\"play_count\":5}]"),
            Row("Next.")));
        _stage.Host.Advance(TimeSpan.FromSeconds(1.0));
        Assert.Empty(Mixer.PlaysOf("rain"));
        _stage.RunUntilWaiting();
        // Long enough for five chimes of 0.2 seconds, so a count of two is not merely an early
        // look.
        _stage.Host.Advance(TimeSpan.FromSeconds(3));

        var rain = Mixer.PlaysOf("rain").Single();
        // A loop may show either in the flag recorded with the play or on the voice itself.
        Assert.True(rain.Flag is true || Mixer.GetVoice(rain.Voice)?.Loop == true);
        Assert.True(Mixer.IsPlaying(rain.Voice));
        Assert.Equal(2, Mixer.PlaysOf("chime").Count());
        _stage.Tap();
        _stage.Host.Step();
        Assert.False(Mixer.IsPlaying(rain.Voice));
    }

    [Fact]
    public void LoopingEffectsStopByNameOnlyTheFirstAndAStopAtTheEndNeedsALiveEffect()
    {
        _stage.AddClip("se", "hum", 0.5);
        _stage.Open(Script(Row("Hum.")));
        _stage.Sound.Set_SE_Loop("hum", Type_SETiming.Start);
        _stage.Sound.Set_SE_Loop("hum", Type_SETiming.Start);
        _stage.Sound.Stop_SE("hum", Type_SETiming.Start);
        _stage.Host.Step();
        // The resting child plus one hum: the stop took only one of the two loops.
        Assert.Equal(2, _stage.Sound.trnsSe.ChildCount);
        _stage.Sound.Stop_SE("hum", Type_SETiming.Start);
        _stage.Host.Step();

        // No hum is alive now, so this stop for the end of the text must be dropped. Were it
        // remembered, SE_TextEnd would end the hum started next and leave one child instead of
        // two.
        _stage.Sound.Stop_SE("hum", Type_SETiming.End);
        _stage.Sound.Set_SE_Loop("hum", Type_SETiming.Start);
        _stage.Sound.SE_TextEnd();
        _stage.Host.Step();
        Assert.Equal(2, _stage.Sound.trnsSe.ChildCount);
    }

    [Fact]
    public void AVoiceCutsOffTheVoiceBeforeAndMuteSilencesEveryChannel()
    {
        _stage.AddClip("voice", "v1");
        _stage.AddClip("voice", "v2");
        _stage.AddClip("bgm", "a");
        _stage.Open(Script(Row("A.", scenes: Bgm("a", "play"))));
        _stage.Sound.Set_Voice("v1");
        _stage.Sound.Set_Voice("v2");
        Assert.False(Mixer.IsPlaying(VoiceOf("v1")));
        Assert.True(Mixer.IsPlaying(VoiceOf("v2")));

        _stage.Sound.OnClick_MuteBtn();
        Assert.True(Mixer.GetVoice(VoiceOf("a"))!.Mute);
        // The mute also reaches the second music channel, though the music was started on the
        // other one.
        Assert.True(_stage.Sound.def_BGM1.Mute);
    }

    [Fact]
    public void MuteShowsOnItsButtonCoversLaterSoundsAndIsKeptForTheNextStart()
    {
        // Points saving at the stage's temp folder before the button is tapped, so that the mute
        // is written to the SaveData.json read below.
        Zorva.App.State.SaveDataManager.Initialize(_stage.DataPath);
        _stage.AddClip("bgm", "a");
        _stage.AddClip("se", "knock", 0.2);
        _stage.Open(Script(Row("A.", scenes: Bgm("a", "play")), Row("B.", scenes: "\"se\":[{\"id\":\"knock\",\"timing\":null,\"play_count\":1}]")));
        const string slash = "Canvas/MainCanvas/NovelPage/UI/MuteBtn/Slash";
        Assert.False(_stage.Host.IsActive(slash));

        _stage.Host.Input.Tap("Canvas/MainCanvas/NovelPage/UI/MuteBtn");
        Assert.True(_stage.Host.IsActive(slash));
        _stage.Advance();
        Assert.True(Mixer.GetVoice(VoiceOf("knock"))!.Mute);
        Assert.Contains("\"sound_mute\":true", File.ReadAllText(Path.Combine(_stage.DataPath, "SaveData.json")), StringComparison.Ordinal);

        // Clears the value in memory first, so that the true found after Initialize can only come
        // from the saved file.
        Zorva.App.State.GameData.Sound_Mute = false;
        Zorva.App.State.SaveDataManager.Initialize(_stage.DataPath);
        Assert.True(Zorva.App.State.GameData.Sound_Mute);
        // The old page goes before another is opened under the same name, so the slash path leads
        // to the new page's button.
        _stage.Page.Destroy();
        _stage.Host.Step();
        _stage.Open(Script(Row("Again.", scenes: Bgm("a", "play"))));
        Assert.True(_stage.Sound.flgMute);
        Assert.True(Mixer.GetVoice(VoiceOf("a"))!.Mute);
        Assert.True(_stage.Host.IsActive(slash));
    }

    [Fact]
    public void NamesMissingFromTheTablesAreIgnored()
    {
        _stage.Open(Script(Row("Quiet.", scenes: Bgm("none", "cross_fade") + ",\"se\":[{\"id\":\"none\",\"timing\":null,\"play_count\":1}],\"voice\":{\"id\":\"none\"}")));
        // Reaching the waiting state is part of the check: unknown names must not keep the line
        // from completing.
        _stage.RunUntilWaiting();
        Assert.DoesNotContain(Mixer.Calls, c => c.Operation == "Play");
    }
}
