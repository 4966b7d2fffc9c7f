using Skyramp.Platform.Core;

namespace Skyramp.Platform.Audio;

/// <summary>A sound: mono 32-bit float samples, made in code or read from a WAV file.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>A tone with a short fade in and out, for clicks, beeps and engine loops.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, int sampleRate = 22050, Func<double, double>? wave = null)
    {
        var n = Math.Max(1, (int)(seconds * sampleRate));
        var s = new float[n];
        wave ??= Math.Sin;
        var fade = Math.Min(n / 4, sampleRate / 100);
        for (int i = 0; i < n; i++)
        {
            var env = Math.Min(1.0, Math.Min(i, n - 1 - i) / (double)Math.Max(1, fade));
            s[i] = (float)(wave(2 * Math.PI * frequency * i / sampleRate) * volume * env);
        }
        return new AudioClip(name, s, sampleRate);
    }
}

/// <summary>A sound being played; its pitch and volume can change while it plays.</summary>
public interface IVoice
{
    bool IsPlaying { get; }
    float Volume { set; }
    float Pitch { set; }
    void Stop();
    void Pause();
    void Resume();
}

/// <summary>The sound output. Without a device every call still works and nothing is heard.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsReady { get; }
    float MasterVolume { get; set; }
    /// <summary>All output held silent (the menu's music switch); the master volume is kept for when it resumes.</summary>
    bool Paused { get; set; }
    IVoice Play(AudioClip clip, float volume, float pitch, bool loop);
    /// <summary>Keeps streams fed and loops going; once per frame.</summary>
    void Update();
}

/// <summary>No device: voices keep time so that the game sees sounds start and end as they would.</summary>
public sealed class SilentAudioDevice(Func<double> clock) : IAudioDevice
{
    sealed class Voice(SilentAudioDevice d, AudioClip clip, bool loop, float pitch) : IVoice
    {
        readonly double started = d.clock();
        bool stopped, paused;
        public float Pitch { private get; set; } = pitch;
        public bool IsPlaying => !stopped && !paused && (loop || d.clock() - started < clip.Length / Math.Max(0.01f, Pitch));
        public float Volume { set { } }
        public void Stop() => stopped = true;
        public void Pause() => paused = true;
        public void Resume() => paused = false;
    }

    readonly Func<double> clock = clock;
    public bool IsReady => false;
    public float MasterVolume { get; set; } = 1f;
    public bool Paused { get; set; }
    public IVoice Play(AudioClip clip, float volume, float pitch, bool loop) => new Voice(this, clip, loop, pitch);
    public void Update() { }
    public void Dispose() { }
}

/// <summary>Plays a clip from an object: one looping or one-off voice, plus fire-and-forget one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    IVoice? voice;
    float volume = 1f, pitch = 1f;
    bool mute;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume { get => volume; set { volume = Math.Clamp(value, 0f, 1f); Apply(); } }
    public float Pitch { get => pitch; set { pitch = Math.Clamp(value, 0.05f, 4f); Apply(); } }
    public bool Mute { get => mute; set { mute = value; Apply(); } }
    public bool IsPlaying => voice?.IsPlaying == true;

    void Apply()
    {
        if (voice == null) return;
        voice.Volume = mute ? 0 : volume;
        voice.Pitch = pitch;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        voice = Engine.Audio.Play(Clip, mute ? 0 : volume, pitch, Loop);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!mute) Engine.Audio.Play(clip, volume * volumeScale, 1f, false);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    public void Pause() => voice?.Pause();
    public void UnPause() => voice?.Resume();
}
