using System.Runtime.InteropServices;
using Raylib_cs;
using Trellovan.Engine;

namespace Trellovan.Desktop.Audio;

/// <summary>
/// One game clip on the sound device: a Sound holding its samples, a small pool of aliases that share
/// those samples so one-shots overlap, and, for looping sources, the samples as an in-memory WAV file that
/// Raylib's music streams loop without a gap. The Sound is made on first use only: the device keeps it as
/// stereo floats, four times the clip, and a music loop that is only ever streamed never needs it.
/// </summary>
sealed unsafe class ClipSound : IDisposable
{
    public readonly AudioClip clip;
    Sound sound;
    bool loaded, soundOk;
    const int MaxShots = 12;
    readonly Sound[] shots = new Sound[MaxShots];
    readonly bool[] busy = new bool[MaxShots];
    int shotCount, nextSteal;
    byte* wav;
    int wavSize;

    public ClipSound(AudioClip clip) { this.clip = clip; }

    /// <summary>The clip has something to play.</summary>
    public bool valid => clip.pcm.Length > 0 && clip.sampleRate > 0;

    /// <summary>Loads the Sound on first use; false when the device would not take it.</summary>
    public bool HasSound()
    {
        if (loaded) return soundOk;
        loaded = true;
        if (!valid) return false;
        fixed (short* p = clip.pcm)
        {
            var wave = new Wave { SampleCount = (uint)clip.pcm.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples; the frame count is one sample each in mono
        }
        soundOk = Raylib.IsSoundValid(sound);
        return soundOk;
    }

    /// <summary>The loaded Sound (after <see cref="HasSound"/> said yes).</summary>
    public Sound Sound => sound;

    /// <summary>A free alias to play a one-shot on; when all are busy, the oldest is taken over.</summary>
    public int TakeShot()
    {
        for (int i = 0; i < shotCount; i++)
            if (!busy[i]) { busy[i] = true; return i; }
        if (shotCount < MaxShots)
        {
            shots[shotCount] = Raylib.LoadSoundAlias(sound); // callers asked HasSound first
            busy[shotCount] = true;
            return shotCount++;
        }
        int steal = nextSteal; nextSteal = (nextSteal + 1) % MaxShots;
        return steal;
    }

    public Sound Shot(int slot) => shots[slot];
    public void Release(int slot) => busy[slot] = false;

    /// <summary>A looping stream over the clip; each stream reads the shared WAV bytes.</summary>
    public Music OpenLoop()
    {
        if (wav == null) BuildWav();
        Music m;
        fixed (byte* ext = ".wav\0"u8) m = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, wav, wavSize);
        return m;
    }

    void BuildWav()
    {
        var pcm = clip.pcm;
        int data = pcm.Length * 2;
        wavSize = 44 + data;
        wav = (byte*)NativeMemory.Alloc((nuint)wavSize);
        var w = new Span<byte>(wav, wavSize);
        "RIFF"u8.CopyTo(w); BitConverter.TryWriteBytes(w[4..], 36 + data);
        "WAVE"u8.CopyTo(w[8..]); "fmt "u8.CopyTo(w[12..]);
        BitConverter.TryWriteBytes(w[16..], 16); BitConverter.TryWriteBytes(w[20..], (short)1); BitConverter.TryWriteBytes(w[22..], (short)1);
        BitConverter.TryWriteBytes(w[24..], clip.sampleRate); BitConverter.TryWriteBytes(w[28..], clip.sampleRate * 2);
        BitConverter.TryWriteBytes(w[32..], (short)2); BitConverter.TryWriteBytes(w[34..], (short)16);
        "data"u8.CopyTo(w[36..]); BitConverter.TryWriteBytes(w[40..], data);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(w[44..]);
    }

    public void Dispose()
    {
        for (int i = 0; i < shotCount; i++) Raylib.UnloadSoundAlias(shots[i]);
        shotCount = 0;
        if (soundOk) Raylib.UnloadSound(sound);
        if (wav != null) { NativeMemory.Free(wav); wav = null; }
    }
}
