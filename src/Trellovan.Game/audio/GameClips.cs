using System.Diagnostics;
using Trellovan.Engine;
using Trellovan.Game.Audio.Synth;

namespace Trellovan.Game;

/// <summary>
/// The synthesised sounds as engine clips, made once per process. Effects are small and made on first
/// use (or ahead, in the background); the five music loops take a few hundred milliseconds and are always
/// made in the background, then handed to the frame through the world's main-thread queue.
/// Everything is made one clip after another on one worker: a loop being written holds tens of MiB of
/// buses and notes, and five at once made the start's memory peak. The effects come first (a click must
/// not wait); the music waits until the booting world has drawn its first frames, so that its working
/// memory and its processor time do not land on top of the first scene's build; then the player's chosen
/// track comes first, the others after it.
/// </summary>
public static class GameClips
{
    public const int MusicTracks = 5;

    static readonly object gate = new();
    static readonly Dictionary<string, Lazy<AudioClip>> effects = new();
    static readonly TaskCompletionSource<AudioClip>?[] music = new TaskCompletionSource<AudioClip>?[MusicTracks + 1];
    static Task? everything;
    static readonly TaskCompletionSource musicMayStart = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>Frames the booting world draws before the music is written.</summary>
    const int MusicAfterFrames = 3;

    /// <summary>Wall time from the first warm-up to the last clip, for the benchmark line and the log.</summary>
    public static TimeSpan SynthesisTime { get; private set; }

    /// <summary>Starts making every clip in the background; cheap to call again.</summary>
    public static Task Warm()
    {
        lock (gate)
        {
            var world = World.HasCurrent && !World.Current.Disposed ? World.Current : null;
            if (world == null) musicMayStart.TrySetResult();
            else if (!musicMayStart.Task.IsCompleted) OpenAfterFrames(world);
            if (everything != null) return everything;
            var clock = Stopwatch.StartNew();
            int first = world != null ? Preferences.GetInt(PrefKeys.Music, 1) : 1;
            if (first < 1 || first > MusicTracks) first = 1;
            everything = Task.Run(async () =>
            {
                foreach (var id in SoundBank.EffectIds)
                {
                    try { Effect(id); }
                    catch (Exception) { } // the effect's own Lazy keeps the fault for whoever asks for it
                }
                await musicMayStart.Task.ConfigureAwait(false);
                Compose(first);
                for (int t = 1; t <= MusicTracks; t++) if (t != first) Compose(t);
                SynthesisTime = clock.Elapsed;
                if (world != null && !world.Disposed) world.Post(() => world.Log.Write($"sounds made in {SynthesisTime.TotalMilliseconds:F0} ms"));
            });
            return everything;
        }
    }

    /// <summary>Opens the way for the music once the world has drawn a few frames (or is gone).</summary>
    static void OpenAfterFrames(World world) => world.Post(() =>
    {
        if (world.Disposed || world.Time.frameCount >= MusicAfterFrames) musicMayStart.TrySetResult();
        else OpenAfterFrames(world);
    });

    static void Compose(int track)
    {
        var done = Track(track);
        try { done.TrySetResult(new AudioClip("music" + track, SoundBank.Music(track), SoundBank.SampleRate)); }
        catch (Exception e) { done.TrySetException(e); }
    }

    /// <summary>An effect by its synthesiser id ("click", "violated"...); made now if the background has not got to it.</summary>
    public static AudioClip Effect(string id)
    {
        Lazy<AudioClip> lazy;
        lock (gate)
        {
            if (!effects.TryGetValue(id, out lazy!))
                effects[id] = lazy = new Lazy<AudioClip>(() => new AudioClip(id, SoundBank.Effect(id), SoundBank.SampleRate), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return lazy.Value;
    }

    /// <summary>The music loop if it is already made, else null.</summary>
    public static AudioClip? MusicIfReady(int track)
    {
        var t = MusicTask(track);
        return t.IsCompletedSuccessfully ? t.Result : null;
    }

    public static AudioClip? EffectIfReady(string id)
    {
        lock (gate) return effects.TryGetValue(id, out var lazy) && lazy.IsValueCreated ? lazy.Value : null;
    }

    /// <summary>Calls back on the main thread of the running world once the track exists (at once if it does).</summary>
    public static void WhenMusicReady(int track, Action<AudioClip> then) => WhenReady(MusicTask(track), "music" + track, then);

    public static void WhenEffectReady(string id, Action<AudioClip> then)
    {
        var ready = EffectIfReady(id);
        if (ready != null) { then(ready); return; }
        WhenReady(Task.Run(() => Effect(id)), id, then);
    }

    static void WhenReady(Task<AudioClip> task, string name, Action<AudioClip> then)
    {
        if (task.IsCompletedSuccessfully) { then(task.Result); return; }
        var world = World.Current;
        task.ContinueWith(done =>
        {
            if (world.Disposed) return;
            if (done.IsCompletedSuccessfully) world.Post(() => then(done.Result));
            else world.Post(() => world.Log.Error($"sound {name} could not be made: {done.Exception?.GetBaseException().Message}", done.Exception?.GetBaseException()));
        }, TaskScheduler.Default);
    }

    /// <summary>Blocks until every clip is made (tests and the benchmark).</summary>
    public static void WaitAll()
    {
        var all = Warm();
        musicMayStart.TrySetResult();
        all.Wait();
    }

    static Task<AudioClip> MusicTask(int track)
    {
        var task = Track(track).Task;
        Warm();
        return task;
    }

    static TaskCompletionSource<AudioClip> Track(int track)
    {
        if (track < 1 || track > MusicTracks) throw new ArgumentOutOfRangeException(nameof(track), track, "music tracks are 1 to 5");
        lock (gate)
            return music[track] ??= new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
