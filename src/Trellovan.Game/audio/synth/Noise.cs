using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Seeded xorshift noise: the same seed gives the same sound on every run and machine.</summary>
internal struct Noise
{
    uint state;

    public Noise(uint seed)
    {
        state = seed * 2654435761u ^ 0x6D2B79F5u;
        if (state == 0) state = 1;
        NextUInt(); // the first output of a fresh seed is poorly mixed
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return state = x;
    }

    /// <summary>Uniform in -1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => (int)NextUInt() * (1f / 2147483648f);

    /// <summary>Uniform in 0..1.</summary>
    public float Unit() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float lo, float hi) => lo + (hi - lo) * Unit();

    /// <summary>Integer in 0..n-1.</summary>
    public int Below(int n) => (int)(NextUInt() % (uint)n);
}
