using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// The settings panel: effects and music on/off, the steering method, and the desktop's own additions
/// (music and effects volume, full screen). Each button shows its state by which child is visible.
/// </summary>
public class setting : Component
{
    static readonly PerWorld<setting?> published = new();
    public static setting? instance { get => published.Value; set => published.Value = value; }

    int sfxPresses = 1;
    public Button? sound_sfx_btn;
    public Button? sound_music_btn;
    int musicPresses = 1;
    public Button? steeribg_btn;
    public Button? arrow_btn;
    public AudioSource? sfx;

    public Slider? music_volume_slider, sfx_volume_slider;
    /// <summary>The on-screen controls' choice (automatic, always, never) and the small map's (north up, heading up); child 0 marks the chosen one.</summary>
    public Button?[] onscreen_btns = Array.Empty<Button?>(), map_btns = Array.Empty<Button?>();
    public Button? fullscreen_btn;

    /// <summary>Stored volumes, in percent.</summary>
    public const string MusicVolumeKey = "musicvolume", SfxVolumeKey = "sfxvolume";
    public const int DefaultMusicVolume = 55, DefaultSfxVolume = 100;

    protected override void Awake()
    {
        instance = this;
        sound_sfx_btn_m();
        controller_btn();
        sound_sfx_btn_music();
        ApplyVolumes();
        if (music_volume_slider != null)
        {
            music_volume_slider.value = Volume(MusicVolumeKey, DefaultMusicVolume);
            music_volume_slider.onValueChanged += v => SetVolume(MusicVolumeKey, v);
        }
        if (sfx_volume_slider != null)
        {
            sfx_volume_slider.value = Volume(SfxVolumeKey, DefaultSfxVolume);
            sfx_volume_slider.onValueChanged += v => SetVolume(SfxVolumeKey, v);
        }
        fullscreen_look();
        choices_look();
    }

    // ---------- effects ----------

    public void sound_sfx()
    {
        // The counter follows what is stored, so every press flips the stored value.
        sfxPresses = Preferences.GetInt(PrefKeys.Sfx) == PrefKeys.Off ? 0 : 1;
        int was = sfxPresses++;
        if (was == 0) Preferences.SetInt(PrefKeys.Sfx, PrefKeys.On);
        else if (was == 1) { Preferences.SetInt(PrefKeys.Sfx, PrefKeys.Off); sfxPresses = 0; }
        sound_sfx_btn_m();
    }

    public void sound_sfx_btn_m()
    {
        int v = Preferences.GetInt(PrefKeys.Sfx);
        if (v == PrefKeys.On) { if (sfx != null) sfx.enabled = true; Child(sound_sfx_btn, 1, false); Child(sound_sfx_btn, 0, true); }
        if (v == PrefKeys.Off) { if (sfx != null) sfx.enabled = false; Child(sound_sfx_btn, 0, false); Child(sound_sfx_btn, 1, true); }
        ApplyEffects();
    }

    /// <summary>Effects off silences every effect of the game (menu clicks, the driving scene's sounds, the engine), not only this panel's.</summary>
    public static void ApplyEffects()
    {
        int v = Preferences.GetInt(PrefKeys.Sfx);
        if (v == PrefKeys.On || v == PrefKeys.Off) World.Current.Render.Audio.effectsOn = v == PrefKeys.On;
    }

    // ---------- music ----------

    public void sound_music()
    {
        musicPresses = Preferences.GetInt(PrefKeys.Sound) == PrefKeys.Off ? 0 : 1;
        int was = musicPresses++;
        if (was == 0) Preferences.SetInt(PrefKeys.Sound, PrefKeys.On);
        else if (was == 1) { Preferences.SetInt(PrefKeys.Sound, PrefKeys.Off); musicPresses = 0; }
        sound_sfx_btn_music();
        // The street's switch picks its source by "sound": the murmur under the music, the whole street without it.
        if (IsAlive(soundmanger.instance)) soundmanger.instance!.sound_sfx_btn_m();
    }

    public void sound_sfx_btn_music()
    {
        var am = audiomanger.instance;
        int v = Preferences.GetInt(PrefKeys.Sound), track = Preferences.GetInt(PrefKeys.Music);
        if (v == PrefKeys.On) { if (IsAlive(am)) am!.playmusic(track); Child(sound_music_btn, 1, false); Child(sound_music_btn, 0, true); }
        if (v == PrefKeys.Off) { if (IsAlive(am)) am!.stopmusic(track); Child(sound_music_btn, 0, false); Child(sound_music_btn, 1, true); }
    }

    // ---------- steering ----------

    public void controllersetteing(int num)
    {
        if (num == 1) { Preferences.SetInt(PrefKeys.ChangeSteering, 1); MobileController.type = MobileController.SteeringWheel; }
        else if (num == 2) { Preferences.SetInt(PrefKeys.ChangeSteering, 2); MobileController.type = MobileController.TouchButtons; }
        controller_btn();
    }

    public void controller_btn()
    {
        int v = Preferences.GetInt(PrefKeys.ChangeSteering);
        if (v == 1) { Child(steeribg_btn, 0, true); Child(arrow_btn, 0, false); }
        else if (v == 2) { Child(steeribg_btn, 0, false); Child(arrow_btn, 0, true); }
    }

    // ---------- the driving view: on-screen controls and the small map ----------

    public void onscreen_choice(int v)
    {
        Preferences.SetInt(PrefKeys.OnScreenControls, v);
        choices_look();
    }

    public void map_choice(int v)
    {
        Preferences.SetInt(PrefKeys.MapHeading, v);
        choices_look();
    }

    void choices_look()
    {
        int on = Preferences.GetInt(PrefKeys.OnScreenControls, 1), map = Preferences.GetInt(PrefKeys.MapHeading, 1);
        for (int i = 0; i < onscreen_btns.Length; i++) Child(onscreen_btns[i], 0, on == i + 1 || i == 0 && on is < 1 or > 3);
        for (int i = 0; i < map_btns.Length; i++) Child(map_btns[i], 0, map == i + 1 || i == 0 && map != 2);
    }

    // ---------- volumes and full screen ----------

    public static float StoredMusicVolume => Volume(MusicVolumeKey, DefaultMusicVolume);
    public static float StoredEffectsVolume => Volume(SfxVolumeKey, DefaultSfxVolume);

    static float Volume(string key, int fallback) => Math.Clamp(Preferences.GetInt(key, fallback), 0, 100) / 100f;

    void SetVolume(string key, float v)
    {
        Preferences.SetInt(key, (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 100f));
        ApplyVolumes();
    }

    /// <summary>Gives the audio manager the stored volumes (music on its music source, effects for every effect).</summary>
    public static void ApplyVolumes()
    {
        var am = audiomanger.instance;
        if (IsAlive(am)) am!.musicvolume(Volume(MusicVolumeKey, DefaultMusicVolume));
        World.Current.Render.Audio.effectsVolume = Volume(SfxVolumeKey, DefaultSfxVolume);
    }

    public void fullscreen()
    {
        Platform.ToggleFullscreen();
        fullscreen_look();
    }

    void fullscreen_look()
    {
        bool on = Platform.IsFullscreen;
        Child(fullscreen_btn, 0, on);
        Child(fullscreen_btn, 1, !on);
    }

    static void Child(Button? b, int i, bool on)
    {
        if (b != null && b.transform.childCount > i) b.GetChild(i).gameObject.SetActive(on);
    }
}
