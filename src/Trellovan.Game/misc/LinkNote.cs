using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game;

/// <summary>
/// What every link button says when pressed: that the page opens, that it could not be opened, or that this
/// build has no store page. One short note low in the window above everything, in one look for failures and
/// one for success, which the share sheet's own line uses too.
/// </summary>
public sealed class LinkNote : TimedNote
{
    public const string Opening = "Opening the page in your browser";
    public const string CouldNotOpen = "The page could not be opened";
    public const string NoStorePage = "This build has no store page yet";
    public static readonly Color Success = Color.Hex("#9be7a8"), Failure = Color.Hex("#ffab91");
    public Label? text;
    static readonly PerWorld<LinkNote?> current = new(); // the one of the running scene; it ends with its scene

    /// <summary>Opens a link through the checked opener and says how it went; a null link is a store page this build does not have.</summary>
    public static bool Open(string? link)
    {
        if (string.IsNullOrEmpty(link)) { Say(NoStorePage, false); return false; }
        bool ok = Platform.OpenUrl(link);
        Say(ok ? Opening : CouldNotOpen, ok);
        return ok;
    }

    /// <summary>The text on the note, or empty when none is shown.</summary>
    public static string Shown => current.Value is { } n && IsAlive(n) && n.gameObject.activeInHierarchy && n.text != null ? n.text.text : "";

    public static void Say(string line, bool ok)
    {
        if (!World.HasCurrent) return;
        var note = IsAlive(current.Value) ? current.Value! : current.Value = Make();
        if (note.text != null) { note.text.text = line; note.text.color = ok ? Success : Failure; }
        note.ShowAgain();
    }

    static LinkNote Make()
    {
        var card = LowCard("link_note_canvas", "link_note", new Vector2(760, 90));
        var label = Label(card.gameObject, "link_note_text", "", Anchor.Stretch, new Vector2(20, 0), Vector2.Zero, 34, Success);
        var note = card.gameObject.AddComponent<LinkNote>();
        note.text = label;
        note.seconds = 3f;
        return note;
    }
}
