using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game;

/// <summary>
/// The short note that a screenshot was saved: "screenshot saved" and the file's name, at the bottom of the
/// window above everything, for <see cref="TimedNote.seconds"/> of real time. Made in whichever scene is running when
/// the first shot is taken; a further shot starts the time again.
/// </summary>
public sealed class ScreenshotToast : TimedNote
{
    public const string Text = "screenshot saved";
    public Label? file;
    static readonly PerWorld<ScreenshotToast?> current = new(); // the one of the running scene; it ends with its scene

    /// <summary>Shows the note for a file just written.</summary>
    public static void Show(string fileName)
    {
        if (!World.HasCurrent) return;
        var toast = IsAlive(current.Value) ? current.Value! : current.Value = Make();
        if (toast.file != null) toast.file.text = fileName;
        toast.ShowAgain();
    }

    static ScreenshotToast Make()
    {
        var card = LowCard("screenshot_toast_canvas", "screenshot_toast", new Vector2(620, 110));
        Label(card.gameObject, "screenshot_toast_text", Text, Anchor.Top, new Vector2(0, 10), new Vector2(600, 50), 38, Accent);
        var file = Label(card.gameObject, "screenshot_toast_file", "", Anchor.Top, new Vector2(0, 60), new Vector2(600, 38), 24, Color.Hex("#b8c2d6"));
        var toast = card.gameObject.AddComponent<ScreenshotToast>();
        toast.file = file;
        return toast;
    }
}
