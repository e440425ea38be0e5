using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// A self-contained on/off button over a set of its own sources (at least three; 0..2 are used): in the
/// menu, the street's sounds. Its on/off flag has a key of its own, <see cref="FlagKey"/>: "music" holds
/// the music track id the rest of the game reads, and a press must never change the track.
/// </summary>
public class soundmanger : Component
{
    /// <summary>1 on, 2 off; absent counts as on.</summary>
    public const string FlagKey = "streetsounds";

    static readonly PerWorld<soundmanger?> published = new();
    public static soundmanger? instance { get => published.Value; set => published.Value = value; }

    public AudioSource?[] sounds = Array.Empty<AudioSource?>();
    int musicPresses;
    public Button? sound_music_btn;

    protected override void Awake()
    {
        instance = this;
        sound_sfx_btn_m();
    }

    static int Flag => Preferences.GetInt(FlagKey, PrefKeys.On);

    public void sound_sfx()
    {
        // The counter follows what is stored, so every press flips it.
        musicPresses = Flag == PrefKeys.On ? 1 : 0;
        int was = musicPresses++;
        if (was == 0) Preferences.SetInt(FlagKey, PrefKeys.On);
        else if (was == 1)
        {
            Preferences.SetInt(FlagKey, PrefKeys.Off);
            sounds.ElementAtOrDefault(2)?.Stop();
            musicPresses = 0;
        }
        sound_sfx_btn_m();
    }

    /// <summary>On: only the source at the index "sound" names plays (1 with the music on, 2 with it off); off: none.</summary>
    public void sound_sfx_btn_m()
    {
        int m = Flag;
        if (m == PrefKeys.On)
        {
            foreach (var s in sounds) if (s != null) s.enabled = false;
            int on = Preferences.GetInt(PrefKeys.Sound);
            if (on >= 0 && on < sounds.Length && sounds[on] is { } chosen) chosen.enabled = true;
            Child(0, true); Child(1, false);
        }
        if (m == PrefKeys.Off)
        {
            foreach (var s in sounds) if (s != null) s.enabled = false;
            Child(1, true); Child(0, false);
        }
    }

    void Child(int i, bool on)
    {
        if (sound_music_btn != null && sound_music_btn.transform.childCount > i) sound_music_btn.GetChild(i).gameObject.SetActive(on);
    }
}
