using Zorva.Engine.Media;
using Zorva.Engine.Scene;

namespace Zorva.Gallery.Pages;

/// <summary>Decodes the story media off the loop the first time the page shows, fills the page, then plays the animated still.</summary>
internal sealed class StoryMediaLoader(StoryMediaSlots slots, Func<string?> folder) : Component
{
    private Task? _loading;
    private volatile StoryMediaSet? _decoded;
    private StoryMediaSet? _set;

    protected override void Update()
    {
        if (_set is not null)
        {
            Animate(Host.Time.SinceStart);
            return;
        }
        if (_loading is null)
        {
            string? from = folder();
            SetStatus(from is null ? "Drawing the demo story's pictures (once; later starts reuse them)…" : $"Reading {from}…");
            _loading = Task.Run(() => _decoded = StoryMediaSet.Load(from));
            return;
        }
        if (!_loading.IsCompleted)
            return;
        if (_loading.IsFaulted)
        {
            SetStatus("No story media: " + (_loading.Exception?.GetBaseException().Message ?? "unknown error"));
            _loading = null;
            Enabled = false;
            return;
        }
        _set = _decoded!;
        Fill(_set);
        SetStatus("");
    }

    private void Fill(StoryMediaSet set)
    {
        for (int i = 0; i < slots.Banners.Count; i++)
            slots.Banners[i].Texture = i < set.Banners.Count ? set.Banners[i] : null;
        for (int i = 0; i < slots.Stills.Count; i++)
        {
            bool has = i < set.Stills.Count;
            slots.Stills[i].Texture = has ? set.Stills[i].Frames[0] : null;
            slots.StillCaptions[i].Value = !has ? ""
                : set.Stills[i].Frames.Count > 1 ? $"{StoryMediaSet.Caption(set.Stills[i].Name)} (GIF)"
                : StoryMediaSet.Caption(set.Stills[i].Name);
        }
        for (int i = 0; i < slots.Badges.Count; i++)
        {
            bool has = i < set.Badges.Count;
            slots.Badges[i].Texture = has ? set.Badges[i].Picture : null;
            slots.BadgeCaptions[i].Value = has ? StoryMediaSet.Caption(set.Badges[i].Name) : "";
        }
    }

    // Each animated still shows the frame its own delays put at this moment, looping.
    private void Animate(double seconds)
    {
        for (int i = 0; i < slots.Stills.Count && i < _set!.Stills.Count; i++)
        {
            var (_, frames, delays) = _set.Stills[i];
            if (frames.Count > 1)
                slots.Stills[i].Texture = frames[FrameAt(delays, seconds)];
        }
    }

    /// <summary>The frame shown <paramref name="seconds"/> after the start of a looping animation.</summary>
    internal static int FrameAt(IReadOnlyList<int> delaysMs, double seconds)
    {
        // A zero delay is played as the usual 100 ms, so a file without delays still animates.
        long total = delaysMs.Sum(d => (long)(d > 0 ? d : 100));
        long at = (long)(seconds * 1000) % total;
        for (int i = 0; i < delaysMs.Count; i++)
        {
            at -= delaysMs[i] > 0 ? delaysMs[i] : 100;
            if (at < 0)
                return i;
        }
        return delaysMs.Count - 1;
    }

    private void SetStatus(string text)
    {
        if (slots.Status is not null)
            slots.Status.Value = text;
    }
}
