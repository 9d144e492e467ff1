using System.Numerics;
using Pitwick.Economy;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;
using static Pitwick.SceneSetup.GameScene;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The smithy screen with its seven pickaxes and the smith at his anvil, and the loading curtain
// that covers the start of the game and every way in and out of the smithy.
static class SmithyBuilder
{
    /// <summary>The curtain into the smithy: it covers the screen a moment, then lifts.</summary>
    public const float CurtainInSeconds = 1f;
    /// <summary>The curtain at the start and out of the smithy: it starts high and lifts.</summary>
    public const float CurtainOutSeconds = 0.8f;
    /// <summary>The curtain into the smithy holds still this share of its time before it lifts.</summary>
    const float CurtainHold = 0.35f;
    /// <summary>The gate reaches this far below the screen, so that starting 714 units up it still covers it.</summary>
    const float CurtainHeight = CanvasHeight + BlackSmithManager.CurtainLift + 26f;
    /// <summary>Lifted this far the gate's bottom edge is above the screen.</summary>
    const float CurtainGone = CurtainHeight + 40f;
    /// <summary>One hammer stroke of the smith.</summary>
    public const float SmithStrokeSeconds = 1.2f;

    const float PickaxeCardX = 266f, PickaxeCardTop = 432f, PickaxeCardPitch = 310f;
    static readonly Vector2 PickaxeCardSize = new(520f, 290f);
    static readonly Color SmithyInk = new(70, 40, 12);

    /// <summary>
    /// The picture of each pickaxe: the metal it is bought with (the stone picture is not used),
    /// crystal for the fifth, and crystal in flames for the sixth.
    /// </summary>
    public static int PickaxeArt(int pickaxe) => pickaxe switch
    {
        <= 0 => 0,
        >= 5 => 6,
        _ => pickaxe + 1,
    };

    /// <summary>
    /// Builds the smithy screen (hidden), the loading curtain (hidden) and the smith, and wires every
    /// reference of <paramref name="smithy"/> and <paramref name="loading"/>. The smithy's entry is
    /// <see cref="BlackSmithManager.OpenBLLoading1"/>; the screen's back button and Esc leave it.
    /// </summary>
    internal static GameObject BuildSmithy(Scene scene, GameObject ui, Art.GameArt art, GameWorld world)
    {
        var (smithy, loading, prestige, money, events) = (world.Smithy, world.Loading, world.Prestige, world.Money, world.Events);
        var (spawn, quests, audio, miners) = (world.Spawn, world.Quests, world.Audio, world.Miners);
        smithy._quest = quests;
        smithy._manager = spawn;
        smithy._moneyScore = money;
        smithy._timeEvents = events;
        smithy._prestige = prestige;
        smithy._audio = audio;
        smithy._loading = loading;
        // The smithy covers the whole screen; the money bar behind it is hidden meanwhile.
        smithy.UIdown = ui.Find("HUD")!;
        loading._time = events;

        var screen = Picture(scene, "Smithy", ui, Vector2.Zero, new Vector2(CanvasWidth, CanvasHeight), art.SmithyBackdrop, Order.Panel, false).gameObject;
        screen.GetComponent<Image>()!.raycastTarget = true;
        smithy.content = screen;
        events.BlackSmith = screen;

        // The title on a banner, the bars below it and what the two figures on each card mean.
        var banner = Picture(scene, "Banner", screen, new Vector2(0f, 850f), new Vector2(760f, 150f), art.Banner, Order.Panel + 1, false).gameObject;
        Localize(Text(scene, "Title", banner, new Vector2(0f, 4f), new Vector2(540f, 90f), "Smithy", 64f, Gold, order: Order.Panel + 2), "smithy.title");
        var strip = Picture(scene, "Bars", screen, new Vector2(0f, 722f), new Vector2(1010f, 100f), art.BarBack, Order.Panel + 1, false).gameObject;
        var bars = new Label[4];
        for (int i = 0; i < 4; i++)
        {
            float x = -378f + i * 252f;
            Picture(scene, $"Bar{i}", strip, new Vector2(x - 58f, 0f), new Vector2(76f, 50f), art.Bars[i], Order.Panel + 2);
            bars[i] = Text(scene, $"Count{i}", strip, new Vector2(x + 46f, 0f), new Vector2(140f, 60f), "0", 42f, Ink, TextAlign.Left, Order.Panel + 3);
            bars[i].minFontSize = 34f;
        }
        (smithy.Cooper, smithy.Iron, smithy.Silver, smithy.Gold) = (bars[0], bars[1], bars[2], bars[3]);
        var legend = Rect(scene, "Legend", screen, new Vector2(0f, 635f), new Vector2(1010f, 64f), new Color(30, 20, 14, 190), radius: 20f, order: Order.Panel + 1);
        Picture(scene, "IncomeIcon", legend, new Vector2(-470f, 0f), new Vector2(46f, 46f), art.Coin, Order.Panel + 2);
        Localize(Text(scene, "Income", legend, new Vector2(-230f, 0f), new Vector2(420f, 56f), "Income multiplier", 34f, Ink, TextAlign.Left, Order.Panel + 3), "smithy.income");
        Picture(scene, "ChestIcon", legend, new Vector2(40f, 0f), new Vector2(56f, 46f), art.ChestsClosed[0], Order.Panel + 2);
        Localize(Text(scene, "Chest", legend, new Vector2(280f, 0f), new Vector2(420f, 56f), "Chest chance", 34f, Ink, TextAlign.Left, Order.Panel + 3), "smithy.chest_chance");

        for (int i = 0; i < BlackSmithManager.PickaxeCount; i++)
        {
            // Two columns; the last card sits on the right of the fourth row, the smith on its left.
            int column = i < 6 ? i % 2 : 1, row = i < 6 ? i / 2 : 3;
            var at = new Vector2(column == 0 ? -PickaxeCardX : PickaxeCardX, PickaxeCardTop - row * PickaxeCardPitch);
            var button = PickaxeCard(scene, screen, art, smithy, i, at);
            smithy.ButtPickaxe[i] = button;
            smithy.SpritesPickaxes1[i] = art.Pickaxes[PickaxeArt(i)];
            smithy.SpritesPickaxes2[i] = art.Pickaxes[PickaxeArt(i)];
            int pickaxe = i;
            Refusals.Guard(world, button.GetComponent<Button>()!, () => smithy.CanSetPickaxe(pickaxe), "hint.no_bars", "Not enough bars");
        }

        BuildSmith(scene, screen, art, smithy, audio, new Vector2(-PickaxeCardX, PickaxeCardTop - 3 * PickaxeCardPitch - 30f));

        var back = MakeButton(scene, screen, "Back", new Vector2(0f, -790f), new Vector2(480f, 110f), "Back to the mine", art.ButtonRed, smithy.OpenBLLoading2, Order.Panel + 6);
        var backCaption = back.gameObject.GetComponentInChildren<Label>()!;
        backCaption.fontSize = 44f;
        backCaption.minFontSize = 34f;
        Localize(backCaption, "smithy.back");

        // The pickaxes the miners hold, for the miners' pictures to follow.
        smithy.dedPick1 = HandHolder(scene, miners.ded, "Pickaxe1");
        smithy.dedPick2 = HandHolder(scene, miners.ded, "Pickaxe2");
        smithy.dedPick3 = HandHolder(scene, miners.dedX10, "Pickaxe3");

        smithy.LoadingP = BuildCurtain(scene, ui, art, loading);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>One pickaxe: its picture, name and figures, and its button (returned) with the obtain and equip looks.</summary>
    static GameObject PickaxeCard(Scene scene, GameObject screen, Art.GameArt art, BlackSmithManager smithy, int i, Vector2 at)
    {
        var card = Picture(scene, $"Pickaxe{i}", screen, at, PickaxeCardSize, art.Slot, Order.Panel + 1, false).gameObject;
        var pictureAt = new Vector2(-140f, 6f);
        // Better pickaxes glow warmer; the last one burns.
        var glow = Picture(scene, "Glow", card, pictureAt, new Vector2(230f, 230f), art.Circle, Order.Panel + 2);
        glow.color = i switch
        {
            6 => new Color(255, 110, 30, 200),
            5 => new Color(120, 230, 255, 120),
            >= 3 => new Color(255, 230, 150, 90),
            _ => new Color(255, 230, 180, 40),
        };
        if (i == 6) LegendaryFlames(scene, card, art, pictureAt);
        Picture(scene, "Picture", card, pictureAt, new Vector2(200f, 200f), art.Pickaxes[PickaxeArt(i)], Order.Panel + 4);

        var name = Text(scene, "Name", card, new Vector2(100f, 90f), new Vector2(280f, 96f), $"Pickaxe {i}", 36f, Gold, order: Order.Panel + 3);
        name.minFontSize = 34f;
        Localize(name, $"smithy.pickaxe_{i}");

        // What it gives when equipped: the income multiplier and the chest chance.
        Picture(scene, "IncomeIcon", card, new Vector2(-23f, 22f), new Vector2(40f, 40f), art.Coin, Order.Panel + 3);
        Text(scene, "Income", card, new Vector2(40f, 22f), new Vector2(86f, 50f), BlackSmithManager.MultiplierText(i), 36f, Ink, TextAlign.Left, Order.Panel + 3).minFontSize = 30f;
        Picture(scene, "ChestIcon", card, new Vector2(115f, 22f), new Vector2(48f, 40f), art.ChestsClosed[0], Order.Panel + 3);
        Text(scene, "Chest", card, new Vector2(195f, 22f), new Vector2(108f, 50f), BlackSmithManager.ChestChanceText(i), 36f, Ink, TextAlign.Left, Order.Panel + 3).minFontSize = 30f;

        var buttonAt = new Vector2(105f, -82f);
        var buttonSize = new Vector2(290f, 92f);
        // Under the button, and seen only once it is hidden: the pickaxe in the miners' hands.
        var badge = Rect(scene, "InHand", card, buttonAt, buttonSize, new Color(40, 90, 30, 230), radius: 24f, order: Order.Panel + 2);
        Picture(scene, "Check", badge, new Vector2(-100f, 0f), new Vector2(56f, 56f), art.Check, Order.Panel + 3);
        var inHand = Text(scene, "Caption", badge, new Vector2(30f, 0f), new Vector2(200f, 70f), "In hand", 38f, new Color(220, 255, 200), order: Order.Panel + 3);
        inHand.minFontSize = 34f;
        Localize(inHand, "smithy.equipped");

        var buttonObject = scene.CreateObject("Button", card);
        buttonObject.LocalPosition = new Vector3(buttonAt, 0f);
        buttonObject.Size = buttonSize;
        // Never drawn: it only gives the button its place among the pictures under a touch.
        var hit = buttonObject.AddComponent<Image>();
        hit.color = Color.Clear;
        hit.SortingOrder = Order.Panel + 6;
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = hit;
        int index = i;
        button.onClick.AddListener(() => smithy.SetterPickaxe(index));

        // First child: the obtain look, with its price; second child: the equip look.
        var obtain = Picture(scene, "Obtain", buttonObject, Vector2.Zero, buttonSize, art.ButtonGold, Order.Panel + 4, false).gameObject;
        if (i is >= 1 and <= 4)
        {
            Picture(scene, "Bar", obtain, new Vector2(-62f, 2f), new Vector2(72f, 46f), art.Bars[i - 1], Order.Panel + 5);
            var price = Text(scene, "Price", obtain, new Vector2(40f, 2f), new Vector2(130f, 70f), "1000", 42f, SmithyInk, order: Order.Panel + 5);
            price.shadowColor = Color.Clear;
        }
        else
        {
            var free = Text(scene, "Price", obtain, Vector2.Zero, buttonSize - new Vector2(30f, 16f), "Free", 40f, SmithyInk, order: Order.Panel + 5);
            free.shadowColor = Color.Clear;
            free.minFontSize = 34f;
            Localize(free, "smithy.free");
        }
        var equip = Picture(scene, "Equip", buttonObject, Vector2.Zero, buttonSize, art.ButtonGreen, Order.Panel + 4, false).gameObject;
        var equipCaption = Text(scene, "Caption", equip, Vector2.Zero, buttonSize - new Vector2(30f, 16f), "Equip", 42f, Ink, order: Order.Panel + 5);
        equipCaption.minFontSize = 34f;
        Localize(equipCaption, "smithy.equip");
        equip.SetActive(false);
        return buttonObject;
    }

    /// <summary>A flickering fire behind the legendary pickaxe, embers rising from it.</summary>
    static void LegendaryFlames(Scene scene, GameObject card, Art.GameArt art, Vector2 at)
    {
        var fire = Anchor(scene, card, "Flames", at);
        var outer = Picture(scene, "Outer", fire, new Vector2(0f, 24f), new Vector2(260f, 290f), art.Circle, Order.Panel + 3);
        outer.color = new Color(255, 60, 10, 230);
        var inner = Picture(scene, "Inner", fire, new Vector2(0f, 12f), new Vector2(170f, 190f), art.Circle, Order.Panel + 3);
        inner.color = new Color(255, 200, 70, 230);
        var embers = fire.AddComponent<ParticleBurst>();
        embers.sprite = art.Circle;
        embers.count = 6;
        embers.speedMin = 0.3f;
        embers.speedMax = 0.8f;
        embers.lifeMin = 0.5f;
        embers.lifeMax = 1.0f;
        embers.sizeMin = 8f;
        embers.sizeMax = 18f;
        embers.gravity = 0.8f;
        embers.spread = 80f;
        embers.colors = [new Color(255, 90, 20), new Color(255, 170, 40), new Color(255, 230, 120)];
        embers.SortingOrder = Order.Panel + 5;
        var flicker = fire.AddComponent<Animator>();
        flicker.AddClip(new AnimationClip("Flicker", 0.5f, loop: true)
        {
            Cosmetic = true,
            Pose = (_, t) =>
            {
                float s = 1f + 0.08f * MathF.Sin(t * MathF.Tau);
                outer.gameObject.LocalScale = new Vector3(s, 2f - s, 1f);
                inner.gameObject.LocalScale = new Vector3(2f - s, s, 1f);
            },
        }.AddEvent(0.25f, embers.Play));
    }

    /// <summary>The smith at his anvil: a hammer stroke over and over, the clang and sparks where it lands.</summary>
    static void BuildSmith(Scene scene, GameObject screen, Art.GameArt art, BlackSmithManager smithy, audioManager audio, Vector2 at)
    {
        const float size = 320f;
        var smith = Picture(scene, "Smith", screen, at, new Vector2(size, size), art.Smith[0], Order.Panel + 2);
        var sparks = scene.CreateObject("Sparks", smith.gameObject);
        // Where the hammer meets the anvil in the smith's pictures.
        sparks.LocalPosition = new Vector3(0.32f * size, -0.09f * size, 0f);
        var burst = sparks.AddComponent<ParticleBurst>();
        burst.sprite = art.Circle;
        burst.count = 12;
        burst.speedMin = 1f;
        burst.speedMax = 2.6f;
        burst.lifeMin = 0.2f;
        burst.lifeMax = 0.45f;
        burst.sizeMin = 7f;
        burst.sizeMax = 15f;
        burst.gravity = -5f;
        burst.spread = 150f;
        burst.colors = [new Color(255, 240, 180), new Color(255, 200, 80), new Color(255, 120, 40)];
        burst.SortingOrder = Order.Panel + 3;

        var hammer = smith.gameObject.AddComponent<BlackSmithAnim>();
        hammer._bl = smithy;
        hammer._audio = audio;
        hammer.PArticleEff = burst;
        var anim = smith.gameObject.AddComponent<Animator>();
        anim.imageTarget = smith;
        float strike = SmithStrokeSeconds * Art.MinerArt.SmithStrikeFrame / art.Smith.Count;
        anim.AddClip(new AnimationClip("Hammer", SmithStrokeSeconds, loop: true) { Frames = art.Smith }
            .AddEvent(strike, hammer.OnEndAnimBlackSmith));
    }

    static SpriteRenderer HandHolder(Scene scene, GameObject figure, string name)
    {
        var go = scene.CreateObject(name, figure);
        var holder = go.AddComponent<SpriteRenderer>();
        // It holds the picture; the miners' own frames draw the pickaxe.
        go.SetActive(false);
        return holder;
    }

    /// <summary>
    /// The loading curtain, hidden: a panel over everything that takes every touch, holding (first
    /// child of its first child) the animated gate with the curtain's component.
    /// </summary>
    static GameObject BuildCurtain(Scene scene, GameObject ui, Art.GameArt art, loadingScreen loading)
    {
        var panel = scene.CreateObject("Loading", ui);
        panel.Size = new Vector2(CanvasWidth, CanvasHeight);
        var blocker = panel.AddComponent<Image>();
        blocker.color = Color.Clear;
        blocker.raycastTarget = true;
        blocker.SortingOrder = Order.Overlay;
        var holder = Anchor(scene, panel, "Holder", Vector2.Zero);
        var gate = scene.CreateObject("Curtain", holder);

        // A plank gate with iron bands, reaching far below the screen so it covers it from any start.
        float centre = CanvasHeight / 2f - CurtainHeight / 2f;
        Rect(scene, "Body", gate, new Vector2(0f, centre), new Vector2(CanvasWidth, CurtainHeight), new Color(40, 27, 19), order: Order.Overlay);
        for (int p = 0; p < 9; p++)
        {
            var shade = p % 2 == 0 ? new Color(104, 70, 44) : new Color(92, 61, 39);
            Rect(scene, $"Plank{p}", gate, new Vector2(-480f + p * 120f, centre), new Vector2(112f, CurtainHeight), shade, radius: 8f, order: Order.Overlay + 1);
            // Light catches the left edge of each plank.
            Rect(scene, $"Edge{p}", gate, new Vector2(-530f + p * 120f, centre), new Vector2(8f, CurtainHeight), new Color(140, 100, 66), radius: 4f, order: Order.Overlay + 1);
        }
        // A diagonal brace between the two bands the player sees, as on a barn door.
        var brace = Picture(scene, "Brace", gate, new Vector2(0f, -10f), new Vector2(1660f, 70f), art.Pixel, Order.Overlay + 1, false);
        brace.color = new Color(78, 52, 33);
        brace.gameObject.LocalRotation = -49.4f;
        float bottom = CanvasHeight / 2f - CurtainHeight;
        foreach (var (band, y, height) in new[] { ("BandTop", 620f, 54f), ("BandLow", -640f, 54f), ("BandHidden", -1300f, 54f), ("Edge", bottom + 40f, 80f) })
        {
            Rect(scene, band, gate, new Vector2(0f, y), new Vector2(CanvasWidth, height), new Color(66, 66, 74), radius: 6f, order: Order.Overlay + 2);
            for (int r = 0; r < 9; r++)
                Picture(scene, "Rivet", gate, new Vector2(-480f + r * 120f, y), new Vector2(22f, 22f), art.Circle, Order.Overlay + 3).color = new Color(150, 150, 160);
        }

        // A plaque in the middle of the screen: a swinging pickaxe and the word.
        Rect(scene, "Plaque", gate, new Vector2(0f, 0f), new Vector2(620f, 480f), new Color(26, 17, 12), radius: 44f, order: Order.Overlay + 4);
        var emblem = Picture(scene, "Pickaxe", gate, new Vector2(0f, 70f), new Vector2(240f, 240f), art.Pickaxes[PickaxeArt(4)], Order.Overlay + 5);
        Localize(Text(scene, "Text", gate, new Vector2(0f, -150f), new Vector2(560f, 90f), "Loading...", 60f, Gold, order: Order.Overlay + 6), "loading.text");

        var anim = gate.AddComponent<Animator>();
        void Lift(GameObject g, float from, float u)
        {
            g.LocalPosition = new Vector3(0f, from + (CurtainGone - from) * Easing.Evaluate(Ease.InCubic, u), 0f);
        }
        void Swing(float seconds) => emblem.gameObject.LocalRotation = 14f * MathF.Sin(seconds * MathF.Tau * 1.5f);
        // The resting state poses nothing: the curtain keeps the place it is given.
        anim.AddClip(new AnimationClip("Idle", 1f, loop: true))
            .AddClip(new AnimationClip(loadingScreen.Loading1, CurtainInSeconds, loop: false)
            {
                Pose = (g, t) =>
                {
                    Lift(g, 0f, Math.Clamp((t - CurtainHold) / (1f - CurtainHold), 0f, 1f));
                    Swing(t * CurtainInSeconds);
                },
            }.AddEvent(CurtainInSeconds, loading.ONANIMEND))
            .AddClip(new AnimationClip(loadingScreen.Loading2, CurtainOutSeconds, loop: false)
            {
                Pose = (g, t) =>
                {
                    Lift(g, BlackSmithManager.CurtainLift, t);
                    Swing(t * CurtainOutSeconds);
                },
            }.AddEvent(CurtainOutSeconds, loading.ONANIMEND))
            .AddTrigger("*", loadingScreen.Loading1, loadingScreen.Loading1)
            .AddTrigger("*", loadingScreen.Loading2, loadingScreen.Loading2)
            .AddOnEnd(loadingScreen.Loading1, "Idle")
            .AddOnEnd(loadingScreen.Loading2, "Idle");
        loading._animator = anim;
        panel.SetActive(false);
        return panel;
    }
}
