/*
 * Plays a list of frames on a RawImage, one texture at a time. Both ways in, Play with separate
 * frames and delays or SetUp_GifResource with a ready list, store the list and start from the
 * first frame. Update then moves on whenever the due time in m_delayTime has passed, and ends in
 * Ready after the last loop. Clear lets go of image and frames, and also runs when the component
 * is destroyed.
 */
using Zorva.App.Resources;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Albums;

/// <summary>Shows a GIF's frames on an image, each for its own delay, a given number of loops (0 = for ever).</summary>
public sealed class GifPlayerCtr : Component, IGifPlayer
{
    public enum State
    {
        None = 0,
        Loading = 1,
        Ready = 2,
        Playing = 3,
        Pause = 4,
    }

    public RawImage? m_rawImage;
    public List<(Texture Texture, float Delay)>? m_gifTextureList;
    public State nowState;
    public int loopCount;
    public int width;
    public int height;
    /// <summary>
    /// The moment the next frame is due, on the Host.Time.SinceStart clock, not a length of time.
    /// </summary>
    public double m_delayTime;
    public int m_gifTextureIndex;
    /// <summary>
    /// Full passes finished since Play; it is counted only when loopCount is above zero.
    /// </summary>
    public int m_nowLoopCount;

    /// <summary>The frames belong to this player and go with it; false for a player that shows frames another one owns.</summary>
    public bool OwnsFrames = true;

    public void Play(RawImage image, IReadOnlyList<Texture> frames, IReadOnlyList<int> delaysMs, int loopCount, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(delaysMs);
        var list = new List<(Texture, float)>(frames.Count);
        // Milliseconds become seconds, with a floor of 20 ms; a frame without a delay gets 100 ms.
        // So 0 gives 0.02 s and 50 gives 0.05 s.
        for (int i = 0; i < frames.Count; i++)
            list.Add((frames[i], Math.Max(i < delaysMs.Count ? delaysMs[i] : 100, 20) / 1000f));
        SetUp_GifResource(image, list, loopCount, width, height);
    }

    public void SetUp_GifResource(RawImage image, List<(Texture Texture, float Delay)> frames, int loops, int w, int h)
    {
        // Handing in the list already held must not clear it, since that would destroy and empty
        // the very frames about to be played.
        if (m_gifTextureList is not null && !ReferenceEquals(m_gifTextureList, frames))
            Clear();
        m_rawImage = image;
        m_gifTextureList = frames;
        loopCount = loops;
        width = w;
        height = h;
        nowState = State.Ready;
        Play();
    }

    public void Play()
    {
        if (m_rawImage is null || m_gifTextureList is not { Count: > 0 } list)
        {
            Host.Log.Info("GIFの再生に必要なものがありません");
            return;
        }
        nowState = State.Playing;
        m_rawImage.Texture = list[0].Texture;
        m_gifTextureIndex = 0;
        m_nowLoopCount = 0;
        m_delayTime = Host.Time.SinceStart + list[0].Delay;
    }

    public void Stop()
    {
        // The current frame stays on the image; a later Play starts again from the first one.
        if (nowState is State.Playing or State.Pause)
            nowState = State.Ready;
    }

    protected override void Update()
    {
        if (nowState != State.Playing || m_rawImage is null || m_gifTextureList is not { Count: > 0 } list || Host.Time.SinceStart < m_delayTime)
            return;
        m_gifTextureIndex++;
        // With three frames and loopCount 2, the first wrap sets the count to 1 and shows frame 0
        // again; the second reaches 2 and stops on frame 2.
        if (m_gifTextureIndex >= list.Count)
        {
            m_gifTextureIndex = 0;
            if (loopCount > 0)
            {
                m_nowLoopCount++;
                if (m_nowLoopCount >= loopCount)
                {
                    // The last frame stays shown.
                    m_gifTextureIndex = list.Count - 1;
                    nowState = State.Ready;
                    return;
                }
            }
        }
        m_rawImage.Texture = list[m_gifTextureIndex].Texture;
        // Counted from now, not from the missed due time, so a slow update delays the animation
        // instead of skipping frames.
        m_delayTime = Host.Time.SinceStart + list[m_gifTextureIndex].Delay;
    }

    public void Clear()
    {
        // The image lets go of its texture before the frames are destroyed, so it isn't left
        // showing a dead one.
        if (m_rawImage is not null)
            m_rawImage.Texture = null;
        // An owning player also empties the list object itself, which the caller of
        // SetUp_GifResource may still hold.
        if (OwnsFrames && m_gifTextureList is not null)
        {
            foreach (var (texture, _) in m_gifTextureList)
                texture.Destroy();
            m_gifTextureList.Clear();
        }
        m_gifTextureList = null;
        m_rawImage = null;
        nowState = State.None;
    }

    protected override void OnDestroy() => Clear();
}
