namespace Pitwick.Platform.Audio;

/// <summary>
/// Where sounds go. A machine without a sound device gets an output whose
/// <see cref="Available"/> is false: every call is then accepted and does nothing.
/// </summary>
public interface IAudioOutput
{
    bool Available { get; }

    /// <summary>Plays a clip once on a voice of its own.</summary>
    void PlayOnce(PcmClip clip, float volume);

    /// <summary>Starts a clip looping as the music (replacing any music playing).</summary>
    void PlayMusic(PcmClip clip, float volume);

    void SetMusicVolume(float volume);

    void StopMusic();

    /// <summary>Stops every voice playing <paramref name="clip"/>.</summary>
    void Stop(PcmClip clip);

    /// <summary>Called once a frame (streams the music).</summary>
    void Update();
}
