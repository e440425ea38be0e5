using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The shared steps of the loading routines: the bar's share and the percentage text.</summary>
public static class LoadingProgress
{
    /// <summary>The engine stops at 0.9 while loading, so p / 0.9 reaches 1 exactly when loading is done.</summary>
    public static float Fraction(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    /// <summary>x × 100 as a 32-bit float in the culture's general format (seven significant digits) and "%".</summary>
    public static string Percent(float fraction) => (fraction * 100f).ToString("G7", Platform.Culture) + "%";

    /// <summary>
    /// The one way a scene is loaded behind an overlay (the splash, the menu, the pause panel, the driving
    /// scene's next and restart): the load starts, the overlay comes up, and its bars and percentage follow
    /// the load frame by frame, at any time scale, until the next scene takes over.
    /// </summary>
    public static IEnumerator LoadBehind(int sceneIndex, GameObject? overlay, Image? bar1, Image? bar2, Label? label)
    {
        var op = SceneLoader.LoadAsync(sceneIndex);
        if (overlay != null) overlay.SetActive(true);
        while (!op.isDone)
        {
            Show(op, bar1, bar2, label);
            yield return null;
        }
    }

    /// <summary>One frame's update of a loading overlay.</summary>
    public static void Show(LoadOperation op, Image? bar1, Image? bar2, Label? label)
    {
        float x = Fraction(op.progress);
        if (bar1 != null) bar1.fillAmount = x;
        if (bar2 != null) bar2.fillAmount = x;
        if (label != null) label.text = Percent(x);
    }
}
