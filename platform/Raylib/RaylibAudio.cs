/*
 * Plays clips through raylib, or hands out a silent device when no sound hardware or library is
 * found. Play loads a clip's samples on first use, keeps that Sound until Dispose, and starts a
 * fresh alias of it for each voice. Update has to be called regularly: it restarts loops that ran
 * out and unloads the aliases of finished voices.
 */
using Raylib_cs;
using Skyramp.Platform.Audio;
using Skyramp.Platform.Logging;
using RL = Raylib_cs.Raylib;

namespace Skyramp.Platform.Raylib;

/// <summary>Sound through raylib. Each voice plays an alias of the clip's sound, so one clip can overlap itself.</summary>
public sealed unsafe class RaylibAudio : IAudioDevice
{
    /// <summary>
    /// Stopped is final: once it is set the alias may be unloaded, so every control checks it
    /// before touching raylib.
    /// </summary>
    sealed class Voice(Sound sound, bool loop) : IVoice
    {
        public Sound Sound = sound;
        public bool Loop = loop;
        public bool Stopped, Paused;
        /// <summary>
        /// A loop counts as playing even in the gap between its end and the restart in Update.
        /// </summary>
        public bool IsPlaying => !Stopped && !Paused && (Loop || RL.IsSoundPlaying(Sound));
        public float Volume { set { if (!Stopped) RL.SetSoundVolume(Sound, value); } }
        public float Pitch { set { if (!Stopped) RL.SetSoundPitch(Sound, value); } }
        /// <summary>
        /// Only silences and marks the voice; Update unloads the alias.
        /// </summary>
        public void Stop() { if (!Stopped) { RL.StopSound(Sound); Stopped = true; } }
        public void Pause() { if (!Stopped) { RL.PauseSound(Sound); Paused = true; } }
        public void Resume() { if (!Stopped && Paused) { RL.ResumeSound(Sound); Paused = false; } }

    }

    readonly Dictionary<AudioClip, Sound> sounds = [];
    readonly List<Voice> voices = [];
    float master = 1f;

    RaylibAudio() { }

    /// <summary>Opens the sound device; with none, a silent device stands in.</summary>
    public static IAudioDevice OpenOrSilent(Func<double> clock)
    {
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new RaylibAudio();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"Audio library unavailable: {e.Message}");
        }
        Log.Info("No sound device: the game runs silent.");
        return new SilentAudioDevice(clock);
    }

    public bool IsReady => true;

    public float MasterVolume
    {
        get => master;
        // The level is remembered while paused: setting 0.5 then sends 0 to the device, and
        // unpausing sends 0.5.
        set { master = Math.Clamp(value, 0f, 1f); RL.SetMasterVolume(paused ? 0 : master); }
    }

    bool paused;
    public bool Paused
    {
        get => paused;
        set { paused = value; RL.SetMasterVolume(paused ? 0 : master); }
    }

    public IVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!sounds.TryGetValue(clip, out var sound)) sounds[clip] = sound = Load(clip);
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.SetSoundPitch(alias, pitch);
        RL.PlaySound(alias);
        var v = new Voice(alias, loop);
        voices.Add(v);
        return v;
    }

    static Sound Load(AudioClip clip)
    {
        fixed (float* data = clip.Samples)
        {
            // Samples are mono 32-bit floats, so the array length is also the frame count. The
            // pointer is valid only inside the fixed block.
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            return RL.LoadSoundFromWave(wave); // copies the samples
        }
    }

    public void Update()
    {
        // Runs backwards so that RemoveAt does not shift voices still to be visited.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.Stopped && !v.Paused && v.Loop && !RL.IsSoundPlaying(v.Sound)) RL.PlaySound(v.Sound);
            if (v.Stopped || (!v.Loop && !v.Paused && !RL.IsSoundPlaying(v.Sound)))
            {
                RL.UnloadSoundAlias(v.Sound);
                // Turns later calls from a holder of this voice into no-ops, now that its alias is
                // gone.
                v.Stopped = true;
                voices.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        // Aliases share the sample data of their source sound, so they go first, then the sounds,
        // then the device.
        foreach (var v in voices) RL.UnloadSoundAlias(v.Sound);
        voices.Clear();
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        RL.CloseAudioDevice();
    }
}
