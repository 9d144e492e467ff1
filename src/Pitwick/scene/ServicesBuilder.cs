using System.Numerics;
using Pitwick.Events;
using Pitwick.Platform.Audio;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;
using Pitwick.Sound;
using static Pitwick.SceneSetup.GameScene;
using static Pitwick.SceneSetup.SceneKit;

namespace Pitwick.SceneSetup;

// The language manager's and the sound manager's references, the sound sources and the settings panel.
static class ServicesBuilder
{
    /// <summary>The window draws every text with one face, which has Latin and Cyrillic: both languages use it.</summary>
    public const string UiFont = "ui";

    // Synthesized once per process: the clips never change and every scene may share them.
    static Lazy<GameSounds> s_sounds = new(GameSounds.Build);

    internal static GameSounds Sounds => s_sounds.Value;

    /// <summary>The run has no sound device: the scenes get clips without samples and nothing is synthesized (unless it already was).</summary>
    internal static void NoSoundDevice()
    {
        if (!s_sounds.IsValueCreated) s_sounds = new Lazy<GameSounds>(GameSounds.Silent);
    }

    static readonly Color PanelColor = new(46, 32, 24);
    static readonly Color ButtonColor = new(96, 66, 44);
    static readonly Color StepOn = new(255, 204, 84);
    static readonly Color StepOff = new(84, 62, 48);

    internal static ServiceObjects WireServices(Scene scene, GameObject ui, GameWorld world, Sprite? panelFrame = null, Sprite? buttonSprite = null)
    {
        var (localization, audio, spawn, events) = (world.Localization, world.Audio, world.Spawn, world.Events);
        var (quests, smithy, board) = (world.Quests, world.Smithy, world.Board);
        localization._manager = spawn;
        localization.fontCool = UiFont;
        localization.fontOk = UiFont;
        quests._locMan = localization;
        quests._audio = audio;
        smithy._audio = audio;

        // Most effects sound from the manager itself, the pieces from the board, the hammer and the furnace from the smithy.
        SourceOn(audio.gameObject);
        audio.InventoryObj = board.gameObject;
        SourceOn(board.gameObject);
        audio.blObj = smithy.gameObject;
        SourceOn(smithy.gameObject);
        var furnaceObject = scene.CreateObject("Furnace", smithy.gameObject);
        var furnace = SourceOn(furnaceObject);
        audio._furnanseAudio = furnaceObject;
        smithy._furnanseAudio = furnaceObject;
        var musicObject = scene.CreateObject("Music", audio.gameObject);
        var music = SourceOn(musicObject);
        music.loop = true;
        music.playOnStart = true;
        // Silent until the manager's first frame gives it the stored volume: no loud first moment.
        music.volume = 0f;
        audio.MusicSrc = musicObject;

        var sounds = Sounds;
        audio.pickaxeAudio = [.. sounds.pickaxeAudio];
        audio.panelAudio = [.. sounds.panelAudio];
        audio.dirtAudio = [.. sounds.dirtAudio];
        audio.hammerMetal = sounds.hammerMetal;
        audio.Coins = sounds.Coins;
        audio.DropAudio = sounds.DropAudio;
        audio.ChestOpenAudio = sounds.ChestOpenAudio;
        audio.QuestAudio = sounds.QuestAudio;
        audio.LvlAudio = sounds.LvlAudio;
        smithy.furnanseClip = sounds.furnanseClip;
        furnace.clip = sounds.furnanseClip;
        music.clip = sounds.Music;

        var (panel, close) = BuildSettings(scene, ui, world, localization, audio, events, panelFrame, buttonSprite);
        events.panelSettings = panel;
        var open = ServiceButton(scene, ui, "SettingsButton", new Vector2(-440f, CanvasHeight / 2f - 310f), new Vector2(120f, 100f), "⚙",
            buttonSprite, () => events.OpenPanel(panel));
        return new ServiceObjects(panel, open, close, music, furnace);
    }

    static AudioSource SourceOn(GameObject go) => go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();

    /// <summary>The settings panel, closed: the music and effects controls and the two language buttons.</summary>
    static (GameObject Panel, Button Close) BuildSettings(Scene scene, GameObject ui, GameWorld world, LocalizationManager localization, audioManager audio,
        TimeEvents events, Sprite? frame, Sprite? buttonSprite)
    {
        var panel = Rect(scene, "Settings", ui, new Vector2(0, TimeEventsClosedY), new Vector2(920f, 1060f), PanelColor, radius: 40f, order: Order.Panel);
        var background = panel.GetComponent<Image>()!;
        background.raycastTarget = true;
        if (frame is not null)
        {
            background.sprite = frame;
            background.color = Color.White;
        }

        Localize(Text(scene, "Title", panel, new Vector2(0, 440f), new Vector2(760f, 100f), "Settings", 68f, Gold, order: Order.Panel + 2), "settings.title");

        Localize(Text(scene, "MusicCaption", panel, new Vector2(0, 300f), new Vector2(760f, 70f), "Music", 48f, Ink, order: Order.Panel + 2), "settings.music");
        VolumeControl(scene, panel, "MusicVolume", 210f, () => audio.musicVolume, audio.SetVolumeMusic, buttonSprite);
        Localize(Text(scene, "SoundsCaption", panel, new Vector2(0, 80f), new Vector2(760f, 70f), "Sounds", 48f, Ink, order: Order.Panel + 2), "settings.sounds");
        VolumeControl(scene, panel, "SoundsVolume", -10f, () => audio.audioVolume, audio.SetVolumeAudio, buttonSprite);

        Localize(Text(scene, "LanguageCaption", panel, new Vector2(0, -140f), new Vector2(760f, 70f), "Language", 48f, Ink, order: Order.Panel + 2), "settings.language");
        // Each language names itself, so a player lost in the other one still finds their own.
        foreach (var (code, caption, x) in new[] { (LocalizationManager.English, "English", -210f), (LocalizationManager.Russian, "Русский", 210f) })
        {
            var button = ServiceButton(scene, panel, code, new Vector2(x, -250f), new Vector2(360f, 110f), caption, buttonSprite, null);
            var switcher = button.gameObject.AddComponent<BtnSwitchLang>();
            switcher.localizationManager = localization;
            // A gold frame round the language in use.
            var mark = Rect(scene, "Selected", button.gameObject, Vector2.Zero, new Vector2(384f, 134f), Gold, radius: 24f, order: Order.Panel + 2);
            mark.SetActive(false);
            switcher.selectedMark = mark;
        }

        var close = ServiceButton(scene, panel, "Close", new Vector2(0, -430f), new Vector2(360f, 100f), "Close", buttonSprite, () => events.ClosePanel(panel));
        Localize(close.gameObject.GetComponentInChildren<Label>()!, "common.close");
        SaveToolsBuilder.AddToSettings(scene, world, ui, panel, buttonSprite);

        panel.SetActive(false);
        return (panel, close);
    }

    /// <summary>A row of steps between a quieter and a louder button; each press sets the volume to the lit share.</summary>
    static void VolumeControl(Scene scene, GameObject panel, string name, float y, Func<float> volume, Action<float> setVolume, Sprite? buttonSprite)
    {
        var row = Anchor(scene, panel, name, new Vector2(0, y));
        var bars = row.AddComponent<VolumeBars>();
        bars.steps = new Image[VolumeBars.Steps];
        bars.onColor = StepOn;
        bars.offColor = StepOff;
        const float pitch = 29f;
        for (int i = 0; i < VolumeBars.Steps; i++)
        {
            float x = (i - (VolumeBars.Steps - 1) / 2f) * pitch;
            bars.steps[i] = Rect(scene, $"Step{i + 1}", row, new Vector2(x, 0), new Vector2(22f, 64f), StepOff, radius: 6f, order: Order.Panel + 2).GetComponent<Image>()!;
        }
        bars.Bind(volume, setVolume);
        ServiceButton(scene, row, "Quieter", new Vector2(-385f, 0), new Vector2(110f, 100f), "−", buttonSprite, () => bars.Change(-1));
        ServiceButton(scene, row, "Louder", new Vector2(385f, 0), new Vector2(110f, 100f), "+", buttonSprite, () => bars.Change(+1));
    }

    /// <summary>A button of the shared look; without a picture, a plain rounded one. Without an action it waits for a component to take its clicks.</summary>
    static Button ServiceButton(Scene scene, GameObject parent, string name, Vector2 centre, Vector2 size, string caption, Sprite? sprite, Action? onClick)
    {
        var button = MakeButton(scene, parent, name, centre, size, caption, sprite, onClick ?? (static () => { }));
        if (onClick is null) button.onClick.RemoveAllListeners();
        if (sprite is null && button.targetGraphic is { } look)
        {
            look.color = ButtonColor;
            look.cornerRadius = 18f;
        }
        return button;
    }
}
