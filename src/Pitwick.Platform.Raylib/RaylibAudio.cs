using Pitwick.Platform.Audio;
using Pitwick.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Sound through raylib. Each clip becomes one Sound plus up to <see cref="VoicesPerClip"/> - 1
/// aliases sharing its samples, so a clip can overlap itself. The music is an AudioStream fed
/// from the clip's samples with wrap-around each frame, which loops without a gap.
/// With no sound device every call does nothing.
/// </summary>
sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    const int VoicesPerClip = 4;

    sealed class ClipVoices
    {
        public readonly List<Sound> Voices = new(VoicesPerClip);
        public int NextSteal;
        public bool Failed;
    }

    readonly ILog _log;
    readonly Dictionary<PcmClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    bool _deviceOpen;

    PcmClip? _musicClip;
    AudioStream _music;
    bool _musicLoaded;
    int _musicCursor;
    float _musicVolume = 1f;
    short[] _chunk = [];

    public bool Available { get; private set; }

    /// <summary>An output that stays silent without a word (the caller has logged why).</summary>
    public static RaylibAudio Silent(ILog log) => new(log);

    RaylibAudio(ILog log) => _log = log;

    public RaylibAudio(ILog log, bool enable)
    {
        _log = log;
        if (!enable)
        {
            _log.Info("sound is switched off: the game runs silent");
            return;
        }
        try
        {
            // A machine without a sound card is normal (CI, remote desktops): raylib's complaints are information here.
            TraceLogBridge.BeginQuiet();
            bool alsaMuted = AlsaErrors.Mute();
            try
            {
                InitAudioDevice();
            }
            finally
            {
                if (alsaMuted) AlsaErrors.Restore();
                TraceLogBridge.EndQuiet();
            }
            Available = IsAudioDeviceReady();
            _deviceOpen = Available;
        }
        catch (Exception e)
        {
            _log.Info($"sound device failed to open ({e.Message})");
            Available = false;
        }
        if (!Available) _log.Info("no sound device: the game runs silent");
    }

    public void PlayOnce(PcmClip clip, float volume)
    {
        if (!Available || clip is null) return;
        try
        {
            var voices = VoicesOf(clip);
            if (voices is null) return;
            var voice = FreeVoice(voices);
            SetSoundVolume(voice, Volume(volume));
            PlaySound(voice);
        }
        catch (Exception e)
        {
            WarnOnce("play", $"playing '{clip.Name}' failed: {e.Message}");
        }
    }

    public void PlayMusic(PcmClip clip, float volume)
    {
        if (!Available || clip is null) return;
        try
        {
            _musicVolume = Volume(volume);
            if (ReferenceEquals(clip, _musicClip) && _musicLoaded)
            {
                // Asked again for the tune already playing: keep it going rather than restart it.
                SetAudioStreamVolume(_music, _musicVolume);
                return;
            }
            StopMusic();
            if (!Usable(clip)) return;

            // Two chunks of a quarter second each are queued: a frame stall up to that long stays inaudible.
            int chunkFrames = Math.Max(1024, clip.SampleRate / 4);
            if (_chunk.Length != chunkFrames) _chunk = new short[chunkFrames];
            SetAudioStreamBufferSizeDefault(chunkFrames);
            _music = LoadAudioStream((uint)clip.SampleRate, 16, 1);
            SetAudioStreamBufferSizeDefault(0);
            if (!IsAudioStreamValid(_music))
            {
                WarnOnce("music:" + clip.Name, $"music '{clip.Name}' could not get an audio stream: playing without music");
                _music = default;
                return;
            }
            _musicLoaded = true;
            _musicClip = clip;
            _musicCursor = 0;
            SetAudioStreamVolume(_music, _musicVolume);
            Feed();
            PlayAudioStream(_music);
        }
        catch (Exception e)
        {
            WarnOnce("music", $"music '{clip.Name}' failed: {e.Message}");
        }
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = Volume(volume);
        if (Available && _musicLoaded) SetAudioStreamVolume(_music, _musicVolume);
    }

    public void StopMusic()
    {
        if (!_musicLoaded) return;
        StopAudioStream(_music);
        UnloadAudioStream(_music);
        _music = default;
        _musicLoaded = false;
        _musicClip = null;
    }

    public void Stop(PcmClip clip)
    {
        if (!Available || clip is null) return;
        if (_clips.TryGetValue(clip, out var voices))
            foreach (var voice in voices.Voices) StopSound(voice);
        if (ReferenceEquals(clip, _musicClip)) StopMusic();
    }

    public void Update()
    {
        if (!Available || !_musicLoaded) return;
        try
        {
            Feed();
        }
        catch (Exception e)
        {
            WarnOnce("feed", $"music stream failed: {e.Message}");
        }
    }

    /// <summary>Refills whichever of the stream's two chunks has been played.</summary>
    void Feed()
    {
        var clip = _musicClip;
        if (clip is null) return;
        var samples = clip.Samples;
        for (int guard = 0; guard < 2 && IsAudioStreamProcessed(_music); guard++)
        {
            int filled = 0;
            while (filled < _chunk.Length)
            {
                if (_musicCursor >= samples.Length) _musicCursor = 0;
                int n = Math.Min(_chunk.Length - filled, samples.Length - _musicCursor);
                Array.Copy(samples, _musicCursor, _chunk, filled, n);
                filled += n;
                _musicCursor += n;
            }
            fixed (short* p = _chunk) UpdateAudioStream(_music, p, _chunk.Length);
        }
    }

    ClipVoices? VoicesOf(PcmClip clip)
    {
        if (_clips.TryGetValue(clip, out var voices)) return voices.Failed ? null : voices;
        voices = new ClipVoices();
        _clips[clip] = voices;
        if (!Usable(clip))
        {
            voices.Failed = true;
            return null;
        }
        Sound sound;
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            // raylib copies (and converts) the samples, so the pin only has to last for the call.
            sound = LoadSoundFromWave(wave);
        }
        if (!IsSoundValid(sound))
        {
            WarnOnce("load:" + clip.Name, $"sound '{clip.Name}' could not be loaded: it stays silent");
            voices.Failed = true;
            return null;
        }
        voices.Voices.Add(sound);
        return voices;
    }

    /// <summary>An idle voice, a new alias while the pool is not full, else the voice started longest ago.</summary>
    static Sound FreeVoice(ClipVoices voices)
    {
        foreach (var voice in voices.Voices)
            if (!IsSoundPlaying(voice)) return voice;
        if (voices.Voices.Count < VoicesPerClip)
        {
            var alias = LoadSoundAlias(voices.Voices[0]);
            if (IsSoundValid(alias))
            {
                voices.Voices.Add(alias);
                return alias;
            }
        }
        var stolen = voices.Voices[voices.NextSteal % voices.Voices.Count];
        voices.NextSteal = (voices.NextSteal + 1) % voices.Voices.Count;
        StopSound(stolen);
        return stolen;
    }

    bool Usable(PcmClip clip)
    {
        if (clip.Samples is { Length: > 0 } && clip.SampleRate is >= 1000 and <= 384000) return true;
        WarnOnce("bad:" + clip.Name, $"sound '{clip.Name}' is empty or has an odd sample rate ({clip.SampleRate} Hz): it stays silent");
        return false;
    }

    static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) _log.Warning(message);
    }

    public void Dispose()
    {
        if (Available)
        {
            StopMusic();
            foreach (var voices in _clips.Values)
            {
                // Aliases share the first sound's samples: they go first.
                for (int i = voices.Voices.Count - 1; i >= 1; i--) UnloadSoundAlias(voices.Voices[i]);
                if (voices.Voices.Count > 0) UnloadSound(voices.Voices[0]);
                voices.Voices.Clear();
            }
        }
        _clips.Clear();
        if (_deviceOpen)
        {
            CloseAudioDevice();
            _deviceOpen = false;
        }
        Available = false;
    }
}
