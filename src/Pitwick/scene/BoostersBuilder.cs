/*
 * Creates the booster objects once and hands them to TimeEvents through its fields; the class
 * keeps no state of its own and does not run the boosts. BuildBoosters drives the three helpers
 * below it. A press on the ×2, ×3 or ×5 button goes straight to the advert manager, while the ×10,
 * auto merge and ×100 buttons call a question method on TimeEvents. In a question, the watch
 * button calls the advert manager and both ways of refusing go back to TimeEvents. The running
 * marks, the questions and the effect are built inactive, so each needs activating before it can
 * show.
 */
using System.Numerics;
using Pitwick.Art;
using Pitwick.Events;
using Pitwick.Finds;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using static Pitwick.SceneSetup.GameScene;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The booster buttons down the board's right edge, the three offer questions and the ×10 effect.
static class BoostersBuilder
{
    /// <summary>Canvas y of the offered special booster and of the ×2, ×3 and ×5 buttons: a ladder going down.</summary>
    public const float SpecialBoosterY = -30f, X2BoosterY = -210f, X3BoosterY = -370f, X5BoosterY = -530f;
    // Sized to sit in the margin right of the board, glow included, clear of its last column.
    const float BoosterSize = 90f;

    /// <summary>Builds the six booster buttons (parked), the offer questions and the ×10 effect; needs the booster anchor.</summary>
    internal static void BuildBoosters(Scene scene, GameObject ui, GameArt art, TimeEvents events, ManagerRewardAd adverts)
    {
        // The first boosts of a new game last as long as every later one.
        events._timerx10BOOST = TimeEvents.X10Seconds;
        events._timerAutoMergeBOOST = TimeEvents.AutoMergeSeconds;

        // One world unit to the right of the anchor, converted to canvas units. The anchor's X is
        // read only here, so targetBoosters must be assigned and placed before this call; moving
        // it later does not move the parked buttons.
        float parked = events.targetBoosters.LocalPosition.X + Scene.CanvasUnitsPerWorldUnit;
        events.x2BoostButt = BoosterButton(scene, ui, art, "x2BoostButt", art.BoostX2, parked, X2BoosterY, adverts.Showx2Boosters, out events.x2TimerText);
        events.x3BoostButt = BoosterButton(scene, ui, art, "x3BoostButt", art.BoostX3, parked, X3BoosterY, adverts.Showx3Boosters, out events.x3TimerText);
        events.x5BoostButt = BoosterButton(scene, ui, art, "x5BoostButt", art.BoostX5, parked, X5BoosterY, adverts.Showx5Boosters, out events.x5TimerText);
        // The three special boosters share one X and one Y, so two of them brought in together
        // would lie on top of each other.
        events.X10Butt = BoosterButton(scene, ui, art, "X10Butt", art.BoostSpeedX10, parked, SpecialBoosterY, events.ShowX10Question, out events.X10ButtTimerText);
        events.AutoMergeButt = BoosterButton(scene, ui, art, "AutoMergeButt", art.BoostAutoMerge, parked, SpecialBoosterY, events.ShowAutoMergeQuestion, out events.AutoMergeTimerText);
        events.x100Butt = BoosterButton(scene, ui, art, "x100Butt", art.BoostX100, parked, SpecialBoosterY, events.ShowX100Question, out events.x100ButtTimerText);

        // The first delegate becomes the watch button's action. The second serves both "No,
        // thanks" and the close control, so both refusals take the same route.
        events.X10QUESTION = BoosterQuestion(scene, ui, art, "X10QUESTION", art.BoostSpeedX10, "boosters.speed_x10", "Digging ×10",
            "boosters.offer_x10", "boosters.lasts_x10", adverts.ShowX10BoostRew, events.CloseX10Question);
        events.AutoMergeQUESTION = BoosterQuestion(scene, ui, art, "AutoMergeQUESTION", art.BoostAutoMerge, "boosters.auto_merge", "Auto merge",
            "boosters.offer_auto_merge", "boosters.lasts_auto_merge", adverts.ShowAutoMergeBoostRew, events.CloseAutoMergeQuestion);
        events.x100QUESTION = BoosterQuestion(scene, ui, art, "x100QUESTION", art.BoostX100, "boosters.income_x100", "Income ×100",
            "boosters.offer_x100", "boosters.lasts_x100", adverts.ShowX100BoostRew, events.CloseX100Question);

        events.particlesysX10 = SpeedEffect(scene, ui, art);
    }

    /// <summary>A booster button: its picture, a timer label (first child) and a glowing running mark (second child).</summary>
    static GameObject BoosterButton(Scene scene, GameObject ui, GameArt art, string name, Sprite icon, float x, float y, Action onClick, out Label timer)
    {
        var go = scene.CreateObject(name, ui);
        go.LocalPosition = new Vector3(x, y, 0f);
        go.Size = new Vector2(BoosterSize, BoosterSize);
        var picture = go.AddComponent<Image>();
        picture.sprite = icon;
        picture.preserveAspect = true;
        // Four neighbouring orders layer one button: halo at +6, picture at +7, timer at +8 and
        // tick at +9. The halo is a child of the picture's object, so it needs the lower number to
        // show behind it.
        picture.SortingOrder = Order.Hud + 7;
        var button = go.AddComponent<Button>();
        button.targetGraphic = picture;
        button.onClick.AddListener(onClick);

        // Centred 61 below the button's middle (45 + 16). At 38 high its top is at -42, just
        // inside the button's lower edge at -45. It is created before the running mark because
        // child order is part of what this method promises.
        timer = Text(scene, "Timer", go, new Vector2(0f, -BoosterSize / 2f - 16f), new Vector2(140f, 38f), "", 30f, Gold, order: Order.Hud + 8);

        // Running: a warm halo behind the picture and a tick on its corner.
        var mark = scene.CreateObject("Running", go);
        // 112.5 across, so the halo shows 11.25 beyond the 90-unit picture on every side.
        mark.Size = new Vector2(BoosterSize * 1.25f, BoosterSize * 1.25f);
        var glow = mark.AddComponent<Image>();
        glow.sprite = art.Circle;
        glow.color = new Color(255, 214, 90);
        glow.SortingOrder = Order.Hud + 6;
        // Hung under the mark and not under the button, so the tick pulses with the halo and is
        // hidden with it.
        Picture(scene, "Tick", mark, new Vector2(BoosterSize * 0.38f, BoosterSize * 0.38f), new Vector2(44f, 44f), art.Check, Order.Hud + 9);
        var pulse = mark.AddComponent<Animator>();
        pulse.AddClip(new AnimationClip("Pulse", 1.2f, loop: true)
        {
            Pose = (target, t) =>
            {
                // The scale swings between 0.91 and 1.09: t = 0.25 gives the largest and t = 0.75
                // the smallest. It is back at 1 for every whole t.
                float s = 1f + 0.09f * MathF.Sin(t * MathF.Tau);
                target.LocalScale = new Vector3(s, s, 1f);
            },
        });
        mark.SetActive(false);
        return go;
    }

    /// <summary>An offer question: a body (first child) with the booster, its text, watch and no-thanks; a close control (second child).</summary>
    static GameObject BoosterQuestion(Scene scene, GameObject ui, GameArt art, string name, Sprite icon, string titleKey, string title,
        string textKey, string lastsKey, Action watch, Action refuse)
    {
        // Below the no-advert warning, which may pop up over it.
        const int o = Order.Dialog - 8;
        // The parts use orders from o to o + 4, which is Dialog - 8 to Dialog - 4. A part added at
        // o + 8 or more would no longer stay below Dialog.
        var dialog = scene.CreateObject(name, ui);
        dialog.Size = new Vector2(CanvasWidth, CanvasHeight);
        var shade = dialog.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 150);
        // The shade covers the whole canvas and catches touches, so that they do not reach the
        // game behind the question.
        shade.raycastTarget = true;
        shade.SortingOrder = o;

        // Built before the close control so that it is the dialog's first child.
        var body = Picture(scene, "quest", dialog, new Vector2(0f, 80f), new Vector2(860f, 780f), art.PanelFrame, o + 1, false).gameObject;
        Localize(Text(scene, "Title", body, new Vector2(0f, 265f), new Vector2(740f, 80f), title, 56f, Gold, order: o + 2), titleKey);
        var halo = Picture(scene, "Glow", body, new Vector2(0f, 120f), new Vector2(250f, 250f), art.Circle, o + 2);
        halo.color = new Color(255, 222, 120, 140);
        Picture(scene, "Booster", body, new Vector2(0f, 120f), new Vector2(170f, 170f), icon, o + 3);
        Localize(Text(scene, "Text", body, new Vector2(0f, -40f), new Vector2(740f, 130f), "", 40f, Ink, order: o + 2), textKey);
        Localize(Text(scene, "Lasts", body, new Vector2(0f, -122f), new Vector2(740f, 50f), "", 34f, new Color(226, 206, 176), order: o + 2), lastsKey);
        var yes = MakeButton(scene, body, "Watch", new Vector2(0f, -205f), new Vector2(400f, 96f), "Watch", art.ButtonGreen, watch, o + 3);
        // Relies on MakeButton having put a Label under the button; the "!" only silences the
        // compiler and checks nothing at run time.
        Localize(yes.gameObject.GetComponentInChildren<Label>()!, "boosters.watch");
        var no = MakeButton(scene, body, "NoThanks", new Vector2(0f, -298f), new Vector2(320f, 70f), "No, thanks", art.ButtonGrey, refuse, o + 3);
        Localize(no.gameObject.GetComponentInChildren<Label>()!, "boosters.no_thanks");

        // A child of the dialog, so its position includes the body's lift of 80: 430 here is 350
        // above the body's middle, near its top right corner.
        MakeButton(scene, dialog, "close", new Vector2(380f, 430f), new Vector2(90f, 90f), "", art.Close, refuse, o + 4);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>Sparks and glints thrown around both miners while the ×10 effect shows.</summary>
    static GameObject SpeedEffect(Scene scene, GameObject ui, GameArt art)
    {
        var effect = scene.CreateObject("particlesysX10", ui);
        // From the canvas centre, CanvasHeight / 2 is the top edge; going down by LocationHeight
        // reaches the bottom of the location, and the effect sits 200 above that.
        effect.LocalPosition = new Vector3(0f, CanvasHeight / 2f - LocationHeight + 200f, 0f);
        var spots = new List<GameObject>();
        var warm = new[] { new Color(255, 244, 170), new Color(255, 196, 60), new Color(255, 150, 40), Color.White };
        foreach (var (spotName, x) in new[] { ("Left", -190f), ("Middle", 0f), ("Right", 190f) })
        {
            var spot = scene.CreateObject(spotName, effect);
            spot.LocalPosition = new Vector3(x, 0f, 0f);
            // Soft glows that drift up, and hard sparks that fly out and fall.
            var glows = spot.AddComponent<ParticleBurst>();
            // The sign of gravity gives the two kinds their motion: 0.8 lifts the glows, while -4
            // on the sparks pulls them down.
            glows.sprite = art.Circle;
            glows.count = 4;
            glows.speedMin = 0.4f;
            glows.speedMax = 1.2f;
            glows.lifeMin = 0.5f;
            glows.lifeMax = 1f;
            glows.sizeMin = 40f;
            glows.sizeMax = 80f;
            glows.gravity = 0.8f;
            glows.colors = warm;
            glows.SortingOrder = Order.Miners + 7;
            var sparks = spot.AddComponent<ParticleBurst>();
            sparks.count = 8;
            sparks.speedMin = 1.5f;
            sparks.speedMax = 3.5f;
            sparks.lifeMin = 0.3f;
            sparks.lifeMax = 0.7f;
            sparks.sizeMin = 6f;
            sparks.sizeMax = 13f;
            sparks.gravity = -4f;
            sparks.colors = new[] { new Color(255, 250, 210), new Color(255, 220, 90), new Color(170, 235, 255) };
            sparks.SortingOrder = Order.Miners + 8;
            spots.Add(spot);
        }
        var beat = effect.AddComponent<Animator>();
        var clip = new AnimationClip("Sparkle", 0.3f, loop: true);
        // One event per spot, all at time 0, so the three places burst together at the start of
        // each 0.3 loop. The shortest glow life is 0.5, so bursts overlap. Each lambda captures
        // its own spot, because foreach makes a new variable per pass.
        foreach (var spot in spots) clip.AddEvent(0f, () => animationBar.PlayBursts(spot));
        beat.AddClip(clip);
        effect.SetActive(false);
        return effect;
    }
}
