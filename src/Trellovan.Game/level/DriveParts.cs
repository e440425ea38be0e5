using Trellovan.Engine;

namespace Trellovan.Game;

// The groups of the driving scene's parts that Gamemanger holds; the scene builds each group together.

/// <summary>The driving interface: its canvas, the coin and passenger counts, the fuel gauge, the pedal and indicator buttons, and the panels over it (start, seat belt, empty tank, pause, the fuel station, loading).</summary>
public sealed class DriveHud
{
    public GameObject start_pannel = null!;
    public GameObject seatbealtpannel = null!;
    public GameObject drv_canvas = null!;
    public Label warning_text = null!;
    public Label money_text1 = null!;
    public Image fu_im = null!;
    public GameObject FUEL_PANNEL = null!;
    public GameObject pause_pannel = null!;
    public GameObject loading_pannel = null!;
    public Image fill_amount_image = null!;
    public Label peranstage_text = null!;
    public Button brake = null!, left_indictor = null!;
    public GameObject fuel_pannel = null!;
    public Image fuel_image = null!;
    public Label fuel_price = null!, fuel_price2 = null!;
    public Label passanger_count = null!;
}

/// <summary>The cards and signs shown over the drive: the road signs, rule followed and broken, the indicator hand, a hit and the hazard marker.</summary>
public sealed class DriveNotices
{
    public GameObject traffic_sign = null!, traffic_sign_turn = null!, traffic_sign_stop = null!;
    public GameObject folled_role = null!, violated_role = null!;
    public GameObject l3_hand = null!;
    public GameObject hit = null!, dangerimage = null!;
}

/// <summary>The drive's sounds: the engine start and reverse, a rule followed or broken, a checkpoint, the hits, the cash count and the finish.</summary>
public sealed class DriveSounds
{
    public AudioSource start = null!;
    public AudioSource reverse = null!;
    public AudioSource follow_rule = null!, violated_rule_sound = null!, check_point = null!;
    public AudioSource car_hit = null!, man_hit = null!;
    public AudioSource cash_sound = null!, finish_sound = null!;
}

/// <summary>The finish and the completion panel: the celebration, the panel with its title, line, stars, counts and buttons, and the flying coins.</summary>
public sealed class DriveCompletion
{
    public GameObject completepannel = null!;
    public GameObject celerbation = null!, finish_text = null!, complete_pannel = null!, coins = null!;
    public Label level_txt2 = null!, bonus_txt = null!, total_amount_text = null!;
    /// <summary>The completion panel's title and line, and its next button (hidden once the city is complete).</summary>
    public Label? complete_title, complete_subtitle;
    public Button? nextbutton, homebutton;
    /// <summary>The completion panel's stars and their reasons.</summary>
    public StarsRow? complete_stars;
}
