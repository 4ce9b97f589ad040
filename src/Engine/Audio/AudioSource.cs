namespace Orvane.Engine.Audio;

/// <summary>
/// Plays a clip on the engine's audio device. Whether it is playing and where it is are kept
/// from the engine's unscaled time and the clip's length, so the headless device and the real
/// one report the same: a clip that does not loop stops being played after its length.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [TemplateField] private AudioClip? _clip;
    [TemplateField] private bool _loop;
    [TemplateField] private float _volume = 1f;
    private int _voice;
    private bool _playing;
    private bool _playingLoop;
    private double _startedAt;
    private readonly List<int> _oneShots = [];
    private static readonly HashSet<AudioSource> s_sounding = [];

    /// <summary>The clip <see cref="Play"/> starts; changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(_clip, value))
            {
                Stop();
                _clip = value;
            }
        }
    }

    /// <summary>Loops the clip; takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Volume 0..1 (clamped), applied at once to the playing clip.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0)
            {
                Device?.SetVolume(_voice, _volume * AudioListener.Gain);
            }
        }
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until the clip's length
    /// has passed when it does not loop.</summary>
    public bool IsPlaying => _playing && _clip is not null && (_playingLoop || Elapsed < _clip.Length);

    /// <summary>Position in the clip in seconds; 0 when not playing.</summary>
    public float Time
    {
        get
        {
            if (!IsPlaying || _clip is null || _clip.Length <= 0)
            {
                return 0f;
            }
            return _playingLoop ? Elapsed % _clip.Length : Elapsed;
        }
    }

    private float Elapsed => (float)(Engine.Time.UnscaledTime - _startedAt);

    private static Backends.IAudioDevice? Device => EngineRuntime.Current?.Backend.Audio;

    /// <summary>Plays the clip from its start (restarting it when already playing). Without a clip it logs a warning.</summary>
    public void Play()
    {
        StopVoice();
        if (_clip is null)
        {
            EngineLog.Warning($"{this}: Play without a clip.");
            return;
        }
        if (_clip.IsReleased)
        {
            EngineLog.Warning($"{this}: clip '{_clip.Name}' was released and cannot be played.");
            return;
        }
        _voice = Device?.Play(_clip, _volume * AudioListener.Gain, _loop) ?? 0;
        s_sounding.Add(this);
        _startedAt = Engine.Time.UnscaledTime;
        _playingLoop = _loop;
        _playing = true;
    }

    /// <summary>Stops the clip (one-shots keep playing).</summary>
    public void Stop()
    {
        StopVoice();
        _playing = false;
    }

    /// <summary>How many clips started by <see cref="PlayOneShot"/> are still sounding (each ends
    /// after its clip's length, on the headless device too).</summary>
    public int OneShotsPlaying
    {
        get
        {
            if (Device is not { } device)
            {
                return 0;
            }
            _oneShots.RemoveAll(v => !device.IsPlaying(v));
            return _oneShots.Count;
        }
    }

    /// <summary>Plays a clip once over whatever is playing, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Device is not { } device || clip.IsReleased)
        {
            return;
        }
        _oneShots.RemoveAll(v => !device.IsPlaying(v));
        _oneShots.Add(device.Play(clip, Math.Clamp(_volume * volumeScale, 0f, 1f) * AudioListener.Gain, loop: false));
    }

    /// <summary>Re-applies the listener's volume to the clips that are playing.</summary>
    internal static void ApplyMasterVolume()
    {
        foreach (var source in s_sounding)
        {
            if (source._voice != 0)
            {
                Device?.SetVolume(source._voice, source._volume * AudioListener.Gain);
            }
        }
    }

    protected override void OnDisabled() => StopAll();

    protected override void OnDestroyed() => StopAll();

    private void StopAll()
    {
        Stop();
        foreach (var voice in _oneShots)
        {
            Device?.Stop(voice);
        }
        _oneShots.Clear();
    }

    private void StopVoice()
    {
        if (_voice != 0)
        {
            Device?.Stop(_voice);
            _voice = 0;
        }

        s_sounding.Remove(this);
    }
}
