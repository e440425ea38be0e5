using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game;

/// <summary>
/// Tells the player, in a short card at the top of the window, when progress stops being saved (a full disk,
/// a read-only folder, a saved game that could not be opened) and when saving works again. Each turn is told
/// once per run, in whichever scene is running, menu or city; the card goes by itself after a few seconds.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string NotSavedTitle = "Progress is not being saved";
    public const string NotSavedText = "The disk may be full or the game's folder read-only.\nKeep playing: it is saved as soon as it can be.";
    public const string LeftAloneTitle = "This session will not be saved";
    public const string LeftAloneText = "Your saved game could not be opened.\nIt is left untouched; nothing new is saved.";
    public const string SavedAgainTitle = "Saving works again";
    public const string SavedAgainText = "Your progress is safe.";

    public float seconds = 6f;
    public GameObject? card;
    public Label? title, line;
    float shownFor;

    /// <summary>What the player has been told in this run; kept by the world, so a scene load does not tell it twice.</summary>
    sealed class Told { public bool notSaving; }

    /// <summary>The card of a scene, over its other panels.</summary>
    public static SaveNotice Attach()
    {
        var canvas = Canvas("save_notice_canvas", 95);
        // Top centre, between the menu's title and its coin chip, and above the city's start card.
        var box = Panel(canvas, "save_notice", Anchor.Top, new Vector2(0, 18), new Vector2(740, 112), Color.Hex("#101828f2"), 30, active: false);
        box.catchesClicks = false;
        box.border = Color.Hex("#f2b705aa");
        var title = Label(box.gameObject, "save_notice_title", "", Anchor.Top, new Vector2(0, 8), new Vector2(720, 42), 32, Accent);
        var line = Label(box.gameObject, "save_notice_text", "", Anchor.Top, new Vector2(0, 50), new Vector2(720, 58), 23, Color.Hex("#dfe6f2"));
        var n = canvas.AddComponent<SaveNotice>();
        n.card = box.gameObject; n.title = title; n.line = line;
        return n;
    }

    protected override void Update()
    {
        var told = World.Current.Service<Told>();
        bool saving = Preferences.Saving;
        if (!saving && !told.notSaving)
        {
            told.notSaving = true;
            bool alone = Preferences.LeftAlone;
            Show(alone ? LeftAloneTitle : NotSavedTitle, alone ? LeftAloneText : NotSavedText, Color.Hex("#f2b705"));
        }
        else if (saving && told.notSaving)
        {
            told.notSaving = false;
            Show(SavedAgainTitle, SavedAgainText, Color.Hex("#9be7a8"));
        }
        if (card == null || !card.activeSelf) return;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor >= seconds) card.SetActive(false);
    }

    void Show(string head, string text, Color accent)
    {
        if (title != null) { title.text = head; title.color = accent; }
        if (line != null) line.text = text;
        if (card != null)
        {
            if (card.GetComponent<Panel>() is { } p) p.border = accent with { a = 0.7f };
            card.SetActive(true);
        }
        shownFor = 0;
    }
}
