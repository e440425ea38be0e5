using System.Collections;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

// Traffic-rule notices started by the zones: a sign slows the world while it shows; a rule zone shows for a
// moment whether the rule was kept; the stop and turn signs wait for the player's brake or indicator.
public sealed partial class Playermanger
{
    const float SignSlowMotion = 0.1f;
    const float StopKeptSlowMotion = 0.5f;

    static Gamemanger? Level => IsAlive(Gamemanger.instance) ? Gamemanger.instance : null;

    static void Sound(AudioSource? s) { if (s != null && IsAlive(s)) s.Play(); }

    static readonly WaitSeconds SignShown = new(0.2f), RuleShown = new(1f), LineShown = new(2f);
    static readonly WaitRealSeconds StopKeptShown = new(1f);

    IEnumerator traffic_signs() => SlowSign(() => Level?.notices.traffic_sign);
    IEnumerator traffic_signs_stop() => SlowSign(() => Level?.notices.traffic_sign_stop);

    /// <summary>A sign card in slow motion for a moment, then the world at full speed again.</summary>
    IEnumerator SlowSign(Func<GameObject?> card)
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            Show(card(), true);
            Time.timeScale = SignSlowMotion;
            yield return SignShown;
            Show(card(), false);
            Time.timeScale = 1f;
        }
    }

    IEnumerator traffic_signs_turn()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            // Already signalling: nothing to ask for (a press now would switch the indicator off).
            if (GetComponent<TurnSignal>() is { on: true }) continue;
            Show(Level?.notices.l3_hand, true);
            Show(Level?.notices.traffic_sign_turn, true);
            Time.timeScale = SignSlowMotion;
            yield return null;
            // Stays for the rest of the scene: every later press of the indicator clears the sign again.
            Level?.hud.left_indictor?.onClick.AddListener(onIndicator);
        }
    }

    public void TaskOnClick1()
    {
        Show(Level?.notices.traffic_sign_turn, false);
        Show(Level?.notices.l3_hand, false);
        Time.timeScale = 1f;
    }

    /// <summary>The brake pressed after a stop sign: the lesson is kept.</summary>
    public void TaskOnClick() => stopKept.Start();

    IEnumerator TaskOnClicks_followed()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            var gm = Level;
            if (gm?.ps_walk != null) gm.ps_walk.Play("walks");
            gm?.hud.brake?.onClick.RemoveAllListeners();
            Show(gm?.collider_l3, false);
            gm?.LessonKept(Lessons.StopSign);
            if (gm != null) Acknowledge(gm, "Stopped at the line: well done");
            Show(gm?.notices.folled_role, true);
            Sound(gm?.sounds.follow_rule);
            Time.timeScale = StopKeptSlowMotion;
            yield return StopKeptShown;
            Show(Level?.notices.folled_role, false);
            // Real time runs on behind the pause panel; ending then must not set the paused world going again.
            if (Level is not { isGamePause: true }) Time.timeScale = 1f;
        }
    }

    IEnumerator traffic_role_followed() => Flash(() => Level?.sounds.follow_rule, () => Level?.notices.folled_role, RuleShown);

    /// <summary>A sound and a card shown for a while: a rule kept or broken, a hit.</summary>
    IEnumerator Flash(Func<AudioSource?> sound, Func<GameObject?> card, WaitSeconds shown)
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            Sound(sound());
            Show(card(), true);
            yield return shown;
            Show(card(), false);
        }
    }

    IEnumerator traffic_role_violated() => Flash(() => Level?.sounds.violated_rule_sound, () => Level?.notices.violated_role, RuleShown);

    IEnumerator double_line() => Flash(() => Level?.sounds.violated_rule_sound, () => Level?.notices.violated_role, LineShown);

    /// <summary>Shows the RULE VIOLATED card for a moment (with its sound), its second line naming the rule.</summary>
    public void BreakRule(TrafficRule rule)
    {
        Level?.RuleBroken(rule);
        BreakRule(TrafficRules.Line(rule), rule == TrafficRule.DoubleLine);
    }

    /// <summary>The same card with a check's own words on its second line; <paramref name="longer"/> keeps it 2 s instead of 1 s.</summary>
    public void BreakRule(string line, bool longer = false)
    {
        RuleLine.On(Level?.notices.violated_role, line);
        lastRuleBroken = line;
        (longer ? doubleLine : ruleBroken).Start();
    }

    /// <summary>The second line of the last rule card shown, for the command line's report and the checks that follow.</summary>
    public string lastRuleBroken = "";
}
