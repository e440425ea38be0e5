using System.Globalization;
using System.Text;

namespace Trellovan.Game;

/// <summary>
/// The city's scoring: three stars for a clean drive; every broken rule, every hit or kerb met, time on the pavement and
/// a finish over par each count as a fault; one or two faults give two stars, more give one. A lesson not
/// kept gives one star whatever else happened.
/// </summary>
public static class CityStars
{
    /// <summary>Pavement shorter than this is a wheel over the kerb on a corner, not driving on it.</summary>
    public const float PavementGrace = 1.5f;

    public static StarResult Score(DriveTally t, float seconds, float par)
    {
        // The pavement is one fault however it was told: by its rule's card or by the seconds spent on it.
        int onPavement = 0;
        foreach (var r in t.RulesBroken) if (r == TrafficRule.Pavement) onPavement++;
        int rules = t.RulesBroken.Count - onPavement, hits = t.Hits, kerbs = t.KerbHits;
        bool pavement = onPavement > 0 || t.PavementSeconds >= PavementGrace;
        bool slow = par > 0 && seconds > par;
        int faults = rules + hits + kerbs + (pavement ? 1 : 0) + (slow ? 1 : 0);
        int stars = t.LessonKept == false ? 1 : faults == 0 ? 3 : faults <= 2 ? 2 : 1;

        var why = new StringBuilder();
        void Add(string s) { if (why.Length > 0) why.Append(", "); why.Append(s); }
        if (t.LessonKept == false) Add(t.LessonMissed.Length > 0 ? t.LessonMissed : "lesson missed");
        if (rules > 0) Add(Count(rules, "rule broken", "rules broken"));
        if (hits > 0) Add(Count(hits, "hit", "hits"));
        if (kerbs > 0) Add(Count(kerbs, "kerb hit", "kerb hits"));
        if (pavement) Add(t.PavementSeconds >= PavementGrace ? $"{Whole(t.PavementSeconds)} s on the pavement" : "on the pavement");
        if (slow) Add($"{Whole(seconds - par)} s over par");
        return new StarResult(stars, why.Length == 0 ? CleanDrive : why.ToString());
    }

    public const string CleanDrive = "Clean drive: lesson kept, no faults";

    static string Count(int n, string one, string many) => n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);
    static string Whole(float s) => ((int)MathF.Ceiling(s)).ToString(CultureInfo.InvariantCulture);
}
