/*
 * Plays sounds as numbered voices whose lifetime is counted by Update rather than asked of the
 * native library. Play makes a Voice and, when a device is open, gives it a native sound: an alias
 * of the shared upload cached in BackendData, or a separate upload when it starts part-way. Update
 * advances each voice, then wraps or ends it. Native sounds are freed through Silence, and aliases
 * must go before the sound whose samples they share, an order that Release and Dispose both keep.
 */
using System.Runtime.InteropServices;
using Orvane.Engine.Backends;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>
/// Sound output through the native library. Each sound is uploaded once (kept in
/// <see cref="IAudioData.BackendData"/>) and voices play aliases of it, so one sound can play on
/// several voices at once. Voices keep time on the engine's clock and end after the sound's length
/// (looping ones wrap), the same with or without hardware: on a machine without a sound device the
/// start fails quietly, one log line says so, and voices run silently.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Scratch list shared by Update and Release: ids are gathered while walking the voices and
    /// stopped afterwards, because Stop removes them from the dictionary.
    /// </summary>
    private readonly List<int> _ended = [];
    /// <summary>
    /// Holds only the shared uploads. One made for a voice that starts part-way belongs to that
    /// voice and is freed by Silence.
    /// </summary>
    private readonly List<Sound> _uploaded = [];
    private int _nextVoice;

    internal RaylibAudioDevice(Action<string> log, bool verbose)
    {
        if (!verbose)
            AlsaErrorSilencer.Apply();
        Raylib_cs.Raylib.InitAudioDevice();
        IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
            log("Audio: no sound device could be opened; the game runs without sound.");
    }

    public bool IsAvailable { get; private set; }

    public int Play(IAudioData sound, float volume, bool loop, float startSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(sound);
        // Samples of all channels are interleaved: 88200 samples at 44100 Hz in stereo last 1
        // second. A rate or channel count of 0 gives length 0, so nothing is loaded and the next
        // Update ends the voice.
        float length = sound.SampleRate > 0 && sound.Channels > 0 ? sound.Samples.Length / (float)(sound.SampleRate * sound.Channels) : 0f;
        float start = Math.Clamp(startSeconds, 0f, length);
        var voice = new Voice(sound, length, loop, start, Math.Clamp(volume, 0f, 1f));
        if (IsAvailable && length > 0f)
        {
            // The native sound plays from its start; a later start point gets a sound of its own.
            voice.Native = start > 0f ? Upload(sound, start, own: true) : Raylib_cs.Raylib.LoadSoundAlias(SoundOf(sound));
            voice.OwnsNative = true;
            Raylib_cs.Raylib.SetSoundVolume(voice.Native.Value, voice.Volume);
            Raylib_cs.Raylib.PlaySound(voice.Native.Value);
        }
        // Silent voices are registered too, so IsPlaying and GetTime answer the same without a
        // device. Ids start at 1.
        int id = ++_nextVoice;
        _voices[id] = voice;
        return id;
    }

    /// <summary>
    /// An id that is unknown or has already ended is ignored.
    /// </summary>
    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out Voice? v))
            Silence(v);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    /// <summary>
    /// The volume is stored even for a silent voice, and Update applies it again when it swaps the
    /// native sound of a loop.
    /// </summary>
    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out Voice? v))
            return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v.Native is { } native)
            Raylib_cs.Raylib.SetSoundVolume(native, v.Volume);
    }

    public float GetTime(int voice) => _voices.TryGetValue(voice, out Voice? v) ? v.Time : 0f;

    public void Update(float deltaSeconds)
    {
        if (_voices.Count == 0)
            return;
        _ended.Clear();
        foreach ((int id, Voice v) in _voices)
        {
            v.Time += deltaSeconds;
            if (v.Time < v.Length)
                continue;
            // A looping sound of length 0 must end here, because the remainder by zero below would
            // turn Time into NaN.
            if (!v.Loop || v.Length <= 0f)
            {
                _ended.Add(id);
                continue;
            }
            // Keeps the overshoot: with length 2, a time of 1.9 and a step of 0.3 give 2.2, which
            // wraps to 0.2. A step spanning several rounds restarts the sound once.
            v.Time %= v.Length;
            if (v.Native is { } native)
            {
                if (v.StartedLate)
                {
                    // Later rounds of a loop that began part-way start from the beginning.
                    Silence(v);
                    v.Native = Raylib_cs.Raylib.LoadSoundAlias(SoundOf(v.Sound));
                    v.OwnsNative = true;
                    // Cleared only after Silence, which reads it to choose between UnloadSound and
                    // UnloadSoundAlias. Left true, it would make the next Silence free the alias
                    // with the wrong call.
                    v.StartedLate = false;
                    native = v.Native.Value;
                    // The volume was set on the sound just freed, so the alias needs it again.
                    Raylib_cs.Raylib.SetSoundVolume(native, v.Volume);
                }
                Raylib_cs.Raylib.PlaySound(native);
            }
        }
        foreach (int id in _ended)
            Stop(id);
    }

    public void Release(IAudioData sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        _ended.Clear();
        foreach ((int id, Voice v) in _voices)
        {
            if (ReferenceEquals(v.Sound, sound))
                _ended.Add(id);
        }
        // Voices go first: their aliases read the samples that UnloadSound is about to free.
        foreach (int id in _ended)
            Stop(id);
        if (sound.BackendData is Sound native)
        {
            Raylib_cs.Raylib.UnloadSound(native);
            _uploaded.Remove(native);
        }
        sound.BackendData = null;
    }

    public void Dispose()
    {
        foreach (Voice v in _voices.Values)
            Silence(v);
        _voices.Clear();
        // Without a device no native sound was ever loaded. After a first Dispose the flag is
        // false as well, so a second call stops here.
        if (!IsAvailable)
            return;
        foreach (Sound s in _uploaded)
            Raylib_cs.Raylib.UnloadSound(s);
        _uploaded.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        IsAvailable = false;
    }

    /// <summary>
    /// Uploads on first use and caches the result in BackendData, so later voices of the sound only
    /// need an alias.
    /// </summary>
    private Sound SoundOf(IAudioData sound)
    {
        if (sound.BackendData is Sound native)
            return native;
        native = Upload(sound, 0f, own: false);
        sound.BackendData = native;
        return native;
    }

    private unsafe Sound Upload(IAudioData sound, float fromSeconds, bool own)
    {
        if (sound.Channels is < 1 or > 2)
            throw new ArgumentException($"Sound '{sound.Name}' has {sound.Channels} channels; 1 or 2 are supported.", nameof(sound));
        ReadOnlySpan<float> samples = sound.Samples;
        // Seconds become whole frames before the channel count is applied, so a stereo sound
        // cannot start on its right channel. Half a second at 44100 Hz in stereo skips 22050
        // frames, or 44100 samples.
        int skip = Math.Min(samples.Length, (int)(fromSeconds * sound.SampleRate) * sound.Channels);
        samples = samples[skip..];
        // Integer division drops an incomplete last frame.
        int frames = samples.Length / sound.Channels;
        // Asks for room for at least one sample, so a start at the very end, with no frames left,
        // still gets a buffer.
        nint buffer = Marshal.AllocHGlobal(Math.Max(1, frames * sound.Channels) * sizeof(float));
        try
        {
            samples[..(frames * sound.Channels)].CopyTo(new Span<float>((void*)buffer, frames * sound.Channels));
            var wave = new Wave
            {
                SampleCount = (uint)frames, // frames, despite the name
                SampleRate = (uint)sound.SampleRate,
                SampleSize = 32,
                Channels = (uint)sound.Channels,
                Data = (void*)buffer,
            };
            // The library copies the samples into a buffer of its own, which is why the finally
            // block can free this one at once.
            Sound native = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            if (!own)
                _uploaded.Add(native);
            return native;
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
    }

    /// <summary>
    /// Stops and frees the voice's native sound. Clearing Native makes a second call do nothing.
    /// </summary>
    private static void Silence(Voice v)
    {
        if (v.Native is not { } native)
            return;
        Raylib_cs.Raylib.StopSound(native);
        if (v.StartedLate)
            Raylib_cs.Raylib.UnloadSound(native);
        else if (v.OwnsNative)
            Raylib_cs.Raylib.UnloadSoundAlias(native);
        v.Native = null;
    }

    private sealed class Voice(IAudioData sound, float length, bool loop, float time, float volume)
    {
        public IAudioData Sound { get; } = sound;
        public float Length { get; } = length;
        public bool Loop { get; } = loop;
        public float Time { get; set; } = time;
        public float Volume { get; set; } = volume;
        public Sound? Native { get; set; }
        public bool OwnsNative { get; set; }
        /// <summary>
        /// Matches the test in Play: a start above 0 means Native is a separate upload, not an
        /// alias.
        /// </summary>
        public bool StartedLate { get; set; } = time > 0f;
    }
}
