using System.Numerics;
using Pitwick.Art;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The daily reward: four day cards with their claim buttons, and the countdown to the next claim.
static class DailyBuilder
{
    static readonly Color BadgeRed = new(222, 56, 44);

    /// <summary>
    /// Builds the closed daily reward panel and wires it into <paramref name="daily"/>. The component's
    /// object moves under the UI root and holds the panel as its first child. The claim-ready badge sits
    /// on the HUD's "DailyButton" when there is one.
    /// </summary>
    internal static GameObject BuildDaily(Scene scene, GameObject ui, GameArt art, GameWorld world)
    {
        var (daily, events, chests, localization) = (world.Daily, world.Events, world.Chests, world.Localization);
        daily._chest = chests;
        daily._loc = localization;
        var holder = daily.gameObject;
        holder.SetParent(ui);
        holder.LocalPosition = Vector3.Zero;
        holder.LocalScale = Vector3.One;

        var panel = Picture(scene, "Daily", holder, new Vector2(0f, TimeEventsClosedY), new Vector2(1000f, 1500f), art.PanelFrame, Order.Panel, false).gameObject;
        panel.GetComponent<Image>()!.raycastTarget = true;
        Localize(Text(scene, "Title", panel, new Vector2(0f, 640f), new Vector2(860f, 96f), "Daily reward", 66f, Gold, order: Order.Panel + 2), "daily.title");
        Localize(Text(scene, "Info", panel, new Vector2(0f, 555f), new Vector2(860f, 60f), "Come back every day: the rewards grow", 38f, Ink, order: Order.Panel + 2), "daily.info");

        for (int i = 0; i < 4; i++)
        {
            int day = i + 1;
            var at = new Vector2(i % 2 == 0 ? -225f : 225f, i < 2 ? 285f : -155f);
            var card = Picture(scene, $"Day{day}", panel, at, new Vector2(420f, 420f), art.Slot, Order.Panel + 1, false).gameObject;
            // Written by the reward itself ("Day 1" or "Received"), so not bound to a language key.
            daily.DayText[i] = Text(scene, "DayText", card, new Vector2(0f, 165f), new Vector2(380f, 64f), $"Day {day}", 46f, Gold, order: Order.Panel + 3);
            Picture(scene, "Reward", card, new Vector2(0f, 15f), new Vector2(240f, 240f), art.DailyDays[i], Order.Panel + 2);
            var done = Picture(scene, "Done", card, new Vector2(0f, -150f), new Vector2(90f, 90f), art.Check, Order.Panel + 4).gameObject;
            done.SetActive(false);
            daily.DoneMarks[i] = done;
            var claim = MakeButton(scene, card, "Claim", new Vector2(0f, -150f), new Vector2(300f, 90f), "Claim", art.ButtonGreen, () => daily.ClaimReward(day), Order.Panel + 3);
            Localize(claim.gameObject.GetComponentInChildren<Label>()!, "daily.claim");
            claim.gameObject.SetActive(false);
            daily.ButtonsD[i] = claim.gameObject;
        }

        // The countdown: its label is the second child of the first child.
        var timer = Anchor(scene, panel, "Timer", new Vector2(0f, -470f));
        var box = Picture(scene, "Box", timer, Vector2.Zero, new Vector2(760f, 150f), art.BarBack, Order.Panel + 1, false).gameObject;
        Localize(Text(scene, "Caption", box, new Vector2(0f, 34f), new Vector2(700f, 56f), "Next reward in", 38f, Ink, order: Order.Panel + 2), "daily.next");
        Text(scene, "Countdown", box, new Vector2(0f, -30f), new Vector2(700f, 70f), "", 58f, Gold, order: Order.Panel + 2);
        timer.SetActive(false);
        daily.TimerBase = timer;

        var close = MakeButton(scene, panel, "Close", new Vector2(0f, -630f), new Vector2(360f, 100f), "Close", art.ButtonRed, () => events.ClosePanel(panel), Order.Panel + 3);
        Localize(close.gameObject.GetComponentInChildren<Label>()!, "common.close");
        panel.SetActive(false);

        if (ui.Find("DailyButton") is { } hudButton)
        {
            var badge = Rect(scene, "ClaimReady", hudButton, new Vector2(50f, 58f), new Vector2(50f, 50f), BadgeRed, radius: 25f, order: Order.Hud + 7);
            Text(scene, "Mark", badge, new Vector2(0f, 2f), new Vector2(40f, 46f), "!", 38f, Color.White, order: Order.Hud + 8);
            badge.SetActive(false);
            daily.ButtonDaily = badge;
        }
        return panel;
    }
}
