using Pitwick.Art;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Finds;

/// <summary>
/// The swing frames of the miners, drawn with the pickaxe they hold. The smithy tells it the
/// equipped pickaxe; the dig animations read the frames from here at every pose, so a new pickaxe
/// shows at the next frame. The right-hand miners show the same frames drawn turned to face left.
/// </summary>
public sealed class MinerHands : Component
{
    GameArt? _art;
    readonly Dictionary<(bool Fast, int Pickaxe), Sprite[]> _frames = new();

    /// <summary>The pickaxe in the miners' hands.</summary>
    public int Pickaxe { get; private set; } = -1;
    public IReadOnlyList<Sprite> Normal { get; private set; } = [];
    // The fast pair shows only while its booster runs: its frames are drawn when first asked for.
    public IReadOnlyList<Sprite> Fast => _art is null ? [] : FramesFor(true, Pickaxe);

    /// <summary>Starts with pickaxe 0 in hand.</summary>
    public void Use(GameArt art)
    {
        _art = art;
        Hold(0);
    }

    /// <summary>Puts pickaxe <paramref name="pickaxe"/> (0..6) into every miner's hands; another number is refused with a log line.</summary>
    public void Hold(int pickaxe)
    {
        if (pickaxe == Pickaxe || _art is null) return;
        if (pickaxe < 0 || pickaxe >= ItemArt.PickaxeCount)
        {
            Scene.Log.Error($"the miners cannot hold pickaxe {pickaxe}: they keep pickaxe {Pickaxe}");
            return;
        }
        Normal = FramesFor(false, pickaxe);
        Pickaxe = pickaxe;
    }

    readonly Dictionary<int, (float Left, float Top, float Right, float Bottom)> _reach = new();

    /// <summary>
    /// The part of a miner's picture the figure covers in any frame of its swing, pickaxe included,
    /// as fractions of the picture from its top-left corner (for the right-facing miner).
    /// </summary>
    public (float Left, float Top, float Right, float Bottom) Reach()
    {
        if (_reach.TryGetValue(Pickaxe, out var known)) return known;
        float left = 1f, top = 1f, right = 0f, bottom = 0f;
        byte[] rgba = [];
        foreach (var frame in Normal)
        {
            // A copy for the moment: the frames keep no pixels for this once they are uploaded.
            int w = frame.Width, h = frame.Height;
            if (rgba.Length < w * h * 4) rgba = new byte[w * h * 4];
            frame.CopyPixelsTo(rgba);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    if (rgba[(y * w + x) * 4 + 3] < 40) continue;
                    left = MathF.Min(left, x / (float)w);
                    right = MathF.Max(right, (x + 1) / (float)w);
                    top = MathF.Min(top, y / (float)h);
                    bottom = MathF.Max(bottom, (y + 1) / (float)h);
                }
            }
        }
        var reach = right > left ? (left, top, right, bottom) : (0f, 0f, 1f, 1f);
        _reach[Pickaxe] = reach;
        return reach;
    }

    Sprite[] FramesFor(bool fast, int pickaxe)
    {
        if (_frames.TryGetValue((fast, pickaxe), out var frames)) return frames;
        frames = _art!.Miner(fast, pickaxe).ToArray();
        _frames[(fast, pickaxe)] = frames;
        return frames;
    }
}
