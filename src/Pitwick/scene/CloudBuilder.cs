using System.Numerics;
using Pitwick.Events;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The cloud save's corner of the settings panel: its status line, its two buttons and their questions.
static class CloudBuilder
{
    /// <summary>
    /// Wires the cloud component and adds to the settings panel the status line (in the band between
    /// the language buttons and Close), the save and load buttons (either side of Close, hidden until
    /// the sign-in succeeds) and the two questions they ask.
    /// </summary>
    internal static void BuildCloud(Scene scene, GameObject settingsPanel, Art.GameArt art, GameWorld world, EscapeCloser? escape = null)
    {
        var (cloud, events) = (world.Cloud, world.Events);
        cloud._locMan = world.Localization;
        cloud._spawnManager = world.Spawn;
        cloud._upgradeUI = world.Upgrades;
        cloud._timeEvents = events;
        cloud.moneyScore = world.Money;
        cloud._prestijeUI = world.Prestige;
        cloud._blackSmithManager = world.Smithy;
        cloud._chestUI = world.Chests;
        cloud._questUI = world.Quests;
        cloud.gallery = world.Gallery;
        cloud._rewMan = world.Adverts;
        cloud._lvl = world.Level;
        cloud._audio = world.Audio;

        const int o = Order.Panel + 2;
        cloud.text = Text(scene, "CloudStatus", settingsPanel, new Vector2(0f, -343f), new Vector2(820f, 60f), "", 34f, Gold, order: o);

        var save = MakeButton(scene, settingsPanel, "CloudSave", new Vector2(-322f, -430f), new Vector2(216f, 100f), "Save to the cloud", art.ButtonGreen, cloud.QuestionSave, o + 1);
        Localize(save.gameObject.GetComponentInChildren<Label>()!, "settings.cloud_save");
        var load = MakeButton(scene, settingsPanel, "CloudLoad", new Vector2(322f, -430f), new Vector2(216f, 100f), "Load from the cloud", art.ButtonBlue, cloud.QuestionLoad, o + 1);
        Localize(load.gameObject.GetComponentInChildren<Label>()!, "settings.cloud_load");
        cloud.butt[0] = save.gameObject;
        cloud.butt[1] = load.gameObject;
        save.gameObject.SetActive(false);
        load.gameObject.SetActive(false);

        cloud.SLoad = CloudQuestion(scene, settingsPanel, art, events, "CloudSaveQuestion", "settings.cloud_save_question",
            "Replace the cloud copy with this game?", () => cloud.OpenSavedGame(true));
        cloud.QLoad = CloudQuestion(scene, settingsPanel, art, events, "CloudLoadQuestion", "settings.cloud_load_question",
            "Replace this game with the cloud copy?", () => cloud.OpenSavedGame(false));
        escape?.AddDialog(cloud.SLoad);
        escape?.AddDialog(cloud.QLoad);
    }

    /// <summary>A yes-or-no question over the whole screen: the body first, the close control second (the dialog operations rely on that).</summary>
    static GameObject CloudQuestion(Scene scene, GameObject parent, Art.GameArt art, TimeEvents events, string name, string textKey, string text, Action yes)
    {
        var dialog = Dialog(scene, parent, art, name, "settings.cloud", "Cloud save", textKey, text, events);
        var body = dialog.Find("quest")!;
        Destroy(scene, body.Find("Ok"));
        var confirm = MakeButton(scene, body, "Yes", new Vector2(-180f, -190f), new Vector2(300f, 96f), "Yes", art.ButtonGreen, yes, Order.Dialog + 3);
        Localize(confirm.gameObject.GetComponentInChildren<Label>()!, "common.yes");
        var refuse = MakeButton(scene, body, "No", new Vector2(180f, -190f), new Vector2(300f, 96f), "No", art.ButtonGrey, () => events.CloseQMethod(dialog), Order.Dialog + 3);
        Localize(refuse.gameObject.GetComponentInChildren<Label>()!, "common.no");
        return dialog;
    }
}
