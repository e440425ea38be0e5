/*
 * Builds the page where the player picks a driving mode, as one card per mode. Build creates the
 * page, hands its object to the Uimanger and calls Card for each mode, passing the Uimanger method
 * that a click runs. Card only lays out a button and its children, so what a choice does is
 * decided by the Uimanger.
 */
using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;
using static Trellovan.Game.Scenes.MenuKit;

namespace Trellovan.Game.Scenes;

/// <summary>The mode choice: city driving, easy parking and offroad parking.</summary>
public static class ModePanel
{
    public static void Build(GameObject canvas, Uimanger ui)
    {
        var page = Screen(canvas, "mode_pannel", Color.Hex("#0b1220b3"));
        ui.mode_pannel = page.gameObject;
        Back(page.gameObject, "mode_back_btn", ui.backaftergarage);
        Title(page.gameObject, "mode_title", "CHOOSE A MODE");
        var city = Card(page, "city_mode_btn", "CITY DRIVING", "10 levels of city traffic", -560, ui.cityparkingbtn,
            MenuArt.ModeScene("city", Color.Hex("#7cc4f2"), Color.Hex("#5f8f4a"), city: true, rough: false), Color.Hex("#1f6f43"), soon: false);
        Card(page, "easy_mode_btn", "EASY PARKING", "10 bays to park in", 0, ui.easyparkingbtn,
            MenuArt.ModeScene("easy", Color.Hex("#ffd28a"), Color.Hex("#8c9aa8"), city: false, rough: false), Color.Hex("#3d5a80"), soon: false);
        // The button is kept on ui so that it can be reached after the page is built; the city
        // button is needed only below, for the focus.
        ui.offroadbtn = Card(page, "offroad_mode_btn", "OFFROAD PARKING", "10 bays off the paved streets", 560, ui.offroadparkingbtn,
            MenuArt.ModeScene("offroad", Color.Hex("#f6b59a"), Color.Hex("#8a6a3e"), city: false, rough: true), Color.Hex("#7a4b2a"), soon: false);
        // City driving has the focus when the page opens, and Esc does the same as the back
        // button.
        page.Navigable(city, ui.backaftergarage);
    }

    static Button Card(Panel page, string name, string title, string line, float x, Action onClick, Sprite picture, Color color, bool soon)
    {
        // The caption is empty because the labels below carry the text. Cards are 480 wide and
        // placed 560 apart, which leaves gaps of 80.
        var b = Button(page.gameObject, name, "", Anchor.Center, new Vector2(x, 40), new Vector2(480, 560), onClick, color, 40);
        b.cornerRadius = 30;
        // Offsets run down from the card's top: the picture ends at 30 + 231 = 261, clear of the
        // title at 290.
        Image(b.gameObject, name + "_picture", Anchor.Top, new Vector2(0, 30), new Vector2(420, 231), picture);
        Label(b.gameObject, name + "_title", title, Anchor.Top, new Vector2(0, 290), new Vector2(460, 70), 46, Color.White);
        Label(b.gameObject, name + "_line", line, Anchor.Top, new Vector2(0, 360), new Vector2(440, 50), 30, Soft);
        // The flag changes only the tag; the button keeps its onClick either way.
        if (soon) Tag(b.gameObject, name + "_soon", "COMING SOON", Anchor.Bottom, new Vector2(0, -40), new Vector2(320, 64), Accent);
        else Tag(b.gameObject, name + "_go", "PLAY", Anchor.Bottom, new Vector2(0, -40), new Vector2(220, 64), GreenBtn, Color.White);
        return b;
    }
}
