using System.Numerics;
using Pitwick.Art;
using Pitwick.Finds;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The miners over the dig site, their dust and flames, and the found items that pop out of it.
static class FindsBuilder
{
    /// <summary>One swing of the normal miners at speed 1: a stroke every 1.2 s.</summary>
    public const float MinerCycleSeconds = 1.2f;
    /// <summary>One cycle of the fast miners, who take turns: two strokes in it, ten times the pace of speed 1.</summary>
    public const float FastMinerCycleSeconds = 0.24f;
    /// <summary>Where in a miner's own swing the pick hits the ground.</summary>
    public const float StrikePhase = 0.5f;
    /// <summary>The fast miners' strokes within their cycle: the left miner's, then the right one's.</summary>
    public const float FastStrike1 = 0.25f, FastStrike2 = 0.75f;

    // The ground the miners stand on and the heap between them, in canvas units.
    const float GroundY = 130f;
    const float DigSiteX = -20f;
    static readonly Vector2 DigSiteSize = new(340f, 170f);
    const float MinerSize = 300f;
    // In the miner pictures the feet are this far below the centre and the pick lands this far in front.
    const float MinerFeet = MinerSize * 50f / 118f;
    const float MinerReach = MinerSize * 39f / 118f;
    const float MinerGap = 100f;

    // A swing's frames do not take equal time: a slow lift and wind-up, a quick blow, a short recoil.
    // The first four frames fill exactly the first half, so the strike frame starts at StrikePhase.
    static readonly float[] s_frameWeights = { 1f, 1.25f, 1.25f, 0.5f, 1f, 1.25f, 1f, 0.75f };

    internal static void BuildFinds(Scene scene, GameObject ui, GameArt art, GameWorld world)
    {
        var (miners, drops, smithy, events, upgrades) = (world.Miners, world.Drops, world.Smithy, world.Events, world.Upgrades);
        var (chests, spawn, money, audio) = (world.Chests, world.Spawn, world.Money, world.Audio);
        var minersObject = miners.gameObject;
        // Heights below are local to the miners' object, which the scene places.
        float ground = GroundY - minersObject.LocalPosition.Y;
        var leftAt = new Vector2(DigSiteX - MinerGap - MinerReach, ground + MinerFeet);
        var rightAt = new Vector2(DigSiteX + MinerGap + MinerReach, ground + MinerFeet);
        var leftHit = new Vector2(DigSiteX - MinerGap, ground + 8f);
        var rightHit = new Vector2(DigSiteX + MinerGap, ground + 8f);

        // The dig site: a heap of earth between the miners; the found items start from its middle.
        var site = drops.gameObject;
        site.LocalPosition = new Vector3(DigSiteX, GroundY + DigSiteSize.Y / 2f, 0);
        site.Size = DigSiteSize;
        var heap = site.AddComponent<Image>();
        heap.sprite = art.DigSite;
        heap.preserveAspect = true;
        heap.SortingOrder = Order.Miners - 5;

        // The swing frames with the pickaxe in hand; the smithy changes it.
        var hands = minersObject.AddComponent<MinerHands>();
        hands.Use(art);
        smithy.PickaxeInHands += hands.Hold;

        // The normal figure: two miners facing each other over the heap, swinging as one.
        var ded = scene.CreateObject("ded", minersObject);
        var normalLeft = Miner(scene, ded, "MinerLeft", leftAt, FrameAt(hands.Normal, 0f));
        var normalRight = Miner(scene, ded, "MinerRight", rightAt, FrameAt(hands.Normal, 0f), facingLeft: true);
        var anim = ded.AddComponent<Animator>();
        anim.AddClip(new AnimationClip("Dig", MinerCycleSeconds, loop: true)
        {
            Pose = (_, t) =>
            {
                normalLeft.sprite = FrameAt(hands.Normal, t);
                normalRight.sprite = FrameAt(hands.Normal, t);
            },
        }.AddEvent(StrikePhase * MinerCycleSeconds, miners.CooldownFalseOnAnim));

        // The fast figure: the same pair in racing colours, taking turns at the heap.
        var dedX10 = scene.CreateObject("dedX10", minersObject);
        var fastLeft = Miner(scene, dedX10, "MinerLeft", leftAt, null);
        var fastRight = Miner(scene, dedX10, "MinerRight", rightAt, null, facingLeft: true);
        var animX10 = dedX10.AddComponent<Animator>();
        animX10.AddClip(new AnimationClip("DigFast", FastMinerCycleSeconds, loop: true)
        {
            // Each miner's own swing is shifted so that its strike falls on its stroke event.
            Pose = (_, t) =>
            {
                fastLeft.sprite = FrameAt(hands.Fast, t + StrikePhase - FastStrike1);
                fastRight.sprite = FrameAt(hands.Fast, t + StrikePhase - FastStrike2);
            },
        }.AddEvent(FastStrike1 * FastMinerCycleSeconds, miners.CooldownFalseOnAnimx10_1)
         .AddEvent(FastStrike2 * FastMinerCycleSeconds, miners.CooldownFalseOnAnimx10_2));

        // Dust where the picks land; the bursts live beside the figures so a swap does not cut them off.
        var dustColours = new[] { new Color(200, 168, 120), new Color(138, 106, 72), new Color(106, 74, 42) };
        var sparkColours = new[] { new Color(255, 240, 176), new Color(255, 208, 96), Color.White };
        var hotSparks = new[] { new Color(255, 120, 60), new Color(255, 200, 80), new Color(255, 244, 200) };
        var particle1 = StrikeBurst(scene, minersObject, "Particle1", leftHit, art.Circle, dustColours, sparkColours, sparkCount: 5);
        StrikeBurst(scene, particle1, "Right", rightHit - leftHit, art.Circle, dustColours, sparkColours, sparkCount: 5);
        var particle2 = StrikeBurst(scene, minersObject, "Particle2", leftHit, art.Circle, dustColours, hotSparks, sparkCount: 8);
        var particle3 = StrikeBurst(scene, minersObject, "Particle3", rightHit, art.Circle, dustColours, hotSparks, sparkCount: 8);

        // The top pickaxe's flames: at both normal picks at once, and one at each fast pick.
        var hell0 = Flames(scene, ded, "particleHell0", leftHit, art.Circle, rightHit - leftHit);
        var hell1 = Flames(scene, dedX10, "particleHell1", leftHit, art.Circle);
        var hell2 = Flames(scene, dedX10, "particleHell2", rightHit, art.Circle);

        dedX10.SetActive(false);
        hell0.SetActive(false);
        hell1.SetActive(false);
        hell2.SetActive(false);

        miners.particleHell = new[] { hell0, hell1, hell2 };
        miners.anim = anim;
        miners.animX10 = animX10;
        miners.ded = ded;
        miners.dedX10 = dedX10;
        miners.Particle1 = particle1;
        miners.Particle2 = particle2;
        miners.Particle3 = particle3;
        miners._bl = smithy;
        miners._timeEvents = events;
        miners._upgradeUI = upgrades;
        miners._chestUI = chests;
        miners._manager = spawn;
        miners._dropSp = drops;
        miners._audioMan = audio;

        drops.SpritesDrop = art.Finds.ToArray();
        var pictures = drops.SpritesDrop;
        drops.FlyingItemPrefab = new Template("FlyingItem", s =>
        {
            var go = s.CreateObject("FlyingItem");
            go.Size = DropSpawner.ItemSizes[DropSpawner.Fossil];
            var img = go.AddComponent<Image>();
            img.sprite = pictures[DropSpawner.Fossil];
            img.preserveAspect = true;
            img.SortingOrder = Order.Item;
            go.AddComponent<Button>().targetGraphic = img;
            return go;
        });
        // A little overshoot, as if the find jumped out of the earth.
        drops.animEase = Ease.OutBack;
        drops._moneyScore = money;
        drops._chestUI = chests;
        drops._audio = audio;
        FindsWiring.Wire(world, hands, normalLeft, normalRight);
    }

    // The right-hand miner is the same picture drawn turned round: no second texture of every frame.
    static SpriteRenderer Miner(Scene scene, GameObject figure, string name, Vector2 at, Sprite? first, bool facingLeft = false)
    {
        var go = scene.CreateObject(name, figure);
        go.LocalPosition = new Vector3(at, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = first;
        sr.flipX = facingLeft;
        sr.size = new Vector2(MinerSize, MinerSize);
        sr.SortingOrder = Order.Miners;
        return sr;
    }

    /// <summary>The frame of a swing at a phase (any real number; whole turns are dropped).</summary>
    internal static Sprite? FrameAt(IReadOnlyList<Sprite> frames, float phase)
    {
        int n = frames.Count;
        if (n == 0) return null;
        phase -= MathF.Floor(phase);
        if (n != s_frameWeights.Length) return frames[Math.Clamp((int)(phase * n), 0, n - 1)];
        float total = 0f;
        foreach (float w in s_frameWeights) total += w;
        float at = phase * total;
        for (int i = 0; i < n; i++)
        {
            at -= s_frameWeights[i];
            if (at < 0f) return frames[i];
        }
        return frames[n - 1];
    }

    /// <summary>Earth and chips thrown up where a pick lands, with a few sparks.</summary>
    static GameObject StrikeBurst(Scene scene, GameObject parent, string name, Vector2 at, Sprite glow, Color[] dust, Color[] sparks, int sparkCount)
    {
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = new Vector3(at, 0);
        var earth = go.AddComponent<ParticleBurst>();
        earth.count = 10;
        earth.speedMin = 0.6f;
        earth.speedMax = 1.6f;
        earth.lifeMin = 0.35f;
        earth.lifeMax = 0.7f;
        earth.sizeMin = 9f;
        earth.sizeMax = 20f;
        earth.gravity = -5f;
        earth.spread = 140f;
        earth.colors = dust;
        earth.SortingOrder = Order.Miners + 5;
        var glint = go.AddComponent<ParticleBurst>();
        glint.sprite = glow;
        glint.count = sparkCount;
        glint.speedMin = 1.2f;
        glint.speedMax = 2.6f;
        glint.lifeMin = 0.15f;
        glint.lifeMax = 0.35f;
        glint.sizeMin = 8f;
        glint.sizeMax = 16f;
        glint.gravity = -2f;
        glint.spread = 160f;
        glint.colors = sparks;
        glint.SortingOrder = Order.Miners + 6;
        return go;
    }

    /// <summary>A glow where each pick lands, with embers rising from it, flickering while it shows.</summary>
    static GameObject Flames(Scene scene, GameObject figure, string name, Vector2 at, Sprite glow, params Vector2[] more)
    {
        var go = scene.CreateObject(name, figure);
        go.LocalPosition = new Vector3(at, 0);
        var spots = new List<GameObject> { go };
        foreach (var offset in more)
        {
            var extra = scene.CreateObject(name + "Spot", go);
            extra.LocalPosition = new Vector3(offset, 0);
            spots.Add(extra);
        }
        var halos = new List<GameObject>();
        foreach (var spot in spots)
        {
            halos.Add(Halo(scene, spot, new Vector2(170f, 210f), new Color(255, 100, 30, 210), glow));
            halos.Add(Halo(scene, spot, new Vector2(70f, 80f), new Color(255, 226, 130, 230), glow));
            var embers = spot.AddComponent<ParticleBurst>();
            embers.sprite = glow;
            embers.count = 5;
            embers.speedMin = 0.4f;
            embers.speedMax = 1.1f;
            embers.lifeMin = 0.4f;
            embers.lifeMax = 0.9f;
            embers.sizeMin = 10f;
            embers.sizeMax = 22f;
            embers.gravity = 1.2f;
            embers.spread = 70f;
            embers.colors = new[] { new Color(255, 90, 20), new Color(255, 170, 40), new Color(255, 230, 120) };
            embers.SortingOrder = Order.Miners + 4;
        }
        var flicker = go.AddComponent<Animator>();
        flicker.AddClip(new AnimationClip("Flicker", 0.35f, loop: true)
        {
            Cosmetic = true,
            Pose = (_, t) =>
            {
                float s = 1f + 0.12f * MathF.Sin(t * MathF.Tau);
                foreach (var h in halos) h.LocalScale = new Vector3(s, 2f - s, 1f);
            },
        }.AddEvent(0.1f, () => animationBar.PlayBursts(go)));
        return go;
    }

    static GameObject Halo(Scene scene, GameObject spot, Vector2 size, Color color, Sprite glow)
    {
        var halo = scene.CreateObject("Glow", spot);
        halo.LocalPosition = new Vector3(0, 30f, 0);
        halo.Size = size;
        var img = halo.AddComponent<Image>();
        img.sprite = glow;
        img.color = color;
        img.SortingOrder = Order.Miners - 1;
        return halo;
    }
}
