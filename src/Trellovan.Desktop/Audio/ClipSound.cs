using System.Runtime.InteropServices;
using Raylib_cs;
using Trellovan.Engine;

namespace Trellovan.Desktop.Audio;

/// <summary>
/// One game clip on the sound device: a Sound holding its 16-bit samples, a small pool of aliases
/// that share those samples so one-shots overlap, and, for looping sources, the same samples as an
/// in-memory WAV file that Raylib's music streams loop without a gap.
/// </summary>
sealed unsafe class ClipSound : IDisposable
{
    public readonly AudioClip clip;
    public readonly Sound sound;
    public readonly bool valid;
    const int MaxShots = 12;
    readonly Sound[] shots = new Sound[MaxShots];
    readonly bool[] busy = new bool[MaxShots];
    int shotCount, nextSteal;
    byte* wav;
    int wavSize;

    public ClipSound(AudioClip clip)
    {
        this.clip = clip;
        if (clip.samples.Length == 0 || clip.sampleRate <= 0) return;
        var pcm = ToPcm16(clip.samples);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples; SampleCount counts frames (one sample each in mono)
        }
        valid = Raylib.IsSoundValid(sound);
    }

    static short[] ToPcm16(float[] s)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)(Math.Clamp(float.IsNaN(s[i]) ? 0 : s[i], -1f, 1f) * 32767f);
        return pcm;
    }

    /// <summary>A free alias to play a one-shot on; when all are busy, the oldest is taken over.</summary>
    public int TakeShot()
    {
        for (int i = 0; i < shotCount; i++)
            if (!busy[i]) { busy[i] = true; return i; }
        if (shotCount < MaxShots)
        {
            shots[shotCount] = Raylib.LoadSoundAlias(sound);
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
        var pcm = ToPcm16(clip.samples);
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
        if (valid) Raylib.UnloadSound(sound);
        if (wav != null) { NativeMemory.Free(wav); wav = null; }
    }
}
