/*
 * Plays clips through a headless host whose mixer records calls instead of producing sound, then
 * checks both the player's state and what reached the mixer. Time moves only when a test advances
 * or steps the host, so positions can be predicted from the clip length and the time advanced.
 * Most tests share one host per test instance, built with its mixer in the constructor and
 * released in Dispose. The helpers at the end build a player in a fresh scene and a silent clip of
 * exact length.
 */
using Zorva.Engine.Audio;
using Zorva.Engine.Headless;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing;
using Zorva.Engine.Testing.Audio;

namespace Zorva.Engine.Tests.Audio;

public sealed class AudioPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(60);
    private readonly RecordingMixer _mixer;

    public AudioPlayerTests() => _mixer = _host.UseRecordingMixer();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void ClipThatDoesNotLoopStopsPlayingAtItsEnd(int framesPerSecond)
    {
        // Uses its own host because the shared one is fixed at 60 frames per second.
        using var host = HeadlessHost.Start(framesPerSecond);
        host.UseRecordingMixer();
        var player = host.CreateScene().Add(new GameObject("Voice") { Components = { new AudioPlayer { Clip = Clip(0.5) } } }).GetComponent<AudioPlayer>()!;

        player.Play();
        host.Advance(TimeSpan.FromSeconds(0.4));
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, 0.38, 0.42);
        // The total is now 0.55 s, just past the end of the 0.5 s clip. The position must stay at
        // the end and not return to zero.
        host.Advance(TimeSpan.FromSeconds(0.15));
        Assert.False(player.IsPlaying);
        Assert.Equal(0.5, player.Time, 3);
    }

    [Fact]
    public void LoopingClipWrapsAround()
    {
        AudioPlayer player = Player(Clip(0.5));
        player.Loop = true;
        player.Play();
        _host.Advance(TimeSpan.FromSeconds(1.2));

        Assert.True(player.IsPlaying);
        // 1.2 s into a 0.5 s loop is two full rounds plus 0.2 s.
        Assert.InRange(player.Time, 0.15, 0.25);
    }

    [Fact]
    public void PauseHoldsThePositionUntilUnpaused()
    {
        AudioPlayer player = Player(Clip(1));
        player.Play();
        _host.Advance(TimeSpan.FromSeconds(0.3));
        player.Pause();
        double held = player.Time;
        // Two seconds is longer than the whole clip, so a position that kept running would show up
        // clearly.
        _host.Advance(TimeSpan.FromSeconds(2));

        Assert.False(player.IsPlaying);
        Assert.Equal(held, player.Time, 6);
        player.UnPause();
        _host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, held + 0.18, held + 0.22);
    }

    [Fact]
    public void SettingsReachTheMixerWithTheirTime()
    {
        AudioPlayer player = Player(Clip(5, "bgm_01"));
        player.Volume = 0.5f;
        player.Play();
        _host.Advance(TimeSpan.FromSeconds(1));
        player.Volume = 3f;
        player.Mute = true;
        player.Loop = true;

        MixerCall play = Assert.Single(_mixer.PlaysOf("bgm_01"));
        Assert.Equal((0.5f, false), (play.Volume, play.Flag));
        // The first call on the voice is the play itself, which already carries the volume set
        // before it. Only changes made during playback appear as separate calls.
        var later = _mixer.CallsOn(play.Voice).Skip(1).ToList();
        Assert.Equal(["SetVolume", "SetMute", "SetLoop"], later.Select(c => c.Operation));
        // A volume of 3 reaches the mixer as 1, the upper limit.
        Assert.Equal(1f, later[0].Volume);
        Assert.All(later, c => Assert.True(c.Time > play.Time + 0.9));
        Assert.Equal(new MixerVoice(player.Clip!, 1f, true, true, false), _mixer.GetVoice(play.Voice));
    }

    [Fact]
    public void NewClipDisablingAndDestroyingStopTheSound()
    {
        AudioPlayer player = Player(Clip(5, "first"));
        player.Play();
        player.Clip = Clip(5, "second");
        Assert.False(player.IsPlaying);
        Assert.Empty(_mixer.Voices);

        player.Play();
        player.Enabled = false;
        Assert.Empty(_mixer.Voices);

        player.Enabled = true;
        player.Play();
        player.GameObject.Destroy();
        // A frame is run after Destroy so that the removal has taken effect before the voices are
        // inspected.
        _host.Step();
        Assert.Empty(_mixer.Voices);
        // One stop each for the clip change, the disabling and the destruction.
        Assert.Equal(3, _mixer.Calls.Count(c => c.Operation == "Stop"));
    }

    [Fact]
    public void PlayerRetainsItsClipUntilItDropsIt()
    {
        AudioClip first = Clip(1, "first");
        AudioPlayer player = Player(first);
        _host.Engine.ReleaseUnusedAssets();
        Assert.False(first.IsReleased);

        // Replacing the clip gives up the player's hold on the old one. The local variable still
        // refers to it, but that does not keep it from being released.
        player.Clip = Clip(1, "second");
        _host.Engine.ReleaseUnusedAssets();
        Assert.True(first.IsReleased);
        Assert.Equal(0, first.SampleCount);

        AudioClip second = player.Clip!;
        player.GameObject.Destroy();
        _host.Step();
        _host.Engine.ReleaseUnusedAssets();
        Assert.True(second.IsReleased);
    }

    [Fact]
    public void CopiesPlayOnTheirOwnVoice()
    {
        AudioPlayer template = Player(Clip(2, "se"));
        template.Play();
        AudioPlayer copy = _host.Scenes.Instantiate(template.GameObject).GetComponent<AudioPlayer>()!;

        // A copy of a playing object starts silent, and stopping the template later must not touch
        // the copy's voice.
        Assert.False(copy.IsPlaying);
        copy.Play();
        template.Stop();
        Assert.True(copy.IsPlaying);
        Assert.Equal(2, _mixer.PlaysOf("se").Select(c => c.Voice).Distinct().Count());
    }

    /// <summary>
    /// The random scene name keeps repeated calls on the shared host from reusing a name.
    /// </summary>
    private AudioPlayer Player(AudioClip clip) =>
        _host.CreateScene($"S{Guid.NewGuid():N}").Add(new GameObject("Player") { Components = { new AudioPlayer { Clip = clip } } }).GetComponent<AudioPlayer>()!;

    /// <summary>
    /// At 1000 Hz a frame lasts one millisecond, so 0.5 s becomes 500 stereo frames, or 1000 zero
    /// samples.
    /// </summary>
    private static AudioClip Clip(double seconds, string name = "clip") => new(new float[(int)(seconds * 1000) * 2], 2, 1000, name);
}
