using Pitwick.Platform.Audio;

namespace Pitwick.Sound;

/// <summary>
/// Every sound of the game, synthesized at start-up. The names follow the sound fields of
/// <c>audioManager</c> and <c>BlackSmithManager</c>, so the scene can fill them one to one.
/// Effects peak at about -3 dBFS, the UI ticks and the music lower; all clips are 16-bit mono at
/// <see cref="SampleRate"/> Hz and the same on every build.
/// </summary>
public sealed class GameSounds
{
    public const int SampleRate = Synth.Rate;

    /// <summary>Six pickaxe strokes, each different. The game rotates through slots 1 to 5; slot 0 is a spare stroke.</summary>
    public IReadOnlyList<PcmClip> pickaxeAudio { get; }

    /// <summary>[0] a panel opens, [1] a panel closes.</summary>
    public IReadOnlyList<PcmClip> panelAudio { get; }

    /// <summary>Board pieces: [0] set down or moved, [1] merged (a rising chime), [2] picked up.</summary>
    public IReadOnlyList<PcmClip> dirtAudio { get; }

    /// <summary>The smith's hammer on the anvil.</summary>
    public PcmClip hammerMetal { get; }

    /// <summary>Money: upgrades bought, bars exchanged.</summary>
    public PcmClip Coins { get; }

    /// <summary>A found item pops out; also a pickaxe equipped.</summary>
    public PcmClip DropAudio { get; }

    public PcmClip ChestOpenAudio { get; }

    /// <summary>Quest reward taken: a short fanfare.</summary>
    public PcmClip QuestAudio { get; }

    /// <summary>Level up (and the other big moments): the long fanfare.</summary>
    public PcmClip LvlAudio { get; }

    /// <summary>
    /// The smithy furnace, 1.5 s. The smithy starts it again every second while open; its first and last
    /// half seconds are matching fades, so the overlapping copies sound as one steady fire.
    /// </summary>
    public PcmClip furnanseClip { get; }

    /// <summary>A plain UI button press.</summary>
    public PcmClip ButtonClick { get; }

    /// <summary>Something the player cannot do yet.</summary>
    public PcmClip Denied { get; }

    /// <summary>The background music: 24 s, meant to be looped; its end runs into its start without a seam.</summary>
    public PcmClip Music { get; }

    /// <summary>Every clip above, each once, in a fixed order.</summary>
    public IReadOnlyList<PcmClip> All { get; }

    GameSounds(bool silent)
    {
        // Without a sound device nothing is heard: the clips keep their names and hold no samples.
        PcmClip Make(string name, Func<PcmClip> synth) => silent ? new PcmClip(name, SampleRate, []) : synth();
        pickaxeAudio = Enumerable.Range(0, 6).Select(v => Make($"pickaxe{v}", () => EffectSounds.Pickaxe(v))).ToArray();
        panelAudio = [Make("panelOpen", () => EffectSounds.Panel(open: true)), Make("panelClose", () => EffectSounds.Panel(open: false))];
        dirtAudio = [Make("dirtDrop", EffectSounds.DirtDrop), Make("dirtMerge", EffectSounds.DirtMerge), Make("dirtPickUp", EffectSounds.DirtPickUp)];
        hammerMetal = Make("hammerMetal", EffectSounds.Hammer);
        Coins = Make("coins", EffectSounds.Coins);
        DropAudio = Make("drop", EffectSounds.Drop);
        ChestOpenAudio = Make("chestOpen", EffectSounds.ChestOpen);
        QuestAudio = Make("quest", EffectSounds.Quest);
        LvlAudio = Make("levelUp", EffectSounds.LevelUp);
        furnanseClip = Make("furnace", EffectSounds.Furnace);
        ButtonClick = Make("buttonClick", EffectSounds.ButtonClick);
        Denied = Make("denied", EffectSounds.Denied);
        Music = Make("music", MusicLoop.Build);
        All =
        [
            .. pickaxeAudio, .. panelAudio, .. dirtAudio,
            hammerMetal, Coins, DropAudio, ChestOpenAudio, QuestAudio, LvlAudio, furnanseClip,
            ButtonClick, Denied, Music,
        ];
    }

    /// <summary>Synthesizes every clip (deterministic; well under a second).</summary>
    public static GameSounds Build() => new(silent: false);

    /// <summary>The same clips by name with no samples, for a run that has no sound device: nothing is synthesized.</summary>
    public static GameSounds Silent() => new(silent: true);
}
