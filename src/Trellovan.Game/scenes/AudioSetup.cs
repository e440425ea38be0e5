using System.Numerics;
using Trellovan.Engine;
using Trellovan.Game.Audio.Synth;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>The audio manager's object as the scenes hold it (two sources, the two tables), and the sound controls of a settings page.</summary>
public static class AudioSetup
{
    /// <summary>Effect ids of the effects table, 1 upwards in the synthesiser's order ("seatbelt" is 1, "click" is 11...).</summary>
    public static int Sfx(string effect)
    {
        for (int i = 0; i < SoundBank.EffectIds.Count; i++) if (SoundBank.EffectIds[i] == effect) return i + 1;
        throw new ArgumentException($"no effect '{effect}'", nameof(effect));
    }

    public static void AddAudioManager()
    {
        World.Current.RunsInBackground(GameClips.Warm());
        var go = new GameObject("audiomanger");
        var am = go.AddComponent<audiomanger>();

        var music = new GameObject("musicsource", go.transform).AddComponent<AudioSource>();
        music.loop = true;
        music.music = true;
        music.volume = setting.StoredMusicVolume;
        var sfx = new GameObject("sfxsource", go.transform).AddComponent<AudioSource>();
        am.musicsource = music;
        am.sfxsource = sfx;
        // The player's effects choice and volume hold in every scene, also one started directly.
        setting.ApplyEffects();
        World.Current.Render.Audio.effectsVolume = setting.StoredEffectsVolume;

        am.musicsounds = new sounds[GameClips.MusicTracks];
        for (int t = 1; t <= GameClips.MusicTracks; t++)
        {
            var row = am.musicsounds[t - 1] = new sounds(t, GameClips.MusicIfReady(t));
            if (row.clip == null) GameClips.WhenMusicReady(t, clip => { if (Component.IsAlive(am)) am.Supply(row, clip); });
        }

        am.sfxsounds = new sounds[SoundBank.EffectIds.Count];
        for (int i = 0; i < am.sfxsounds.Length; i++)
        {
            var id = SoundBank.EffectIds[i];
            var row = am.sfxsounds[i] = new sounds(i + 1, GameClips.EffectIfReady(id));
            if (row.clip == null) GameClips.WhenEffectReady(id, clip => { if (Component.IsAlive(am)) am.Supply(row, clip); });
        }
    }

    /// <summary>
    /// The sound controls of a settings page: music and effects volume sliders and their mute buttons, all
    /// acting on the shared player through one <see cref="uisoundcontroller"/>.
    /// </summary>
    public static uisoundcontroller AddSoundControls(GameObject parent, Vector2 offset)
    {
        var box = Panel(parent, "sound_controls", Anchor.Center, offset, new Vector2(820, 250), new Color(0, 0, 0, 0.25f), 28);
        box.catchesClicks = false;
        var ui = box.gameObject.AddComponent<uisoundcontroller>();
        ui._musicslider = Row(box.gameObject, "music", "MUSIC", 40, ui.togglemusic, ui.musicvolume);
        ui._sfxslider = Row(box.gameObject, "sfx", "SOUNDS", 140, ui.togglesfx, ui.sfxvolume);
        return ui;
    }

    static Slider Row(GameObject box, string name, string caption, float y, Action toggle, Action apply)
    {
        Label(box, name + "_caption", caption, Anchor.TopLeft, new Vector2(30, y), new Vector2(200, 70), 38, Color.White, TextAlign.Left);
        var go = new GameObject("_" + name + "slider", box.transform);
        var slider = go.AddComponent<Slider>();
        slider.anchor = Anchor.TopLeft;
        slider.offset = new Vector2(230, y + 10);
        slider.size = new Vector2(380, 50);
        // The player's own volume is the starting point, so opening the page changes nothing.
        var player = audiomanger.instance;
        var source = name == "music" ? player?.musicsource : player?.sfxsource;
        slider.value = Component.IsAlive(source) ? source!.volume : 1f;
        slider.onValueChanged += _ => apply();
        Button(box, name + "_mute_btn", "MUTE", Anchor.TopLeft, new Vector2(640, y), new Vector2(150, 70), toggle, Color.Hex("#4a5568"), 32);
        return slider;
    }
}
