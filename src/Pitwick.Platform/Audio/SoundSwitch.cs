namespace Pitwick.Platform.Audio;

/// <summary>
/// Stands between the game and the sound device and silences everything at once: while silent, clips
/// played once are dropped and the music goes on at volume 0, so it comes back where it would have
/// been. The music volume the game asks for is kept and given back when the sound returns.
/// </summary>
public sealed class SoundSwitch : IAudioOutput
{
    readonly IAudioOutput _device;
    float _musicVolume;
    bool _silent;

    public SoundSwitch(IAudioOutput device) => _device = device;

    public bool Available => _device.Available;

    /// <summary>No sound reaches the device while this is true.</summary>
    public bool Silent
    {
        get => _silent;
        set
        {
            if (_silent == value) return;
            _silent = value;
            _device.SetMusicVolume(value ? 0f : _musicVolume);
        }
    }

    public void PlayOnce(PcmClip clip, float volume)
    {
        if (!_silent) _device.PlayOnce(clip, volume);
    }

    public void PlayMusic(PcmClip clip, float volume)
    {
        _musicVolume = volume;
        _device.PlayMusic(clip, _silent ? 0f : volume);
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = volume;
        if (!_silent) _device.SetMusicVolume(volume);
    }

    public void StopMusic() => _device.StopMusic();

    public void Stop(PcmClip clip) => _device.Stop(clip);

    public void Update() => _device.Update();
}
