using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The game's one music and effects player. The first copy survives every scene load, so the menu's
/// music plays on into the city; copies brought in by later loads remove themselves.
/// </summary>
public sealed class audiomanger : Component
{
    static readonly PerWorld<audiomanger?> published = new();
    public static audiomanger? instance { get => published.Value; set => published.Value = value; }

    public sounds[] musicsounds = Array.Empty<sounds>();
    public sounds[] sfxsounds = Array.Empty<sounds>();
    public AudioSource musicsource = null!;
    public AudioSource sfxsource = null!;

    // Music is synthesised in the background; a track asked for before its clip exists starts when it arrives.
    int awaitedTrack = -1;
    bool playAwaited;

    protected override void Awake()
    {
        if (IsAlive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        KeepAcrossLoads(gameObject);
    }

    public void playmusic(int id)
    {
        var row = Lookup(musicsounds, id);
        if (row == null) return;
        musicsource.Stop();
        musicsource.clip = row.clip;
        if (row.clip == null) { awaitedTrack = id; playAwaited = true; return; }
        awaitedTrack = -1;
        musicsource.Play();
    }

    public void stopmusic(int id)
    {
        var row = Lookup(musicsounds, id);
        if (row == null) return;
        musicsource.Stop();
        musicsource.clip = row.clip;
        awaitedTrack = row.clip == null ? id : -1;
        playAwaited = false;
    }

    public void playsfx(int id)
    {
        var row = Lookup(sfxsounds, id);
        if (row == null) return;
        sfxsource.PlayOneShot(row.clip);
    }

    public void togglemusic() => musicsource.mute = !musicsource.mute;
    public void Musicunmute() => musicsource.mute = false;
    public void togglesfx() => sfxsource.mute = !sfxsource.mute;
    public void musicvolume(float volume) => musicsource.volume = volume;
    public void sfxvolume(float volume) => sfxsource.volume = volume;

    /// <summary>The first row with this id; a missing id is only a log line.</summary>
    static sounds? Lookup(sounds[] table, int id)
    {
        var row = First(table, id);
        if (row == null) Platform.Log("sound not found");
        return row;
    }

    static sounds? First(sounds[] table, int id)
    {
        foreach (var row in table)
            if (row != null && row.id == id) return row;
        return null;
    }

    /// <summary>Hands a clip made in the background to its row; an awaited track then takes its turn on the music source.</summary>
    public void Supply(sounds row, AudioClip clip)
    {
        row.clip ??= clip;
        if (awaitedTrack < 0 || row.id != awaitedTrack || First(musicsounds, awaitedTrack) != row) return;
        musicsource.clip = row.clip;
        awaitedTrack = -1;
        if (playAwaited) musicsource.Play();
    }
}
