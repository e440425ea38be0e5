using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>A self-contained music on/off button over a set of its own sources (at least three; 0..2 are used).</summary>
public class soundmanger : Component
{
    public static soundmanger? instance;

    public AudioSource[] sounds = Array.Empty<AudioSource>();
    int coount_music;
    public Button? sound_music_btn;

    protected override void Awake()
    {
        instance = this;
        sound_sfx_btn_m();
    }

    public void sound_sfx()
    {
        // The counter follows what is stored, so every press flips it.
        coount_music = Preferences.GetInt(PrefKeys.Music) == 1 ? 1 : 0;
        int was = coount_music++;
        if (was == 0) Preferences.SetInt(PrefKeys.Music, 1);
        else if (was == 1)
        {
            Preferences.SetInt(PrefKeys.Music, 2);
            if (sounds.Length > 2 && sounds[2] != null) sounds[2].Stop();
            coount_music = 0;
        }
        sound_sfx_btn_m();
    }

    public void sound_sfx_btn_m()
    {
        int m = Preferences.GetInt(PrefKeys.Music);
        if (m == 1)
        {
            foreach (var s in sounds) if (s != null) s.enabled = false;
            int on = Preferences.GetInt(PrefKeys.Sound);
            if (on >= 0 && on < sounds.Length && sounds[on] != null) sounds[on].enabled = true;
            Child(0, true); Child(1, false);
        }
        if (m == 2)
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
