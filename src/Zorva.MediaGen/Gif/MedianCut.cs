/*
 * Reduces one frame to a palette and answers which entry suits a colour. Build counts pixels by
 * 15-bit key, splits the set of keys into boxes until there are 256 or none can be split, and
 * averages each box into a palette entry. The constructor then precomputes the nearest entry for
 * all 32768 keys, so Index is a single array read per pixel. Key defines the layout shared by
 * histogram, boxes and lookup: red in bits 10 to 14, green in 5 to 9, blue in 0 to 4.
 */
namespace Zorva.MediaGen.Gif;

/// <summary>
/// Builds a palette of up to 256 colours by median cut over a 15-bit colour histogram, and maps colours
/// to their nearest palette entry through a lookup table on the same 15 bits.
/// </summary>
internal sealed class MedianCut
{
    private readonly byte[] _lookup = new byte[32768];

    private MedianCut(byte[] palette, int count)
    {
        Palette = palette;
        Count = count;
        for (int key = 0; key < _lookup.Length; key++)
        {
            // Spreads 5 bits over the byte range so it compares with palette values: 31 becomes
            // 255 and 16 becomes 131.
            int r = (key >> 10 & 31) * 255 / 31, g = (key >> 5 & 31) * 255 / 31, b = (key & 31) * 255 / 31;
            int best = 0, bestDistance = int.MaxValue;
            for (int i = 0; i < count; i++)
            {
                int dr = r - palette[i * 3], dg = g - palette[i * 3 + 1], db = b - palette[i * 3 + 2];
                // Squared distance with green weighted most and blue least. The largest sum, 9 *
                // 255 * 255 = 585225, fits an int; on a tie the lower index wins.
                int d = dr * dr * 3 + dg * dg * 4 + db * db * 2;
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
            _lookup[key] = (byte)best;
        }
    }

    /// <summary>256 RGB triples (unused entries black).</summary>
    public byte[] Palette { get; }

    public int Count { get; }

    /// <summary>
    /// Channels must be 0 to 255. For (255, 128, 0) the parts are 31, 16 and 0, giving 31744 + 512
    /// = 32256.
    /// </summary>
    public static int Key(int r, int g, int b) => (r >> 3) << 10 | (g >> 3) << 5 | b >> 3;

    public byte Index(int r, int g, int b) => _lookup[Key(r, g, b)];

    public static MedianCut Build(byte[] rgba)
    {
        var histogram = new int[32768];
        for (int i = 0; i < rgba.Length; i += 4)
            histogram[Key(rgba[i], rgba[i + 1], rgba[i + 2])]++;
        var colours = new List<int>();
        for (int key = 0; key < histogram.Length; key++)
        {
            if (histogram[key] > 0)
                colours.Add(key);
        }
        var boxes = new List<List<int>> { colours };
        while (boxes.Count < 256)
        {
            // Split the box with the widest channel range weighted by its pixel count.
            int pick = -1;
            // A box with two or more keys has a range of at least 1 and some pixels, so its score
            // beats 0. No pick therefore means that no box can be split, and an image with few
            // colours stops early.
            long bestScore = 0;
            int bestChannel = 0;
            for (int i = 0; i < boxes.Count; i++)
            {
                if (boxes[i].Count < 2)
                    continue;
                (int channel, int range) = WidestChannel(boxes[i]);
                long score = (long)range * boxes[i].Sum(k => (long)histogram[k]);
                if (score > bestScore)
                {
                    bestScore = score;
                    pick = i;
                    bestChannel = channel;
                }
            }
            if (pick < 0)
                break;
            List<int> box = boxes[pick];
            // The cut below takes a prefix of the list, so it must be ordered along the channel
            // being split.
            box.Sort((a, b) => Channel(a, bestChannel).CompareTo(Channel(b, bestChannel)));
            long total = box.Sum(k => (long)histogram[k]), half = 0;
            int cut = 1;
            // Cuts where half of the pixels, not half of the colours, are reached. Counts 5, 1, 2
            // cut after the first key, since 5 * 2 >= 8. Stopping before the last key keeps both
            // halves non-empty: counts 1, 1, 6 cut after the second.
            for (int i = 0; i < box.Count - 1; i++)
            {
                half += histogram[box[i]];
                if (half * 2 >= total)
                {
                    cut = i + 1;
                    break;
                }
                cut = i + 1;
            }
            boxes[pick] = box[..cut];
            boxes.Add(box[cut..]);
        }
        var palette = new byte[256 * 3];
        for (int i = 0; i < boxes.Count; i++)
        {
            long r = 0, g = 0, b = 0, n = 0;
            foreach (int key in boxes[i])
            {
                int count = histogram[key];
                r += (key >> 10 & 31) * count;
                g += (key >> 5 & 31) * count;
                b += (key & 31) * count;
                n += count;
            }
            // Only an image without pixels leaves a box empty; this avoids dividing by zero and
            // yields black.
            n = Math.Max(1, n);
            // Mean weighted by pixel count, scaled to a byte before the last division to keep
            // precision: two pixels at 10 and one at 31 give 51 * 255 / 31 / 3 = 139.
            palette[i * 3] = (byte)(r * 255 / 31 / n);
            palette[i * 3 + 1] = (byte)(g * 255 / 31 / n);
            palette[i * 3 + 2] = (byte)(b * 255 / 31 / n);
        }
        return new MedianCut(palette, Math.Max(1, boxes.Count));
    }

    /// <summary>
    /// Channel 0 is red, 1 green and 2 blue, shifted down by 10, 5 and 0 bits.
    /// </summary>
    private static int Channel(int key, int channel) => key >> (10 - channel * 5) & 31;

    private static (int Channel, int Range) WidestChannel(List<int> box)
    {
        int best = 0, bestRange = -1;
        for (int c = 0; c < 3; c++)
        {
            int min = 31, max = 0;
            foreach (int key in box)
            {
                int v = Channel(key, c);
                min = Math.Min(min, v);
                max = Math.Max(max, v);
            }
            // Equal ranges keep the earlier channel, so red goes before green and green before
            // blue.
            if (max - min > bestRange)
            {
                bestRange = max - min;
                best = c;
            }
        }
        return (best, bestRange);
    }
}
