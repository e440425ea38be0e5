namespace Trellovan.Engine;

/// <summary>
/// A sound made by the game, mono. It is kept as 16-bit samples, what the sound device is handed anyway:
/// half the memory of floats, which counts for the half-minute music loops.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly short[] pcm;
    public readonly int sampleRate;

    /// <param name="samples">In -1..1; louder samples are clipped, silence stands in for NaN.</param>
    public AudioClip(string name, float[] samples, int sampleRate = 44100) : this(name, ToPcm(samples), sampleRate) { }

    public AudioClip(string name, short[] pcm, int sampleRate = 44100) { this.name = name; this.pcm = pcm; this.sampleRate = sampleRate; }

    public float length => pcm.Length / (float)sampleRate;

    /// <summary>The samples in -1..1, a new array on every call (for analysis, not for playing).</summary>
    public float[] Samples()
    {
        var s = new float[pcm.Length];
        for (int i = 0; i < s.Length; i++) s[i] = pcm[i] / 32767f;
        return s;
    }

    static short[] ToPcm(float[] s)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)(Math.Clamp(float.IsNaN(s[i]) ? 0 : s[i], -1f, 1f) * 32767f);
        return pcm;
    }

    public override string ToString() => name;
}

public enum AudioCommandKind { Play, OneShot, Stop }

public readonly record struct AudioCommand(AudioCommandKind kind, AudioSource source, AudioClip? clip, float volume);

/// <summary>Plays the host should start or stop this frame, plus a short history for tests and the log.</summary>
public sealed class AudioQueue
{
    /// <summary>The game's effects switch and volume: every source that is not music follows them.</summary>
    public bool effectsOn = true;
    float fxVolume = 1f;
    public float effectsVolume { get => fxVolume; set => fxVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f); }

    public readonly List<AudioCommand> Pending = new(16);
    public readonly List<string> History = new(256);
    public int TotalPlays { get; private set; }
    internal void Add(AudioCommand c)
    {
        Pending.Add(c);
        if (c.kind != AudioCommandKind.Stop && c.clip != null)
        {
            TotalPlays++;
            if (History.Count >= 256) History.RemoveAt(0);
            History.Add(c.clip.name);
        }
    }
}

/// <summary>A sound emitter: one clip played from the start, or overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    /// <summary>Music keeps its own volume; anything else is an effect and follows the effects switch and volume.</summary>
    public bool music;
    bool muted;
    /// <summary>Muted by itself, or an effect while effects are off.</summary>
    public bool mute
    {
        get => muted || (!music && Mix is { effectsOn: false });
        set => muted = value;
    }
    float vol = 1f;
    AudioQueue? Mix => gameObject?.world?.Render.Audio;
    /// <summary>What the speakers get: nothing when muted, the effects volume applied to effects.</summary>
    public float outputVolume => mute ? 0f : music ? vol : vol * (Mix?.effectsVolume ?? 1f);
    public float pitch = 1f;
    double startedAt = -1;
    bool stopped = true;
    public int playCount { get; private set; }

    public float volume { get => vol; set => vol = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playing its main clip (one-shots are fire and forget).</summary>
    public bool isPlaying
    {
        get
        {
            if (stopped || clip == null || !isActiveAndEnabled) return false;
            if (loop) return true;
            return World.Current.Time.unscaledTime - startedAt < clip.length / Math.Max(0.01f, pitch);
        }
    }

    protected internal override void OnEnable() { if (playOnAwake && clip != null) Play(); }
    protected internal override void OnDisable() { if (!stopped) { stopped = true; World.Current.Render.Audio.Add(new(AudioCommandKind.Stop, this, clip, 0)); } }

    public void Play()
    {
        if (clip == null || !isActiveAndEnabled) return;
        startedAt = World.Current.Time.unscaledTime;
        stopped = false;
        playCount++;
        World.Current.Render.Audio.Add(new(AudioCommandKind.Play, this, clip, vol));
    }

    public void PlayOneShot(AudioClip? c, float volumeScale = 1f)
    {
        if (c == null || !isActiveAndEnabled) return;
        playCount++;
        World.Current.Render.Audio.Add(new(AudioCommandKind.OneShot, this, c, vol * volumeScale * (music ? 1f : Mix?.effectsVolume ?? 1f)));
    }

    public void Stop()
    {
        if (stopped) return;
        stopped = true;
        World.Current.Render.Audio.Add(new(AudioCommandKind.Stop, this, clip, 0));
    }
}
