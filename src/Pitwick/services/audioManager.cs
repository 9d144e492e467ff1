using Pitwick.Platform.Audio;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Services;

/// <summary>Plays every game sound and keeps the music and effects volumes. An empty clip slot plays nothing.</summary>
public sealed partial class audioManager : Component
{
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
}
