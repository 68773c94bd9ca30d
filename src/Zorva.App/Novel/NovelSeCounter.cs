using Zorva.Engine.Audio;
using Zorva.Engine.Scene;

namespace Zorva.App.Novel;

/// <summary>Plays a live effect again each time it stops, until its count is used up, then lets it go.</summary>
public sealed class NovelSeCounter : Component
{
    public int Remaining;
    public AudioPlayer? Player;
    public NovelSoundManager? Owner;

    protected override void FixedUpdate()
    {
        if (Player is null || Player.IsPlaying)
            return;
        if (Remaining <= 0)
        {
            Owner?.Finish_SE(Player);
            Player = null;
            return;
        }
        Remaining -= 1;
        Player.Play();
    }
}
