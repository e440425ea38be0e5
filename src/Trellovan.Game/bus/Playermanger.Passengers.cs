using System.Collections;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Paths;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

// Boarding at a level's station and alighting at the finish.
public sealed partial class Playermanger
{
    /// <summary>Sideways shift of the chase camera while the doors are open, so the view takes in the door side.</summary>
    public const float BoardingCameraOffset = 4f;
    public const float BoardingWait = 17f;
    // The boarding and alighting pauses, made once: a stop then starts its routine without making new waits.
    static readonly WaitSeconds OneSecond = new(1f), TwoSeconds = new(2f), FourSeconds = new(4f), BoardingPause = new(BoardingWait);

    /// <summary>The "pickup" zone: stop the bus, take the controls away and let the passengers on.</summary>
    public void pick()
    {
        playerrigid_true();
        if (IsAlive(Gamemanger.instance)) Gamemanger.instance!.hud.drv_canvas.SetActive(false);
        ridersIn.Start();
    }

    IEnumerator passanger_bus_in()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            var gm = Gamemanger.instance!;
            var waiting = gm.currentLevel != null ? gm.currentLevel.animation_passanger_bus_In : Array.Empty<Animator>();
            int n = waiting.Length;

            if (IsAlive(lerp.instance)) lerp.instance!.index = 1;
            if (IsAlive(Levelsmanger.instance) && Levelsmanger.instance!.lights != null) Levelsmanger.instance.lights.SetActive(false);
            yield return OneSecond;

            SetCameraOffset(BoardingCameraOffset);
            yield return OneSecond;

            buses?.Play("bus");
            int index = 0;
            var nextPassenger = OneSecond;
            while (index < n)
            {
                yield return nextPassenger;
                Walk(waiting[index], path_Container, "walks");
                if (IsAlive(Levelsmanger.instance)) Levelsmanger.instance!.currentpassenger_in++;
                index++;
            }

            if (path_Container != null) path_Container.enabled = false;
            yield return BoardingPause;

            playerrigid_false();
            if (gm.hud.passanger_count != null) gm.hud.passanger_count.text = n.ToString(Platform.Culture);
            gm.LessonKept(Lessons.Station);
            yield return OneSecond;

            buses?.Play("bus close");
            yield return OneSecond;

            SetCameraOffset(0f);
            gm.hud.drv_canvas.SetActive(true);
            if (IsAlive(lerp.instance)) lerp.instance!.index = 2;
        }
    }

    IEnumerator passanger_bus_out()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            int m = animation_passanger_bus_Out.Length;
            if (path_Container2 != null) path_Container2.enabled = true;
            yield return FourSeconds;

            buses?.Play("bus");
            int index = 0;
            yield return TwoSeconds;

            var nextRider = TwoSeconds;
            while (index < m)
            {
                Walk(animation_passanger_bus_Out[index], path_Container2, "walk");
                currentpassenger_out++;
                index++;
                yield return nextRider;
            }
            buses?.Play("bus close");
        }
    }

    /// <summary>Sets a passenger off along a path: the follower walks it there first, then along the path.</summary>
    static void Walk(Animator? figure, WaypointPath? path, string state)
    {
        if (figure == null) return;
        var follower = figure.GetComponent<PathFollower>();
        if (follower != null && path != null)
        {
            follower.SetPath(path);
            follower.enabled = true;
            follower.moveToPath = true;
            follower.StartMove();
        }
        figure.Play(state);
    }

    static void SetCameraOffset(float offset)
    {
        var cam = VehicleSceneManager.Instance.chaseCamera;
        if (cam != null) cam.sideOffset = offset;
    }
}
