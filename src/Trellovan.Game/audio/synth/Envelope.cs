using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>
/// ADSR stepped once per sample: linear attack for clean onsets, exponential decay and release
/// because that is how struck and plucked things fade.
/// </summary>
internal struct Envelope
{
    readonly float attackStep, decayCoef, sustain, releaseCoef;
    readonly int gate;
    int n, stage;
    float level;

    /// <summary>Samples until the release has faded by 60 dB; renderers stop there.</summary>
    public readonly int Length;

    /// <param name="decay">Seconds for the decay to close 60 dB of the gap to sustain.</param>
    /// <param name="release">Seconds for the release to fall 60 dB.</param>
    public Envelope(float attack, float decay, float sustain, float release, int gateSamples)
    {
        attackStep = attack <= 0 ? 1f : 1f / (attack * SoundBank.SampleRate);
        decayCoef = Fall(decay);
        releaseCoef = Fall(release);
        this.sustain = sustain;
        gate = Math.Max(1, gateSamples);
        Length = gate + (int)(release * SoundBank.SampleRate);
        n = 0; stage = 0; level = 0;
    }

    /// <summary>Per-sample multiplier that falls 60 dB in the given time.</summary>
    public static float Fall(float seconds) =>
        seconds <= 0 ? 0f : (float)Math.Exp(-6.9078 / (seconds * SoundBank.SampleRate));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        if (n++ == gate) stage = 2;
        switch (stage)
        {
            case 0:
                level += attackStep;
                if (level >= 1) { level = 1; stage = 1; }
                break;
            case 1:
                level = sustain + (level - sustain) * decayCoef;
                break;
            default:
                level *= releaseCoef;
                break;
        }
        return level;
    }
}
