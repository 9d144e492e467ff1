using System.Collections.Concurrent;
using System.Diagnostics;
using Pitwick.Platform.Graphics;

namespace Pitwick.Art;

/// <summary>
/// Every picture of the game, drawn by code at start-up. Building is deterministic: fixed seeds,
/// no clock, no shared random source, so a build makes the same pixels on every run, whether or
/// not it draws in parallel. Sprites can be fetched by property or by name (<see cref="Lookup"/>).
/// </summary>
public sealed class GameArt
{
    public const int MineralSize = 160;
    /// <summary>Backdrop size: the location area above the board is 1080 × 915 canvas units, the same shape.</summary>
    public const int BackdropWidth = 432, BackdropHeight = 366;
    /// <summary>The vignette covers the whole portrait canvas.</summary>
    public const int VignetteWidth = 270, VignetteHeight = 480;
    public const int MinerSize = 160;
    public const int IconSize = 128;

    readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    readonly List<Sprite> _all = [];
    readonly Dictionary<(bool, int), IReadOnlyList<Sprite>> _miners = [];
    readonly object _minerLock = new();
    readonly Dictionary<ArtCanvas, PixelImage> _images = new(ReferenceEqualityComparer.Instance);
    ArtCacheFile? _stored;
    // Drawn only if the cache file stops giving the pixels back: the same pictures, made anew.
    Lazy<GameArt> _redrawn = null!;

    /// <summary>Piece pictures, index = piece level 0..43.</summary>
    public IReadOnlyList<Sprite> Minerals { get; private set; } = [];
    /// <summary>Location backdrops 0..14, <see cref="BackdropWidth"/> × <see cref="BackdropHeight"/>, shaped like the location area.</summary>
    public IReadOnlyList<Sprite> Backdrops { get; private set; } = [];
    /// <summary>One dig swing of the normal miner (wooden pickaxe); the pick lands in <see cref="MinerArt.StrikeFrame"/>.</summary>
    public IReadOnlyList<Sprite> MinerNormal { get; private set; } = [];
    /// <summary>One dig swing of the fast miner of the ×10 booster (red outfit, golden pickaxe, speed arcs).</summary>
    public IReadOnlyList<Sprite> MinerFast { get; private set; } = [];
    /// <summary>The pickaxe <see cref="MinerFast"/> is drawn with (the gold one).</summary>
    public const int FastMinerPickaxe = 4;
    /// <summary>One hammer stroke of the smith at his anvil; the hammer lands in <see cref="MinerArt.SmithStrikeFrame"/>.</summary>
    public IReadOnlyList<Sprite> Smith { get; private set; } = [];
    /// <summary>Pickaxes 0..6 as icons: wood, stone, copper, iron, silver, gold, crystal.</summary>
    public IReadOnlyList<Sprite> Pickaxes { get; private set; } = [];
    /// <summary>Bars: 0 copper, 1 iron, 2 silver, 3 gold.</summary>
    public IReadOnlyList<Sprite> Bars { get; private set; } = [];
    /// <summary>Closed chests: 0 wooden, 1 iron, 2 gold.</summary>
    public IReadOnlyList<Sprite> ChestsClosed { get; private set; } = [];
    /// <summary>Open chests: 0 wooden, 1 iron, 2 gold.</summary>
    public IReadOnlyList<Sprite> ChestsOpen { get; private set; } = [];
    /// <summary>The eight find pictures by item index: fossil, copper, iron, silver, gold bar, wooden, iron, gold chest.</summary>
    public IReadOnlyList<Sprite> Finds { get; private set; } = [];
    /// <summary>The chest panel's six pictures: slot looks wooden, gold, iron (type codes 0, 1, 2), then reward looks wooden, iron, gold.</summary>
    public IReadOnlyList<Sprite> ChestPanelSprites { get; private set; } = [];
    /// <summary>Upgrade icons in the upgrade table's order: speed, dig down, double, high level, fossil, bars I, bars II, offline, better boost.</summary>
    public IReadOnlyList<Sprite> Upgrades { get; private set; } = [];
    /// <summary>Daily reward days 1..4: key and wooden chest, key and iron chest (twice), two keys and a gold chest.</summary>
    public IReadOnlyList<Sprite> DailyDays { get; private set; } = [];

    public Sprite DigSite { get; private set; } = null!;
    /// <summary>The smithy screen's backdrop: forge, tools and floor, portrait like the whole canvas.</summary>
    public Sprite SmithyBackdrop { get; private set; } = null!;
    public Sprite Fossil { get; private set; } = null!;
    public Sprite Key { get; private set; } = null!;
    public Sprite StarFilled { get; private set; } = null!;
    public Sprite StarEmpty { get; private set; } = null!;
    public Sprite NatureCoin { get; private set; } = null!;
    public Sprite MinerToken { get; private set; } = null!;
    public Sprite Coin { get; private set; } = null!;
    public Sprite Potion { get; private set; } = null!;
    public Sprite Xp { get; private set; } = null!;
    public Sprite BoostX2 { get; private set; } = null!;
    public Sprite BoostX3 { get; private set; } = null!;
    public Sprite BoostX5 { get; private set; } = null!;
    public Sprite BoostX100 { get; private set; } = null!;
    public Sprite BoostSpeedX10 { get; private set; } = null!;
    public Sprite BoostAutoMerge { get; private set; } = null!;
    public Sprite Lock { get; private set; } = null!;
    public Sprite Gift { get; private set; } = null!;
    public Sprite Gear { get; private set; } = null!;
    public Sprite Sound { get; private set; } = null!;
    public Sprite SoundOff { get; private set; } = null!;
    public Sprite Music { get; private set; } = null!;
    public Sprite MusicOff { get; private set; } = null!;
    public Sprite Arrow { get; private set; } = null!;
    public Sprite Close { get; private set; } = null!;
    public Sprite Check { get; private set; } = null!;
    public Sprite Question { get; private set; } = null!;
    public Sprite IconQuests { get; private set; } = null!;
    public Sprite IconGallery { get; private set; } = null!;
    public Sprite IconSmithy { get; private set; } = null!;
    public Sprite IconUpgrades { get; private set; } = null!;

    public Sprite PanelFrame { get; private set; } = null!;
    public Sprite ButtonGreen { get; private set; } = null!;
    public Sprite ButtonGrey { get; private set; } = null!;
    public Sprite ButtonBlue { get; private set; } = null!;
    public Sprite ButtonRed { get; private set; } = null!;
    public Sprite ButtonGold { get; private set; } = null!;
    public Sprite Cell { get; private set; } = null!;
    public Sprite CellHighlight { get; private set; } = null!;
    public Sprite BarBack { get; private set; } = null!;
    public Sprite BarFill { get; private set; } = null!;
    public Sprite TabActive { get; private set; } = null!;
    public Sprite TabInactive { get; private set; } = null!;
    public Sprite Slot { get; private set; } = null!;
    public Sprite Banner { get; private set; } = null!;
    public Sprite Circle { get; private set; } = null!;
    public Sprite Pixel { get; private set; } = null!;
    public Sprite Vignette { get; private set; } = null!;

    /// <summary>Every sprite, in the order they were made.</summary>
    public IReadOnlyList<Sprite> All => _all;
    /// <summary>Wall-clock time <see cref="Build"/> took.</summary>
    public TimeSpan BuildTime { get; private set; }

    GameArt() { }

    public Sprite Lookup(string name) =>
        _byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite named '{name}'");

    public bool TryLookup(string name, out Sprite sprite) => _byName.TryGetValue(name, out sprite!);

    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>
    /// The dig swing of a miner holding the game's pickaxe <paramref name="pickaxe"/> (0..6), made on
    /// first request and kept; each frame is drawn when first shown or read. The miners show the
    /// equipped pickaxe.
    /// </summary>
    public IReadOnlyList<Sprite> Miner(bool fast, int pickaxe)
    {
        if ((uint)pickaxe >= ItemArt.PickaxeCount) throw new ArgumentOutOfRangeException(nameof(pickaxe));
        lock (_minerLock)
        {
            if (_miners.TryGetValue((fast, pickaxe), out var frames)) return frames;
            string prefix = $"miner_{(fast ? "fast" : "normal")}_p{pickaxe}_";
            int tier = ItemArt.TierOf(pickaxe);
            frames = Enumerable.Range(0, MinerArt.FrameCount).Select(i => MinerFrame(prefix + i, fast, tier, i)).ToArray();
            _miners[(fast, pickaxe)] = frames;
            return frames;
        }
    }

    /// <summary>A frame drawn once, when first needed, and kept here: drawing it again after its upload would stall a frame.</summary>
    static Sprite MinerFrame(string name, bool fast, int tier, int frame)
    {
        PixelImage? drawn = null;
        return new Sprite(name, MinerSize, MinerSize, rgba => (drawn ??= MinerArt.Frame(fast, tier, frame, MinerSize).ToImage()).Rgba.CopyTo(rgba));
    }

    /// <summary>Draws everything. With <paramref name="parallel"/> the pictures are drawn on several threads; the result is the same.</summary>
    public static GameArt Build(bool parallel = true) => Build(parallel, null);

    /// <summary>
    /// The pictures from <paramref name="cache"/> when it holds this version's, else drawn (and then
    /// kept there). Either way the same sprites in the same order.
    /// </summary>
    public static GameArt Build(bool parallel, ArtCache? cache)
    {
        var clock = Stopwatch.StartNew();
        var stored = cache?.TryLoad();
        if (stored is not null)
        {
            try
            {
                var read = Make(parallel, stored);
                read.FromCache = true;
                read.BuildTime = clock.Elapsed;
                return read;
            }
            catch (KeyNotFoundException e)
            {
                stored.Dispose();
                cache!.Log.Warning($"art cache {cache.FilePath} is not used ({e.Message}): the pictures are drawn again");
            }
        }
        var drawn = Make(parallel, null);
        if (cache is not null && cache.Save(drawn._all) && cache.TryReopen() is { } kept) drawn.ReadFrom(kept);
        return drawn;
    }

    /// <summary>
    /// The drawn pictures are in <paramref name="file"/> now: each sprite lets its pixels go and reads
    /// them from there when asked. A file that does not hold them all is left alone.
    /// </summary>
    void ReadFrom(ArtCacheFile file)
    {
        foreach (var sprite in _all)
        {
            if (file.TryGetSize(sprite.Name, out int w, out int h) && (w, h) == (sprite.Width, sprite.Height)) continue;
            file.Dispose();
            return;
        }
        foreach (var sprite in _all)
        {
            sprite.KeepRestorable(StoredPixels(file, sprite.Name));
            sprite.ReleasePixels();
        }
    }

    /// <summary>A picture's pixels read from the cache file, or drawn again when the file no longer gives them.</summary>
    PixelSource StoredPixels(ArtCacheFile file, string name) => rgba =>
    {
        if (!file.TryRead(name, rgba)) _redrawn.Value.Lookup(name).CopyPixelsTo(rgba);
    };

    /// <summary>True when the pictures were read from the cache rather than drawn.</summary>
    public bool FromCache { get; private set; }

    /// <summary>Draws the pictures, or with <paramref name="stored"/> takes them from there by name and draws nothing.</summary>
    static GameArt Make(bool parallel, ArtCacheFile? stored)
    {
        var clock = Stopwatch.StartNew();
        // The pictures drawn again, should a cache file stop giving them back: made only if asked for.
        var art = new GameArt { _stored = stored, _redrawn = new Lazy<GameArt>(() => Make(parallel, null)) };
        // With stored pictures no job runs: the slots below stay empty and only their names are used.
        var plan = new Plan(parallel && stored is null, run: stored is null);

        // First the pictures that stand alone ...
        // the slowest pictures go first so no thread is left with a long one at the end
        var backdrops = plan.Many(BackdropArt.Count, i => BackdropArt.Draw(i, BackdropWidth, BackdropHeight));
        var minerals = plan.Many(MineralArt.Count, i => MineralArt.Draw(i, MineralSize));
        var normal = plan.Many(MinerArt.FrameCount, f => MinerArt.Frame(false, 0, f, MinerSize));
        var fast = plan.Many(MinerArt.FrameCount, f => MinerArt.Frame(true, ItemArt.TierOf(FastMinerPickaxe), f, MinerSize));
        var smith = plan.Many(MinerArt.SmithFrameCount, f => MinerArt.SmithFrame(f, MinerSize));
        var smithy = plan.One(() => BackdropArt.Smithy(VignetteWidth, VignetteHeight));
        var picks = plan.Many(ItemArt.PickaxeCount, i => ItemArt.PickaxeIcon(i, IconSize));
        var bars = plan.Many(4, i => i switch
        {
            0 => ItemArt.Bar(0, 120, 80),
            3 => ItemArt.Bar(3, 136, 75),
            _ => ItemArt.Bar(i, 130, 70),
        });
        var closed = plan.Many(3, i => ItemArt.Chest(i, false, 160, 120));
        var open = plan.Many(3, i => ItemArt.Chest(i, true, 160, 120));
        var fossil = plan.One(() => ItemArt.Fossil(100, 120));
        var key = plan.One(() => ItemArt.Key(IconSize));
        var starOn = plan.One(() => ItemArt.Star(true, IconSize));
        var starOff = plan.One(() => ItemArt.Star(false, IconSize));
        var coin = plan.One(() => ItemArt.Coin(IconSize));
        var nature = plan.One(() => ItemArt.NatureCoin(IconSize));
        var token = plan.One(() => ItemArt.MinerToken(IconSize));
        var potion = plan.One(() => ItemArt.Potion(IconSize));
        var simpleIcons = plan.Many(16, i => i switch
        {
            0 => IconArt.Gear(IconSize),
            1 => IconArt.Sound(IconSize, true),
            2 => IconArt.Sound(IconSize, false),
            3 => IconArt.Music(IconSize, true),
            4 => IconArt.Music(IconSize, false),
            5 => IconArt.Arrow(IconSize),
            6 => IconArt.Close(IconSize),
            7 => IconArt.Check(IconSize),
            8 => IconArt.Question(IconSize),
            9 => IconArt.Lock(IconSize),
            10 => IconArt.Gift(IconSize, ColorF.Hex(0xd02a40), ColorF.Hex(0xffd040)),
            11 => IconArt.TextBadge(IconSize, "XP", ColorF.Hex(0x2a60e0), ColorF.White),
            12 => IconArt.Quests(IconSize),
            13 => IconArt.Smithy(IconSize),
            14 => IconArt.UpgradesEntry(IconSize),
            _ => UiArt.DigSite(256, 128),
        });
        var ui = plan.Many(17, i => i switch
        {
            0 => UiArt.PanelFrame(),
            1 => UiArt.Button(ColorF.Hex(0x4cc23a)),
            2 => UiArt.Button(ColorF.Hex(0x8a8f96), disabled: true),
            3 => UiArt.Button(ColorF.Hex(0x3a8ae8)),
            4 => UiArt.Button(ColorF.Hex(0xe8463a)),
            5 => UiArt.Button(ColorF.Hex(0xf0b828)),
            6 => UiArt.Cell(false),
            7 => UiArt.Cell(true),
            8 => UiArt.BarBack(),
            9 => UiArt.BarFill(ColorF.Hex(0x5ad030)),
            10 => UiArt.Tab(true),
            11 => UiArt.Tab(false),
            12 => UiArt.Slot(),
            13 => UiArt.Banner(),
            14 => UiArt.Circle(),
            15 => UiArt.Pixel(),
            _ => UiArt.Vignette(VignetteWidth, VignetteHeight),
        });
        plan.Run();

        // ... then the icons made from them.
        var parts = new GameArtParts(picks[3], minerals[3], minerals[40], fossil.Value, bars.ToArray(), nature.Value);
        var upgrades = plan.Many(9, i => IconArt.Upgrade(i, IconSize, parts));
        (string f, uint col)[] income = [("x2", 0x3aa040), ("x3", 0x2a7ae0), ("x5", 0x8a3ad0), ("x100", 0xe02a30)];
        var boosts = plan.Many(6, i => i switch
        {
            < 4 => IconArt.IncomeBoost(IconSize, income[i].f, ColorF.Hex(income[i].col), coin.Value),
            4 => IconArt.SpeedBoost(IconSize, picks[5]),
            _ => IconArt.AutoMerge(IconSize, minerals[11]),
        });
        var gallery = plan.One(() => IconArt.Gallery(IconSize, minerals[26]));
        var days = plan.Many(4, i => IconArt.DailyDay(IconSize, i + 1, i == 0 ? closed[0] : i < 3 ? closed[1] : closed[2], key.Value));
        plan.Run();

        // Turning canvases into byte images is work too: do it for all of them at once.
        if (stored is null)
        {
            ToImages(art, parallel, [
            .. backdrops, .. minerals, .. normal, .. fast, .. smith, smithy.Value,
            .. picks, .. bars, .. closed, .. open,
            fossil.Value, key.Value, starOn.Value, starOff.Value, coin.Value, nature.Value, token.Value, potion.Value, gallery.Value,
            .. simpleIcons, .. ui, .. upgrades, .. boosts, .. days]);
        }

        // Sprites are made in one fixed order so their ids do not depend on thread timing.
        art.Minerals = Enumerable.Range(0, MineralArt.Count).Select(i => art.Add($"mineral_{i:00}", minerals[i])).ToArray();
        art.Backdrops = Enumerable.Range(0, BackdropArt.Count).Select(i => art.Add($"backdrop_{i:00}", backdrops[i])).ToArray();
        art.MinerNormal = normal.Select((c, i) => art.Add($"miner_normal_{i}", c)).ToArray();
        art.MinerFast = fast.Select((c, i) => art.Add($"miner_fast_{i}", c)).ToArray();
        art._miners[(false, 0)] = art.MinerNormal;
        art._miners[(true, FastMinerPickaxe)] = art.MinerFast;
        art.Smith = smith.Select((c, i) => art.Add($"smith_{i}", c)).ToArray();
        art.SmithyBackdrop = art.Add("smithy_backdrop", smithy.Value);
        art.Pickaxes = Enumerable.Range(0, ItemArt.PickaxeCount).Select(i => art.Add($"pickaxe_{i}", picks[i])).ToArray();
        art.Bars = Enumerable.Range(0, 4).Select(i => art.Add($"bar_{ItemArt.BarNames[i]}", bars[i])).ToArray();
        art.ChestsClosed = Enumerable.Range(0, 3).Select(i => art.Add($"chest_{ItemArt.ChestNames[i]}", closed[i])).ToArray();
        art.ChestsOpen = Enumerable.Range(0, 3).Select(i => art.Add($"chest_{ItemArt.ChestNames[i]}_open", open[i])).ToArray();
        art.Fossil = art.Add("fossil", fossil.Value);
        art.Key = art.Add("key", key.Value);
        art.StarFilled = art.Add("star_filled", starOn.Value);
        art.StarEmpty = art.Add("star_empty", starOff.Value);
        art.Coin = art.Add("coin", coin.Value);
        art.NatureCoin = art.Add("nature_coin", nature.Value);
        art.MinerToken = art.Add("miner_token", token.Value);
        art.Potion = art.Add("potion", potion.Value);
        art.Gear = art.Add("gear", simpleIcons[0]);
        art.Sound = art.Add("sound", simpleIcons[1]);
        art.SoundOff = art.Add("sound_off", simpleIcons[2]);
        art.Music = art.Add("music", simpleIcons[3]);
        art.MusicOff = art.Add("music_off", simpleIcons[4]);
        art.Arrow = art.Add("arrow", simpleIcons[5]);
        art.Close = art.Add("close", simpleIcons[6]);
        art.Check = art.Add("check", simpleIcons[7]);
        art.Question = art.Add("question", simpleIcons[8]);
        art.Lock = art.Add("lock", simpleIcons[9]);
        art.Gift = art.Add("gift", simpleIcons[10]);
        art.Xp = art.Add("xp", simpleIcons[11]);
        art.IconQuests = art.Add("icon_quests", simpleIcons[12]);
        art.IconSmithy = art.Add("icon_smithy", simpleIcons[13]);
        art.IconUpgrades = art.Add("icon_upgrades", simpleIcons[14]);
        art.DigSite = art.Add("dig_site", simpleIcons[15]);
        art.IconGallery = art.Add("icon_gallery", gallery.Value);
        art.Upgrades = Enumerable.Range(0, 9).Select(i => art.Add($"upgrade_{IconArt.UpgradeNames[i]}", upgrades[i])).ToArray();
        art.BoostX2 = art.Add("boost_x2", boosts[0]);
        art.BoostX3 = art.Add("boost_x3", boosts[1]);
        art.BoostX5 = art.Add("boost_x5", boosts[2]);
        art.BoostX100 = art.Add("boost_x100", boosts[3]);
        art.BoostSpeedX10 = art.Add("boost_speed_x10", boosts[4]);
        art.BoostAutoMerge = art.Add("boost_auto_merge", boosts[5]);
        art.DailyDays = Enumerable.Range(0, 4).Select(i => art.Add($"daily_day_{i + 1}", days[i])).ToArray();

        art.PanelFrame = art.Add("panel_frame", ui[0], (UiArt.PanelBorder, UiArt.PanelBorder, UiArt.PanelBorder, UiArt.PanelBorder));
        art.ButtonGreen = art.Add("button_green", ui[1], UiArt.ButtonBorder);
        art.ButtonGrey = art.Add("button_grey", ui[2], UiArt.ButtonBorder);
        art.ButtonBlue = art.Add("button_blue", ui[3], UiArt.ButtonBorder);
        art.ButtonRed = art.Add("button_red", ui[4], UiArt.ButtonBorder);
        art.ButtonGold = art.Add("button_gold", ui[5], UiArt.ButtonBorder);
        art.Cell = art.Add("cell", ui[6]);
        art.CellHighlight = art.Add("cell_highlight", ui[7]);
        art.BarBack = art.Add("bar_back", ui[8], UiArt.BarBorder);
        art.BarFill = art.Add("bar_fill", ui[9], UiArt.BarBorder);
        art.TabActive = art.Add("tab_active", ui[10], UiArt.TabBorder);
        art.TabInactive = art.Add("tab_inactive", ui[11], UiArt.TabBorder);
        art.Slot = art.Add("slot", ui[12], (UiArt.SlotBorder, UiArt.SlotBorder, UiArt.SlotBorder, UiArt.SlotBorder));
        art.Banner = art.Add("banner", ui[13], UiArt.BannerBorder);
        art.Circle = art.Add("circle", ui[14]);
        art.Pixel = art.Add("pixel", ui[15]);
        art.Vignette = art.Add("vignette", ui[16]);

        art.Finds = [art.Fossil, art.Bars[0], art.Bars[1], art.Bars[2], art.Bars[3], art.ChestsClosed[0], art.ChestsClosed[1], art.ChestsClosed[2]];
        art.ChestPanelSprites = [art.ChestsClosed[0], art.ChestsClosed[2], art.ChestsClosed[1], art.ChestsOpen[0], art.ChestsOpen[1], art.ChestsOpen[2]];
        art._images.Clear();
        art._stored = null;
        art.BuildTime = clock.Elapsed;
        return art;
    }

    static void ToImages(GameArt art, bool parallel, List<ArtCanvas> canvases)
    {
        foreach (var canvas in canvases) art._images[canvas] = null!;
        if (parallel) Parallel.ForEach(Partitioner.Create(canvases, EnumerablePartitionerOptions.NoBuffering), canvas => { var img = canvas.ToImage(); lock (art._images) art._images[canvas] = img; });
        else foreach (var canvas in canvases) art._images[canvas] = canvas.ToImage();
    }

    Sprite Add(string name, ArtCanvas canvas, (int L, int T, int R, int B) border = default)
    {
        Sprite sprite;
        if (_stored is not null)
        {
            // Only the size now: the pixels are read when the sprite is first drawn or read.
            if (!_stored.TryGetSize(name, out int w, out int h)) throw new KeyNotFoundException($"it holds no picture '{name}'");
            sprite = new Sprite(name, w, h, StoredPixels(_stored, name)) { Border = border };
        }
        else
        {
            var image = _images.TryGetValue(canvas, out var done) && done is not null ? done : canvas.ToImage();
            sprite = new Sprite(name, image) { Border = border };
        }
        _byName.Add(name, sprite);
        _all.Add(sprite);
        return sprite;
    }

    /// <summary>
    /// One picture with everything: sprites in a grid on a checked ground (no labels), each scaled
    /// to fit its cell. For looking the art over.
    /// </summary>
    public PixelImage ContactSheet(int cell = 128, int columns = 12)
    {
        var items = _all.Where(s => s.Image.Width > 1).ToList();
        int rows = (items.Count + columns - 1) / columns;
        var sheet = new ArtCanvas(columns * cell, rows * cell);
        var dark = ColorF.Hex(0x3a2c22);
        var light = ColorF.Hex(0x4a3a2e);
        sheet.FillAll((x, y) => (((int)(x / cell) + (int)(y / cell)) & 1) == 0 ? dark : light);
        for (int i = 0; i < items.Count; i++)
        {
            var img = items[i].Image;
            var src = ArtCanvas.FromImage(img);
            float k = MathF.Min((cell - 4f) / img.Width, (cell - 4f) / img.Height);
            float x = (i % columns) * cell + (cell - img.Width * k) / 2, y = (i / columns) * cell + (cell - img.Height * k) / 2;
            sheet.Draw(src, x, y, k);
        }
        return sheet.ToImage();
    }

    /// <summary>Builds all the art and writes its contact sheet as a PNG.</summary>
    public static void WriteContactSheet(string path) => PngEncoder.Save(Build().ContactSheet(), path);

    /// <summary>Collects drawing jobs, then runs them all at once (optionally on many threads).</summary>
    sealed class Plan(bool parallel, bool run = true)
    {
        readonly List<Action> _jobs = [];

        public Result<T> One<T>(Func<T> make)
        {
            var slot = new Result<T>();
            _jobs.Add(() => slot.Value = make());
            return slot;
        }

        public T[] Many<T>(int count, Func<int, T> make) where T : class
        {
            var results = new T[count];
            for (int i = 0; i < count; i++)
            {
                int k = i;
                _jobs.Add(() => results[k] = make(k));
            }
            return results;
        }

        public void Run()
        {
            // One job at a time per worker (no chunking), so a few slow pictures do not queue up
            // behind each other on one thread.
            if (!run) { }
            else if (parallel)
            {
                Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(_jobs, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering), job => job());
            }
            else
            {
                foreach (var job in _jobs) job();
            }

            _jobs.Clear();
        }
    }

    sealed class Result<T>
    {
        public T Value { get; set; } = default!;
    }
}
