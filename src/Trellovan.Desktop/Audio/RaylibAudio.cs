/*
 * Turns the engine's queued audio commands into Raylib playback. Each Sync runs the pending
 * commands in order, then lets every Voice follow its source, then updates or retires the
 * one-shots. Voices and shots share one ClipSound per AudioClip, cached until Dispose. Instances
 * come only from TryOpen, so the device is open whenever Sync runs before Dispose.
 */
using Raylib_cs;
using Trellovan.Engine;

namespace Trellovan.Desktop.Audio;

/// <summary>Plays the engine's audio state through Raylib when a sound device exists.</summary>
public sealed class RaylibAudio : IDisposable
{
    readonly Dictionary<AudioClip, ClipSound> clips = new();
    /// <summary>
    /// At most one per AudioSource, found by linear search; a new Play on the same source reuses
    /// it.
    /// </summary>
    readonly List<Voice> voices = new();
    /// <summary>
    /// A struct, so a change to a copy has to be written back to the list.
    /// </summary>
    struct Shot { public ClipSound clip; public int slot; public AudioSource source; public float volume; public bool muted; }
    readonly List<Shot> shots = new();

    RaylibAudio() { }

    /// <summary>Opens the sound device; null (and one log line) when there is none.</summary>
    public static RaylibAudio? TryOpen(Log log)
    {
        try
        {
            AlsaQuiet.While(Raylib.InitAudioDevice);
            // A missing device shows up here as not ready, while a missing library throws and is
            // caught below.
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
            log.Write("no sound device is available; the game runs silent");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write("the sound library could not be loaded; the game runs silent: " + e.Message);
        }
        return null;
    }

    /// <summary>Called once per frame after the updates: starts and stops sounds, follows volume, mute and pitch.</summary>
    public void Sync(World world)
    {
        var pending = world.Render.Audio.Pending;
        for (int i = 0; i < pending.Count; i++)
        {
            var cmd = pending[i];
            switch (cmd.kind)
            {
                case AudioCommandKind.Play:
                    if (cmd.clip != null) VoiceOf(cmd.source, create: true)!.Play(Clip(cmd.clip));
                    break;
                case AudioCommandKind.OneShot:
                    if (cmd.clip != null) StartShot(cmd.source, Clip(cmd.clip), cmd.volume);
                    break;
                case AudioCommandKind.Stop:
                    // A source that never played has no voice, and stopping it should not create
                    // one.
                    VoiceOf(cmd.source, create: false)?.Stop();
                    break;
            }
        }
        // Going backwards makes the swap removal work: the voice moved into slot i has already
        // been visited.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            // Follow runs first because it also updates the voice. A silent voice stays while its
            // source lives, ready for the next Play.
            if (v.Follow() || GameObject.IsAlive(v.source)) continue;
            // The source is gone for good: free its voice.
            v.Dispose();
            voices[i] = voices[^1];
            voices.RemoveAt(voices.Count - 1);
        }
        FollowShots();
    }

    ClipSound Clip(AudioClip c)
    {
        if (!clips.TryGetValue(c, out var s)) clips[c] = s = new ClipSound(c);
        return s;
    }

    Voice? VoiceOf(AudioSource source, bool create)
    {
        for (int i = 0; i < voices.Count; i++) if (voices[i].source == source) return voices[i];
        if (!create) return null;
        var v = new Voice(source);
        voices.Add(v);
        return v;
    }

    void StartShot(AudioSource source, ClipSound clip, float volume)
    {
        if (!clip.HasSound()) return;
        int slot = clip.TakeShot();
        // A slot taken over from a still listed shot belongs to the new one now.
        for (int i = shots.Count - 1; i >= 0; i--)
            if (shots[i].clip == clip && shots[i].slot == slot) { shots[i] = shots[^1]; shots.RemoveAt(shots.Count - 1); }
        var s = clip.Shot(slot);
        // A slot taken over may still be sounding, so it is stopped before it gets new settings.
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, source.mute ? 0 : volume);
        // Pitch is set only at the start of a shot; a source pitch of 0 plays at 0.05.
        Raylib.SetSoundPitch(s, Math.Clamp(source.pitch, 0.05f, 4f));
        Raylib.PlaySound(s);
        shots.Add(new Shot { clip = clip, slot = slot, source = source, volume = volume, muted = source.mute });
    }

    void FollowShots()
    {
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var sh = shots[i];
            var s = sh.clip.Shot(sh.slot);
            bool live = GameObject.IsAlive(sh.source) && sh.source.isActiveAndEnabled;
            if (live && Raylib.IsSoundPlaying(s))
            {
                if (sh.muted != sh.source.mute) { sh.muted = sh.source.mute; Raylib.SetSoundVolume(s, sh.muted ? 0 : sh.volume); shots[i] = sh; }
                continue;
            }
            // Reached when the sound has ended or its source is dead or disabled; releasing the
            // slot lets TakeShot hand it out again.
            Raylib.StopSound(s);
            sh.clip.Release(sh.slot);
            shots[i] = shots[^1];
            shots.RemoveAt(shots.Count - 1);
        }
    }

    public void Dispose()
    {
        // Voices go before clips because their aliases share the clips' samples, and the device
        // closes last.
        foreach (var v in voices) v.Dispose();
        voices.Clear();
        shots.Clear();
        foreach (var c in clips.Values) c.Dispose();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
