using Pitwick.Platform.SceneGraph;

namespace Pitwick.Platform.Audio;

/// <summary>
/// A sound source on an object: a volume, and clips played once through it, each on a voice of its
/// own so they overlap. A looping source plays its clip as the music (the output has one music
/// voice). A volume at or below 0 is silence; above 1 it counts as 1; a non-number counts as 0.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f;
    bool _musicPlaying;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public PcmClip? clip;
    /// <summary>The clip loops as the music.</summary>
    public bool loop;
    /// <summary>Play <see cref="clip"/> at the first frame (the background music).</summary>
    public bool playOnStart;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_musicPlaying) Output.SetMusicVolume(Audible(value));
        }
    }

    /// <summary>The looping clip of this source plays.</summary>
    public bool isPlaying => _musicPlaying;

    IAudioOutput Output => Scene.Services.Audio;

    /// <summary>The volume the output gets for <paramref name="volume"/>.</summary>
    public static float Audible(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    /// <summary>Plays <paramref name="sound"/> once at this source's volume; nothing when it is empty or the source is silent.</summary>
    public void PlayOneShot(PcmClip? sound)
    {
        float v = Audible(_volume);
        if (sound is null || v <= 0f) return;
        Output.PlayOnce(sound, v);
    }

    /// <summary>Starts <see cref="clip"/>: as the music when the source loops, else once.</summary>
    public void Play()
    {
        if (clip is null) return;
        if (!loop)
        {
            PlayOneShot(clip);
            return;
        }
        // A silent music source still starts, so raising the volume later makes it heard.
        Output.PlayMusic(clip, Audible(_volume));
        _musicPlaying = true;
    }

    /// <summary>Stops what this source plays: the music, or every voice of its clip.</summary>
    public void Stop()
    {
        if (_musicPlaying)
        {
            Output.StopMusic();
            _musicPlaying = false;
        }
        else if (clip is not null)
        {
            Output.Stop(clip);
        }
    }

    protected internal override void Start()
    {
        if (playOnStart) Play();
    }

    protected internal override void OnDestroy()
    {
        if (_musicPlaying) Stop();
    }
}
