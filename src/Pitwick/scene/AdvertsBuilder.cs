/*
 * Builds the advert card out of scene objects and connects the advert manager to the parts of the
 * game it works with. BuildAdverts fills in the manager's references from the world, has
 * BuildAdvertCard make the card, attaches it to the local player when that is the advert service,
 * and rebinds the offline panel's second button. BuildAdvertCard lays out the shared frame and
 * collects four spots; each spot method gets its backdrop and centre point from AdvertSpotRoot and
 * adds its own pictures. The fade picture is shared by the spots.
 */
using System.Numerics;
using Pitwick.Art;
using Pitwick.Events;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;
using static Pitwick.SceneSetup.GameScene;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The rewarded adverts: the advert manager's references, the connectivity addresses, the local
// advert card, and the offline panel's second button.
static class AdvertsBuilder
{
    static readonly Color AdvertInk = new(255, 244, 220);
    static readonly Color AdvertDim = new(222, 204, 178);
    /// <summary>
    /// Used for the card's fill and for the fade over each backdrop's foot; the two must stay the
    /// same colour, or a seam shows where the backdrop ends.
    /// </summary>
    static readonly Color AdvertBack = new(20, 14, 11);

    // Clear at the top, the card's own colour at the bottom.
    static readonly Lazy<Sprite> s_advertFade = new(() =>
    {
        const int h = 64;
        var image = new PixelImage(2, h);
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes t run from exactly 0 in the first row to exactly 1 in the
            // last, so the last row is fully opaque. The curve t²(3 - 2t) is flat at both ends,
            // which softens the edges: row 21 has t = 1/3 and alpha 66, not the 85 of a straight
            // ramp.
            float t = y / (h - 1f);
            byte a = (byte)MathF.Round(255f * t * t * (3f - 2f * t));
            for (int x = 0; x < 2; x++) image.SetPixel(x, y, AdvertBack.WithAlpha(a / 255f));
        }
        return new Sprite("advert_fade", image);
    });

    /// <summary>
    /// Wires the advert manager and the connectivity checker to the scene and the build's settings,
    /// builds the advert card (hidden, above everything) and gives it to the local advert player,
    /// and makes the offline panel's second button play an advert for twice the offer. Call it
    /// after the offline panel is built. Returns the card.
    /// </summary>
    internal static AdvertCard BuildAdverts(Scene scene, GameObject ui, GameArt art, GameWorld world)
    {
        var (ads, net, spawn, chests) = (world.Adverts, world.Internet, world.Spawn, world.Chests);
        var (events, quests, localization) = (world.Events, world.Quests, world.Localization);
        var settings = scene.Services.Settings;
        ads._manager = spawn;
        ads._chestUI = chests;
        ads._timeEvents = events;
        ads._quest = quests;
        ads._internetChecker = net;
        ads.Video_Ad_Id2 = settings.AdvertUnit;
        net.urls = settings.ConnectivityUrls.ToArray();

        var card = BuildAdvertCard(scene, ui, art, localization);
        // With another advert service the card is still built and returned, but no player is given
        // it here.
        if (scene.Services.Ads is LocalAdvertPlayer player) player.Attach(card);

        // The length is tested before index 1 is read, so a short array and an empty slot both end
        // in the logged error instead of an exception.
        if (spawn.ButtAFK.Length > 1 && spawn.ButtAFK[1] is { } twice)
        {
            // Cleared first, since any listener already on the button would run on the same press
            // as the doubled offer.
            twice.onClick.RemoveAllListeners();
            twice.onClick.AddListener(ads.ShowDoubleOfflineRew);
        }
        else
        {
            scene.Log.Error("the offline panel has no second button; its doubled collection is not offered");
        }

        return card;
    }

    /// <summary>
    /// The card component goes onto the root before the children are made, because the close button
    /// binds to card.Close and the labels and pictures are stored in its fields as they are
    /// created. Positions are measured from the canvas centre, y upwards.
    /// </summary>
    static AdvertCard BuildAdvertCard(Scene scene, GameObject ui, GameArt art, LocalizationManager localization)
    {
        // The card is layered from this base: backdrops and fades at +1, vignette +2, stage frame
        // +3, glows +4, pictures and captions +5 to +7, close button +8. A new element needs an
        // offset that fits, or it hides behind the stage or covers the button.
        const int o = Order.Overlay + 10;
        const float top = CanvasHeight / 2f;

        // The backdrop covers the whole window and takes every touch: the game underneath gets none.
        var root = Rect(scene, "Advert", ui, Vector2.Zero, new Vector2(CanvasWidth, CanvasHeight), AdvertBack, order: o);
        root.GetComponent<Image>()!.raycastTarget = true;
        var card = root.AddComponent<AdvertCard>();
        card.Localization = localization;

        var spots = Anchor(scene, root, "Spots", Vector2.Zero);
        Picture(scene, "Vignette", root, Vector2.Zero, new Vector2(CanvasWidth, CanvasHeight), art.Vignette, o + 2, false);

        var tag = Rect(scene, "Tag", root, new Vector2(-400f, top - 80f), new Vector2(210f, 66f), new Color(0, 0, 0, 150), radius: 33f, order: o + 6);
        card.Tag = Text(scene, "Caption", tag, Vector2.Zero, new Vector2(190f, 50f), "Advert", 34f, AdvertDim, order: o + 7);
        card.CloseButton = MakeButton(scene, root, "Close", new Vector2(CanvasWidth / 2f - 90f, top - 84f), new Vector2(112f, 112f), "", art.Close, card.Close, o + 8);

        var logo = Text(scene, "Logo", root, new Vector2(0f, top - 250f), new Vector2(960f, 170f), "PITWICK", 150f, Gold, order: o + 6);
        logo.shadowOffset = 7f;
        logo.shadowColor = new Color(60, 30, 5, 220);

        // The showcase: a framed stage whose pictures change with each advert.
        Picture(scene, "Stage", root, new Vector2(0f, 150f), new Vector2(960f, 600f), art.PanelFrame, o + 3, false).color = new Color(255, 255, 255, 225);
        card.Headline = Text(scene, "Headline", root, new Vector2(0f, -275f), new Vector2(940f, 96f), "", 66f, Gold, order: o + 6);
        card.Text = Text(scene, "Text", root, new Vector2(0f, -405f), new Vector2(900f, 170f), "", 42f, AdvertInk, order: o + 6);

        var count = Anchor(scene, root, "Countdown", new Vector2(0f, -660f));
        card.Status = Text(scene, "Status", count, new Vector2(0f, 120f), new Vector2(700f, 64f), "Reward in", 44f, AdvertDim, order: o + 6);
        // The disc is 30 smaller and drawn one layer higher, so 15 units of the ring stay visible
        // all round it.
        Picture(scene, "Ring", count, Vector2.Zero, new Vector2(180f, 180f), art.Circle, o + 5).color = new Color(255, 206, 84);
        Picture(scene, "Disc", count, Vector2.Zero, new Vector2(150f, 150f), art.Circle, o + 6).color = new Color(54, 34, 20);
        card.Countdown = Text(scene, "Seconds", count, new Vector2(0f, 2f), new Vector2(140f, 120f), "5", 96f, Gold, order: o + 7);
        card.Earned = Picture(scene, "Earned", count, Vector2.Zero, new Vector2(120f, 120f), art.Check, o + 7).gameObject;
        card.Earned.SetActive(false);

        var bar = Picture(scene, "TimeBar", root, new Vector2(0f, -850f), new Vector2(860f, 40f), art.BarBack, o + 5, false).gameObject;
        card.TimeBar = Picture(scene, "Fill", bar, Vector2.Zero, new Vector2(846f, 28f), art.BarFill, o + 6, false);

        card.Spots.Add(MergeSpot(scene, spots, art, o));
        card.Spots.Add(ChestSpot(scene, spots, art, o));
        card.Spots.Add(SmithySpot(scene, spots, art, o));
        card.Spots.Add(BoosterSpot(scene, spots, art, o));

        // Hidden last, once the children and fields are in place; the returned card stays inactive
        // until something switches its object on.
        root.SetActive(false);
        return card;
    }

    /// <summary>A spot's own backdrop fills the top of the window behind the logo.</summary>
    static GameObject AdvertSpotRoot(Scene scene, GameObject spots, GameArt art, string name, Sprite backdrop, int o)
    {
        var spot = Anchor(scene, spots, name, Vector2.Zero);
        // Centred half its height below the canvas top, so the two upper edges meet. Its foot lies
        // at CanvasHeight / 2 - LocationHeight; the 300-high fade is centred 150 above that and so
        // ends exactly at the foot.
        Picture(scene, "Backdrop", spot, new Vector2(0f, CanvasHeight / 2f - LocationHeight / 2f), new Vector2(CanvasWidth, LocationHeight), backdrop, o + 1, false);
        // The backdrop's foot fades into the card.
        Picture(scene, "Fade", spot, new Vector2(0f, CanvasHeight / 2f - LocationHeight + 150f), new Vector2(CanvasWidth, 300f), s_advertFade.Value, o + 1, false);
        // The stage's centre: what the spot shows stands here.
        return Anchor(scene, spot, "Show", new Vector2(0f, 150f));
    }

    /// <summary>
    /// The point AdvertSpotRoot returns is a child of the spot, so show.Parent is the spot's root
    /// with backdrop and fade, while show holds only what stands on the stage. All four spot
    /// methods hand both over this way, with the keys of title and text.
    /// </summary>
    static AdvertCard.Spot MergeSpot(Scene scene, GameObject spots, GameArt art, int o)
    {
        var show = AdvertSpotRoot(scene, spots, art, "Merge", art.Backdrops[4], o);
        // The pair shows Minerals[12] twice and the result Minerals[13], so the art needs at least
        // 14 minerals.
        const int level = 12;
        Picture(scene, "Glow", show, new Vector2(270f, 40f), new Vector2(380f, 380f), art.Circle, o + 4).color = new Color(255, 230, 150, 120);
        Picture(scene, "A", show, new Vector2(-330f, 40f), new Vector2(190f, 190f), art.Minerals[level], o + 5);
        Text(scene, "Plus", show, new Vector2(-200f, 40f), new Vector2(80f, 100f), "+", 90f, AdvertInk, order: o + 5);
        Picture(scene, "B", show, new Vector2(-70f, 40f), new Vector2(190f, 190f), art.Minerals[level], o + 5);
        Picture(scene, "Arrow", show, new Vector2(80f, 40f), new Vector2(90f, 90f), art.Arrow, o + 5);
        Picture(scene, "Merged", show, new Vector2(270f, 40f), new Vector2(270f, 270f), art.Minerals[level + 1], o + 5);
        Text(scene, "Times", show, new Vector2(270f, -145f), new Vector2(200f, 70f), "×3", 60f, Gold, order: o + 5);
        return new AdvertCard.Spot(show.Parent!, show, "ads.merge_title", "ads.merge_text");
    }

    static AdvertCard.Spot ChestSpot(Scene scene, GameObject spots, GameArt art, int o)
    {
        var show = AdvertSpotRoot(scene, spots, art, "Chests", art.Backdrops[8], o);
        Picture(scene, "Glow", show, new Vector2(0f, 20f), new Vector2(440f, 440f), art.Circle, o + 4).color = new Color(255, 220, 120, 110);
        Picture(scene, "Wooden", show, new Vector2(-300f, -40f), new Vector2(210f, 210f), art.ChestsClosed[0], o + 5);
        Picture(scene, "Iron", show, new Vector2(300f, -40f), new Vector2(210f, 210f), art.ChestsClosed[1], o + 5);
        Picture(scene, "Gold", show, new Vector2(0f, 20f), new Vector2(300f, 300f), art.ChestsOpen[2], o + 6);
        Picture(scene, "Key", show, new Vector2(-180f, 170f), new Vector2(100f, 100f), art.Key, o + 6);
        Picture(scene, "Fossil", show, new Vector2(180f, 180f), new Vector2(96f, 96f), art.Fossil, o + 6);
        Picture(scene, "Bar", show, new Vector2(150f, -190f), new Vector2(100f, 100f), art.Bars[3], o + 7);
        Picture(scene, "Xp", show, new Vector2(-150f, -190f), new Vector2(90f, 90f), art.Xp, o + 7);
        return new AdvertCard.Spot(show.Parent!, show, "ads.chests_title", "ads.chests_text");
    }

    static AdvertCard.Spot SmithySpot(Scene scene, GameObject spots, GameArt art, int o)
    {
        var show = AdvertSpotRoot(scene, spots, art, "Smithy", art.Backdrops[11], o);
        Picture(scene, "Glow", show, new Vector2(0f, 30f), new Vector2(420f, 420f), art.Circle, o + 4).color = new Color(255, 170, 90, 110);
        float[] xs = [-320f, -160f, 0f, 160f, 320f];
        for (int i = 0; i < xs.Length; i++)
        {
            // Sizes come out as 170, 190, 280, 190, 170. With centres 160 apart the neighbours
            // overlap, and the middle pickaxe reaches 75 units into the one on either side, so it
            // is drawn a layer higher.
            float size = i == 2 ? 280f : 170f + 20f * (2 - Math.Abs(2 - i));
            Picture(scene, $"Pickaxe{i + 2}", show, new Vector2(xs[i], i == 2 ? 40f : 10f), new Vector2(size, size), art.Pickaxes[i + 2], i == 2 ? o + 6 : o + 5);
        }
        // Four bars 130 apart are centred by starting at -1.5 × 130 = -195; the last stands at
        // 195.
        for (int i = 0; i < 4; i++)
            Picture(scene, $"Bar{i}", show, new Vector2(-195f + 130f * i, -200f), new Vector2(100f, 100f), art.Bars[i], o + 6);
        return new AdvertCard.Spot(show.Parent!, show, "ads.smithy_title", "ads.smithy_text");
    }

    /// <summary>
    /// The middle picture's glow is 440 wide and reaches 220 to each side; the outer pictures begin
    /// at 245, so a much larger glow would run behind them.
    /// </summary>
    static AdvertCard.Spot BoosterSpot(Scene scene, GameObject spots, GameArt art, int o)
    {
        var show = AdvertSpotRoot(scene, spots, art, "Boosters", art.Backdrops[13], o);
        Picture(scene, "Glow", show, new Vector2(0f, 20f), new Vector2(440f, 440f), art.Circle, o + 4).color = new Color(140, 230, 255, 110);
        Picture(scene, "X2", show, new Vector2(-320f, 120f), new Vector2(150f, 150f), art.BoostX2, o + 5);
        Picture(scene, "X3", show, new Vector2(-320f, -110f), new Vector2(150f, 150f), art.BoostX3, o + 5);
        Picture(scene, "X100", show, new Vector2(0f, 20f), new Vector2(290f, 290f), art.BoostX100, o + 6);
        Picture(scene, "X5", show, new Vector2(320f, 120f), new Vector2(150f, 150f), art.BoostX5, o + 5);
        Picture(scene, "Speed", show, new Vector2(320f, -110f), new Vector2(150f, 150f), art.BoostSpeedX10, o + 5);
        return new AdvertCard.Spot(show.Parent!, show, "ads.boosters_title", "ads.boosters_text");
    }
}
