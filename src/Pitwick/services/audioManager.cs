using System.Collections;
using Pitwick.Platform.Audio;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Services;

/// <summary>
/// Plays every game sound and keeps the music and effects volumes. Effects go through this object's
/// own source, the piece sounds through the board's and the hammer through the smithy's. An empty
/// clip slot, a missing source object or an index outside a clip list plays nothing.
/// </summary>
public sealed class audioManager : Component
{
    /// <summary>The furnace is quieter than the other effects by this much.</summary>
    public const float FurnaceVolumeOffset = 0.16f;
    /// <summary>At most one piece sound starts in this many seconds.</summary>
    public const float DirtSoundGap = 0.05f;

    /// <summary>Digging sounds, played in rotation over slots 1 to 5.</summary>
    public PcmClip?[] pickaxeAudio = new PcmClip?[6];
    /// <summary>[0] a panel opens, [1] a panel closes.</summary>
    public PcmClip?[] panelAudio = new PcmClip?[2];
    /// <summary>Sounds of the pieces: [0] dropped on a cell, [1] merged, [2] picked up.</summary>
    public PcmClip?[] dirtAudio = new PcmClip?[3];
    /// <summary>The smith's hammer.</summary>
    public PcmClip? hammerMetal;
    /// <summary>An upgrade or an exchange paid.</summary>
    public PcmClip? Coins;
    /// <summary>A find pops out; a pickaxe equipped.</summary>
    public PcmClip? DropAudio;
    /// <summary>A chest opens.</summary>
    public PcmClip? ChestOpenAudio;
    /// <summary>A quest reward taken.</summary>
    public PcmClip? QuestAudio;
    /// <summary>A level up, a cloud save or load, a pickaxe obtained.</summary>
    public PcmClip? LvlAudio;

    /// <summary>The smithy's sound source; plays the hammer.</summary>
    public GameObject blObj = null!;
    /// <summary>The board's sound source; plays the piece sounds.</summary>
    public GameObject InventoryObj = null!;
    /// <summary>The background music's source.</summary>
    public GameObject MusicSrc = null!;
    /// <summary>The smithy furnace's source.</summary>
    public GameObject _furnanseAudio = null!;
    /// <summary>Music volume, 0 to 1; stored.</summary>
    public float musicVolume = 0.2f;
    /// <summary>Effects volume, 0 to 1; stored.</summary>
    public float audioVolume = 0.25f;
    /// <summary>The digging clip played last.</summary>
    internal int ind;
    /// <summary>A piece sound may start now; false for a moment after each one.</summary>
    internal bool CanDirtSing = true;

    /// <summary>The volumes, restored with the game when the scene was created, reach every source.</summary>
    protected override void Start()
    {
        ApplyMusicVolume();
        ApplyEffectsVolume();
    }

    public void PlayAudioPanel(int a) => Own()?.PlayOneShot(At(panelAudio, a));

    public void PlayAudioLvl() => Own()?.PlayOneShot(LvlAudio);

    public void PlayAudioCoins() => Own()?.PlayOneShot(Coins);

    public void PlayAudioChestOpen() => Own()?.PlayOneShot(ChestOpenAudio);

    public void PlayAudioDrop() => Own()?.PlayOneShot(DropAudio);

    public void PlayAudioQuest() => Own()?.PlayOneShot(QuestAudio);

    public void PlayAudioHammer() => SourceOf(blObj)?.PlayOneShot(hammerMetal);

    /// <summary>The next digging clip: 1, 2, 3, 4, 5, 1, ... (slot 0 is not in the rotation).</summary>
    public void PlayAudioPickaxe()
    {
        if (ind == 5) ind = 0;
        ind++;
        Own()?.PlayOneShot(At(pickaxeAudio, ind));
    }

    /// <summary>Piece sound <paramref name="i"/> unless another one started less than <see cref="DirtSoundGap"/> ago (then it is dropped).</summary>
    public void PlayAudioDirt(int i)
    {
        if (!CanDirtSing) return;
        StartCoroutine(CoolDownAudioDirt());
        SourceOf(InventoryObj)?.PlayOneShot(At(dirtAudio, i));
    }

    /// <summary>The set-down sound, under the same gap.</summary>
    public void PlayAudioDirt() => PlayAudioDirt(0);

    public void SetVolumeMusic(float vol)
    {
        musicVolume = vol;
        ApplyMusicVolume();
    }

    public void SetVolumeAudio(float vol)
    {
        audioVolume = vol;
        ApplyEffectsVolume();
    }

    public IEnumerator CoolDownAudioDirt()
    {
        CanDirtSing = false;
        yield return Wait(DirtSoundGap);
        CanDirtSing = true;
    }

    void ApplyMusicVolume()
    {
        if (SourceOf(MusicSrc) is { } music) music.volume = musicVolume;
    }

    void ApplyEffectsVolume()
    {
        if (Own() is { } own) own.volume = audioVolume;
        if (SourceOf(InventoryObj) is { } board) board.volume = audioVolume;
        if (SourceOf(blObj) is { } smithy) smithy.volume = audioVolume;
        if (SourceOf(_furnanseAudio) is { } furnace) furnace.volume = audioVolume - FurnaceVolumeOffset;
    }

    AudioSource? Own() => SourceOf(gameObject);

    /// <summary>The source on <paramref name="go"/>; one is added when the object has none, so every object named here can sound.</summary>
    static AudioSource? SourceOf(GameObject? go)
    {
        if (!GameObject.IsAlive(go)) return null;
        return go!.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
    }

    PcmClip? At(PcmClip?[]? clips, int index)
    {
        if (clips is not null && index >= 0 && index < clips.Length) return clips[index];
        Scene.Log.Error($"there is no sound {index} in a list of {clips?.Length ?? 0}: nothing plays");
        return null;
    }
}
