using System.Collections;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

// The lessons checked where they happen: the stop made at the stop sign's line, the indicator on through the
// marked turn, the riders getting off at their destination, the stop reached before its passengers give up.
public sealed partial class Playermanger
{
    /// <summary>Speed under which the bus counts as stopped at the line, m/s.</summary>
    public const float StoppedSpeed = 0.6f;
    /// <summary>How far short of the stop line the nose may stand (m), and how far over it.</summary>
    public const float StopShort = 9f, StopOver = 2f;

    bool stopLineArmed, turnArmed, turnSignalled;
    /// <summary>True once the riders aboard got off at the level's destination stop.</summary>
    public bool ridersDropped { get; private set; }
    /// <summary>True once the waiting passengers of a timed stop were reached in time.</summary>
    public bool pickedUp { get; private set; }
    ReusableRoutine? ridersOff;

    protected override void Update()
    {
        if (stopLineArmed && StoppedAtLine())
        {
            stopLineArmed = false;
            stopKept.Start();
        }
        if (turnArmed && !turnSignalled && LeftSignalled) turnSignalled = true;
    }

    void KerbMet() { if (IsAlive(Gamemanger.instance)) Gamemanger.instance!.tally.KerbHit(); }

    TurnSignal? signal => GetComponent<TurnSignal>();
    /// <summary>The left indicator on (the hazard lights are not a signal to turn).</summary>
    bool LeftSignalled => signal is { on: true, hazards: false };

    /// <summary>The nose stands still at the stop sign's white line (short of it by less than a bus length).</summary>
    bool StoppedAtLine()
    {
        if (Player == null || Player.rigid == null || Player.rigid.isKinematic) return false;
        if (MathF.Abs(Player.speed) > StoppedSpeed) return false;
        float shortBy = NoseShortOfLine();
        return shortBy > -StopOver && shortBy < StopShort;
    }

    /// <summary>How far the nose is short of the stop sign's white line (m, negative past it); NaN where there is none.</summary>
    float NoseShortOfLine()
    {
        var line = Level?.stop_line;
        if (line == null) return float.NaN;
        var box = GetComponent<BoxCollider>();
        var nose = transform.position + transform.forward * (box != null ? box.size.Z / 2 : 6f);
        return System.Numerics.Vector3.Dot(line.position - nose, line.forward);
    }

    /// <summary>While the stop at the stop sign's line is still to be made: how far short of it the nose is (m); NaN otherwise.</summary>
    public float StopLineAhead => stopLineArmed ? NoseShortOfLine() : float.NaN;

    /// <summary>The "stop" zone: the sign's card shows, and the stop at the line is now looked for.</summary>
    void StopSignAhead()
    {
        stopSign.Start();
        stopLineArmed = true;
    }

    /// <summary>The "stop2" zone past the line: the bus went through without stopping.</summary>
    void StopSignRun()
    {
        stopLineArmed = false;
        Level?.hud.brake?.onClick.RemoveAllListeners();
        BreakRule(TrafficRule.StopSign);
    }

    /// <summary>The turn sign: from here to the end of the turn the indicator must come on.</summary>
    void TurnAhead()
    {
        turnArmed = true;
        turnSignalled = LeftSignalled;
        turnSign.Start();
    }

    /// <summary>The "turned" zone just past the marked turn: was the indicator on for it?</summary>
    void TurnDone()
    {
        if (!turnArmed) return;
        turnArmed = false;
        var gm = Level;
        if (gm == null) return;
        if (turnSignalled)
        {
            gm.LessonKept(Lessons.Indicator);
            Acknowledge(gm, "Signalled the turn: well done");
            ruleKept.Start();
        }
        else BreakRule(TrafficRule.Indicator);
    }

    /// <summary>The rule-followed card says what was done well.</summary>
    static void Acknowledge(Gamemanger gm, string words)
    {
        var hint = gm.notices.folled_role != null ? gm.notices.folled_role.Find("folled_role_hint")?.GetComponent<Label>() : null;
        if (hint != null) hint.text = words;
    }

    public const string KeptHint = "Well driven, keep it up!";

    /// <summary>The passengers aboard, as the counter shows them on a level where they ride from the start.</summary>
    void ShowRidersAboard()
    {
        var gm = Level;
        if (gm?.hud.passanger_count != null) gm.hud.passanger_count.text = animation_passanger_bus_Out.Length.ToString(Platform.Culture);
    }

    /// <summary>The "dropoff" zone: stop the bus, take the controls away and let the riders off.</summary>
    public void drop()
    {
        playerrigid_true();
        if (Level != null) Level.hud.drv_canvas.SetActive(false);
        (ridersOff ??= new ReusableRoutine(this, passanger_drop)).Start();
    }

    /// <summary>Alighting at the stop, with the finish's timings: doors at 4 s, rider j at 6 + 2j, doors shut after the last.</summary>
    IEnumerator passanger_drop()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            int m = animation_passanger_bus_Out.Length;
            SetCameraOffset(BoardingCameraOffset);
            if (path_Container2 != null) path_Container2.enabled = true;
            yield return FourSeconds;
            buses?.Play("bus");
            yield return TwoSeconds;
            for (int index = 0; index < m; index++)
            {
                Walk(animation_passanger_bus_Out[index], path_Container2, "walk");
                currentpassenger_out++;
                var gm = Level;
                if (gm?.hud.passanger_count != null) gm.hud.passanger_count.text = (m - index - 1).ToString(Platform.Culture);
                yield return TwoSeconds;
            }
            buses?.Play("bus close");
            ridersDropped = true;
            Level?.LessonKept(Lessons.Destination);
            yield return OneSecond;
            playerrigid_false();
            SetCameraOffset(0f);
            if (Level != null) Level.hud.drv_canvas.SetActive(true);
        }
    }

    /// <summary>A timed stop reached: in time they board (with a cheer); once the clock has run out nobody waits.</summary>
    bool ReachStop(Gamemanger gm)
    {
        if (!IsAlive(Levelsmanger.instance) || Levelsmanger.instance!.countdown <= 0) return true;
        if (gm.isLate) return false;
        pickedUp = true;
        gm.OnTime();
        return true;
    }

    /// <summary>The finish judges what the level asked for on the way (riders dropped, passengers picked up in time).</summary>
    void JudgeAtFinish(Gamemanger gm)
    {
        var lm = IsAlive(Levelsmanger.instance) ? Levelsmanger.instance : null;
        if (lm != null && lm.lesson == Lessons.Destination && !ridersDropped) gm.LessonMissed(Lessons.Destination, "passengers not dropped at their stop");
        if (lm != null && lm.countdown > 0 && !pickedUp) gm.LessonMissed(Lessons.OnTime, "left the passengers behind");
        gm.tally.KeptLesson();
    }

    /// <summary>Too late: the stop's passengers walk off along the pavement and are gone.</summary>
    public void PassengersLeave()
    {
        var lm = IsAlive(Levelsmanger.instance) ? Levelsmanger.instance : null;
        if (lm == null) return;
        foreach (var p in lm.animation_passanger_bus_In) Walk(p, lm.leave_path, "walks");
    }
}
