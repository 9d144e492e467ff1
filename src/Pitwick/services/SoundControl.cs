using Pitwick.Platform.Audio;
using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Storage;
using Pitwick.Platform.UI;

namespace Pitwick.Services;

/// <summary>
/// All sound at once: M mutes and unmutes it (a note says which for a moment, and the choice is kept
/// in the settings), and the game can keep quiet while its window is in the background. It only
/// switches the way out to the device: the volumes of the music and the effects stay as they are.
/// </summary>
public sealed class SoundControl : Component
{
    /// <summary>How long the note stays on the screen.</summary>
    public const float NoteSeconds = 1.5f;
    public const string MutedKey = "sound.muted";
    public const string UnmutedKey = "sound.unmuted";

    /// <summary>The note shown after M (hidden otherwise).</summary>
    public Label? Note;
    /// <summary>The box behind the note; shown and hidden with it.</summary>
    public GameObject? NoteBox;
    public LocalizationManager _loc = null!;

    float _noteLeft;

    PlayerChoices Choices => Scene.Services.Settings.Player;
    SoundSwitch? Switch => Scene.Services.Audio as SoundSwitch;

    public bool Muted => Choices.Muted;
    public bool MuteInBackground => Choices.MuteInBackground;

    /// <summary>No sound reaches the device now.</summary>
    public bool Silent => Switch?.Silent ?? Muted;

    protected override void Awake()
    {
        ShowNoteObjects(false);
        Apply();
    }

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(Key.M)) ToggleMute();
        Apply();
        if (_noteLeft > 0f)
        {
            _noteLeft -= Scene.Time.deltaTime;
            if (_noteLeft <= 0f) ShowNoteObjects(false);
        }
    }

    public void ToggleMute()
    {
        Choices.Muted = !Choices.Muted;
        Scene.Log.Info(Choices.Muted ? "sound muted" : "sound unmuted");
        Save();
        Apply();
        ShowNote();
    }

    public void SetMuteInBackground(bool on)
    {
        if (Choices.MuteInBackground == on) return;
        Choices.MuteInBackground = on;
        Save();
        Apply();
    }

    void Apply()
    {
        if (Switch is { } s) s.Silent = Choices.Muted || (Choices.MuteInBackground && Scene.Services.InBackground());
    }

    void ShowNote()
    {
        if (Note is null) return;
        Note.text = (_loc is { Exists: true } ? _loc.GetLocalizedValue(Choices.Muted ? MutedKey : UnmutedKey) : null)
            ?? (Choices.Muted ? "Sound off" : "Sound on");
        ShowNoteObjects(true);
        _noteLeft = NoteSeconds;
    }

    void ShowNoteObjects(bool on)
    {
        if (GameObject.IsAlive(NoteBox)) NoteBox!.SetActive(on);
        else Note?.gameObject.SetActive(on);
    }

    void Save() => Choices.Save(Scene.Services.DataFolder, Scene.Log);
}
