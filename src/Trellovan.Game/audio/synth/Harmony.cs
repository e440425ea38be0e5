using System.Globalization;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Note names and frequencies, so tracks can be written as readable music.</summary>
internal static class Pitch
{
    public static double Hz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>"C#5", "Bb3", "A4" to a MIDI number (C4 = 60).</summary>
    public static int Parse(string name)
    {
        int pc = PitchClass(name, out int used);
        return 12 * (int.Parse(name.AsSpan(used), CultureInfo.InvariantCulture) + 1) + pc;
    }

    public static int PitchClass(string s, out int used)
    {
        int pc = s[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Bad note name '{s}'."),
        };
        used = 1;
        if (s.Length > 1 && s[1] == '#') { pc++; used = 2; }
        else if (s.Length > 1 && s[1] == 'b') { pc--; used = 2; }
        return (pc + 12) % 12;
    }
}

/// <summary>A chord symbol such as "Fmaj7" or "A13", voiced on demand.</summary>
internal sealed class Chord
{
    static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = new[] { 0, 4, 7 },
        ["m"] = new[] { 0, 3, 7 },
        ["7"] = new[] { 0, 4, 7, 10 },
        ["maj7"] = new[] { 0, 4, 7, 11 },
        ["m7"] = new[] { 0, 3, 7, 10 },
        ["9"] = new[] { 0, 4, 7, 10, 14 },
        ["maj9"] = new[] { 0, 4, 7, 11, 14 },
        ["m9"] = new[] { 0, 3, 7, 10, 14 },
        ["13"] = new[] { 0, 4, 10, 14, 21 },
        ["7#9"] = new[] { 0, 4, 7, 10, 15 },
    };

    public readonly int Root;
    public readonly int[] Intervals;

    Chord(int root, int[] intervals) { Root = root; Intervals = intervals; }

    public static Chord Parse(string symbol)
    {
        int root = Pitch.PitchClass(symbol, out int used);
        return Qualities.TryGetValue(symbol[used..], out var iv)
            ? new Chord(root, iv)
            : throw new FormatException($"Unknown chord '{symbol}'.");
    }

    /// <summary>The chord root placed in the octave starting at <paramref name="low"/>.</summary>
    public int RootIn(int low) => low + Mod(Root - low, 12);

    /// <summary>
    /// Close voicing folded into [low, low+12): consecutive chords then share or move by
    /// small steps, which is what makes comping sound smooth.
    /// </summary>
    public int[] Voicing(int low, bool rootless)
    {
        var notes = new List<int>(Intervals.Length);
        foreach (int iv in Intervals)
        {
            if (rootless && (iv == 0 || (iv == 7 && Intervals.Length > 4))) continue;
            notes.Add(low + Mod(Root + iv - low, 12));
        }
        notes.Sort();
        return notes.ToArray();
    }

    static int Mod(int a, int m) => (a % m + m) % m;
}

/// <summary>Bars of chords, e.g. "Fmaj7 E7 Am7 Gm7,C7" (a comma splits a bar evenly).</summary>
internal sealed class Progression
{
    readonly Chord[] byBeat;

    public Progression(string bars)
    {
        var beats = new List<Chord>();
        foreach (var bar in bars.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = Array.ConvertAll(bar.Split(','), Chord.Parse);
            for (int b = 0; b < 4; b++) beats.Add(parts[b * parts.Length / 4]);
        }
        byBeat = beats.ToArray();
    }

    public int Beats => byBeat.Length;

    public Chord At(double beat)
    {
        int i = (int)Math.Floor(beat) % byBeat.Length;
        return byBeat[i < 0 ? i + byBeat.Length : i];
    }

    /// <summary>True where a chord (re)starts: the walking bass lands on roots there.</summary>
    public bool StartsAt(int beat) => beat % 4 == 0 || At(beat) != At(beat - 1);
}

/// <summary>Melody lines written as "A4/.5 r/1 C#5/1.5 | ..." (name/beats; r = rest; bars only for the reader).</summary>
internal static class MelodyLine
{
    public static (int Midi, double Beats)[] Parse(string line)
    {
        var notes = new List<(int, double)>();
        foreach (var tok in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (tok == "|") continue;
            int slash = tok.IndexOf('/');
            string name = tok[..slash];
            double beats = double.Parse(tok[(slash + 1)..], CultureInfo.InvariantCulture);
            notes.Add((name == "r" ? -1 : Pitch.Parse(name), beats));
        }
        return notes.ToArray();
    }
}
