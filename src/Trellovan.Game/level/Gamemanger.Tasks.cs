using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

// A level's own task beyond its route: the clock of a stop whose passengers wait (late, they walk away and
// the level can only be restarted), and the par the HUD shows.
public sealed partial class Gamemanger
{
    /// <summary>The clock on the HUD (a countdown to the stop, or the time against the par); null on a level without.</summary>
    public LevelClock? clock;
    /// <summary>The card with RESTART that comes up when the bus is too late at the stop.</summary>
    public GameObject? late_pannel;
    /// <summary>The caption shown as the passengers who waited are reached in time.</summary>
    public GameObject? ontime_text;
    public AudioSource? cheer;
    /// <summary>True once the clock ran out before the bus reached the stop.</summary>
    public bool isLate { get; private set; }

    static readonly WaitSeconds CaptionShown = new(2.5f);
    ReusableRoutine? onTimeCaption;

    /// <summary>The stop reached before the clock ran out: the clock stops, the passengers cheer.</summary>
    public void OnTime()
    {
        clock?.Stop();
        LessonKept(Lessons.OnTime);
        cheer?.Play();
        (onTimeCaption ??= new ReusableRoutine(this, ShowOnTime)).Start();
    }

    IEnumerator ShowOnTime()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            ontime_text?.SetActive(true);
            yield return CaptionShown;
            ontime_text?.SetActive(false);
        }
    }

    /// <summary>The clock ran out: the passengers walk away, the stop and the finish close, RESTART is offered.</summary>
    public void Late()
    {
        if (isLate || fuel_stop == 2 || isFinishing) return;
        isLate = true;
        LessonMissed(Lessons.OnTime, "too late at the stop");
        if (currentLevel != null)
            foreach (var child in currentLevel.transform.Children)
                if (child.gameObject.tag == ZoneTag.Pickup || child.gameObject.tag == ZoneTag.Finish) child.gameObject.SetActive(false);
        var pm = IsAlive(Playermanger.instance) ? Playermanger.instance : null;
        pm?.PassengersLeave();
        pm?.playerrigid_true();
        hud.drv_canvas.SetActive(false);
        sounds.violated_rule_sound?.Play();
        late_pannel?.SetActive(true);
    }

    /// <summary>The late card's RESTART: the same level again from its start.</summary>
    public void LateRestart()
    {
        HideNativeBanner();
        if (isLeaving) return;
        StartRoutine(Load(2));
    }
}
