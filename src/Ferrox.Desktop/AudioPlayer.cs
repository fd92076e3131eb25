using Ferrox.Platform.Audio;
using Ferrox.Platform.Logging;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// Plays the scene's <see cref="AudioSource"/>s through raylib. Each <see cref="AudioClip"/> becomes one Sound, loaded
/// the first time it plays; each source gets its own alias of it, so sources play the same clip at once with their
/// own volume and pitch. A new play request shows as a changed <see cref="AudioSource.PlayGeneration"/>: the voice
/// restarts when the request's start time comes (or stops for a stop request). Looping sources start again when
/// their voice ends. Sources that go inactive or away are silenced. Without an audio device (as on build machines)
/// everything here does nothing, after one log line.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    private readonly Dictionary<int, Sound> _clips = [];
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly HashSet<AudioSource> _seen = [];
    private readonly List<AudioSource> _gone = [];
    private bool _ready;
    private bool _paused;

    public void Open()
    {
        // raylib's own warning about a missing device would be a second line: the one below says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        Log.Info(_ready ? "Audio: playing through the default device" : "Audio: no device available, the game runs silent");
    }

    /// <summary>Brings the voices in line with the sources after the frame's ticks. Game time is the engine's.</summary>
    public void Update(List<AudioSource> sources, double now, bool paused)
    {
        if (!_ready) return;
        SetPaused(paused);
        _seen.Clear();
        foreach (AudioSource src in sources)
        {
            _seen.Add(src);
            if (!_voices.TryGetValue(src, out Voice? v))
            {
                v = new Voice { Generation = int.MinValue };
                _voices[src] = v;
            }

            if (v.Generation != src.PlayGeneration)
            {
                v.Generation = src.PlayGeneration;
                if (v.HasAlias) Raylib.StopSound(v.Alias);
                v.Pending = !double.IsNaN(src.StartTime);
            }

            if (v.Pending && now >= src.StartTime - 1e-6)
            {
                v.Pending = false;
                if (src.isPlaying && Bind(v, src.clip)) Raylib.PlaySound(v.Alias);
            }

            if (!v.HasAlias) continue;
            float volume = src.playVolume;
            float pitch = Math.Clamp(src.pitch, 0.05f, 8f);
            if (volume != v.Volume) Raylib.SetSoundVolume(v.Alias, v.Volume = volume);
            if (pitch != v.Pitch) Raylib.SetSoundPitch(v.Alias, v.Pitch = pitch);
            if (src.loop && !v.Pending && !_paused && src.isPlaying && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
        }

        _gone.Clear();
        foreach (AudioSource src in _voices.Keys)
        {
            if (!_seen.Contains(src)) _gone.Add(src);
        }

        foreach (AudioSource src in _gone)
        {
            Release(_voices[src]);
            _voices.Remove(src);
        }
    }

    private void SetPaused(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        foreach (Voice v in _voices.Values)
        {
            if (!v.HasAlias) continue;
            if (paused) Raylib.PauseSound(v.Alias);
            else Raylib.ResumeSound(v.Alias);
        }
    }

    /// <summary>Gives the voice an alias of the clip's sound; false when the clip cannot be played.</summary>
    private bool Bind(Voice v, AudioClip? clip)
    {
        if (clip is null) return false;
        if (v.HasAlias && v.ClipId == clip.Id) return true;
        Release(v);
        Sound sound = SoundOf(clip);
        // An alias of an invalid sound crashes inside raylib: check first.
        if (!Raylib.IsSoundValid(sound)) return false;
        v.Alias = Raylib.LoadSoundAlias(sound);
        v.HasAlias = true;
        v.ClipId = clip.Id;
        v.Volume = v.Pitch = float.NaN;
        return true;
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out Sound sound)) return sound;
        sound = default;
        if (clip.Samples.Length > 0 && clip.SampleRate > 0)
        {
            int bytes = clip.Samples.Length * sizeof(short);
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length, // frames: one channel
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = Raylib.MemAlloc((uint)bytes),
            };
            fixed (short* src = clip.Samples) Buffer.MemoryCopy(src, wave.Data, bytes, bytes);
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }

        _clips[clip.Id] = sound;
        return sound;
    }

    private static void Release(Voice v)
    {
        if (!v.HasAlias) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        v.HasAlias = false;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (Voice v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (Sound s in _clips.Values)
        {
            if (Raylib.IsSoundValid(s)) Raylib.UnloadSound(s);
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }

    private sealed class Voice
    {
        public int Generation;
        public bool Pending;
        public bool HasAlias;
        public int ClipId;
        public Sound Alias;
        public float Volume;
        public float Pitch;
    }
}
