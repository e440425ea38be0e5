using Raylib_cs;
using Trellovan.Engine;

namespace Trellovan.Desktop.Audio;

/// <summary>
/// What one AudioSource is playing as its main clip: an alias of the clip's Sound, or a music stream
/// when the source loops. It follows the source's volume, mute, pitch and loop every frame.
/// </summary>
sealed class Voice : IDisposable
{
    public readonly AudioSource source;
    ClipSound? clip;
    Sound alias;
    bool hasAlias;
    Music music;
    bool hasMusic;
    bool streaming, playing;
    float volume = -1, pitch = -1;

    public Voice(AudioSource source) { this.source = source; }

    public void Play(ClipSound c)
    {
        if (clip != c) { Release(); clip = c; }
        StopSound();
        if (!c.valid) return;
        streaming = source.loop;
        volume = pitch = -1;
        if (streaming)
        {
            if (!hasMusic) { music = c.OpenLoop(); hasMusic = Raylib.IsMusicValid(music); }
            if (!hasMusic) { streaming = false; }
            else { music.Looping = true; Raylib.PlayMusicStream(music); }
        }
        if (!streaming)
        {
            if (!c.HasSound()) return;
            if (!hasAlias) { alias = Raylib.LoadSoundAlias(c.Sound); hasAlias = true; }
            Raylib.PlaySound(alias);
        }
        playing = true;
        Follow();
    }

    public void Stop() { StopSound(); playing = false; }

    void StopSound()
    {
        if (hasMusic) Raylib.StopMusicStream(music);
        if (hasAlias) Raylib.StopSound(alias);
    }

    /// <summary>False once the voice has nothing more to play.</summary>
    public bool Follow()
    {
        if (!playing) return false;
        if (!GameObject.IsAlive(source) || !source.isActiveAndEnabled) { Stop(); return false; }
        float v = source.outputVolume;
        float p = Math.Clamp(source.pitch, 0.05f, 4f);
        if (streaming)
        {
            if (v != volume) Raylib.SetMusicVolume(music, v);
            if (p != pitch) Raylib.SetMusicPitch(music, p);
            music.Looping = source.loop;
            Raylib.UpdateMusicStream(music);
            if (!Raylib.IsMusicStreamPlaying(music)) playing = false;
        }
        else
        {
            if (v != volume) Raylib.SetSoundVolume(alias, v);
            if (p != pitch) Raylib.SetSoundPitch(alias, p);
            if (!Raylib.IsSoundPlaying(alias))
            {
                // Looping turned on after the play started: restart at the end.
                if (source.loop) Raylib.PlaySound(alias); else playing = false;
            }
        }
        volume = v; pitch = p;
        return playing;
    }

    void Release()
    {
        StopSound();
        if (hasMusic) { Raylib.UnloadMusicStream(music); hasMusic = false; }
        if (hasAlias) { Raylib.UnloadSoundAlias(alias); hasAlias = false; }
        playing = false;
    }

    public void Dispose() => Release();
}
