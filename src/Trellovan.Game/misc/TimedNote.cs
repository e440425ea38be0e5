using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game;

/// <summary>
/// A short note low in the window, above everything, that hides itself after <see cref="seconds"/> of real
/// time; showing it again starts the time again. The screenshot's and the links' notes are made this way.
/// </summary>
public abstract class TimedNote : Component
{
    public float seconds = 2.2f;
    float shownFor;

    protected void ShowAgain()
    {
        shownFor = 0;
        gameObject.SetActive(true);
    }

    /// <summary>The note's card, in a canvas of its own over every other.</summary>
    protected static Image LowCard(string canvasName, string name, Vector2 size)
        => Image(Canvas(canvasName, 100), name, Anchor.Bottom, new Vector2(0, -230), size, null, Color.Hex("#101828e6"), 30);

    protected override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        if (shownFor >= seconds) gameObject.SetActive(false);
    }
}
