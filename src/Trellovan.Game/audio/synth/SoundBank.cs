namespace Trellovan.Game.Audio.Synth;

/// <summary>
/// Every piece of music and every sound effect in the game, synthesised in code: mono PCM at
/// <see cref="SampleRate"/>, samples in -1..1, peaks near 0.8. Each call renders afresh and
/// deterministically; callers keep what they need.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    static readonly string[] Ids =
    {
        "seatbelt", "reverse", "checkpoint", "followed", "violated", "impact", "pedestrian",
        "coins", "fanfare", "horn", "click", "engine", "door", "fuel", "parkbeep", "tick", "tock", "cheer", "countryside",
    };

    public static IReadOnlyList<string> EffectIds { get; } = Array.AsReadOnly(Ids);

    /// <summary>A seamless music loop of 30-40 s; tracks 1 to 5.</summary>
    public static float[] Music(int track) => track switch
    {
        1 => CityPopTrack.Compose(),
        2 => LofiTrack.Compose(),
        3 => FunkTrack.Compose(),
        4 => ChipTrack.Compose(),
        5 => JazzTrack.Compose(),
        _ => throw new ArgumentOutOfRangeException(nameof(track), track, "Music tracks are numbered 1 to 5."),
    };

    /// <summary>One effect by id (see <see cref="EffectIds"/>); "engine", "reverse" and "countryside" loop seamlessly.</summary>
    public static float[] Effect(string id) => id switch
    {
        "seatbelt" => EngineSounds.Seatbelt(),
        "reverse" => UiSounds.Reverse(),
        "checkpoint" => UiSounds.Checkpoint(),
        "followed" => UiSounds.Followed(),
        "violated" => UiSounds.Violated(),
        "impact" => VehicleSounds.Impact(),
        "pedestrian" => PedestrianSound.Make(),
        "coins" => UiSounds.Coins(),
        "fanfare" => UiSounds.Fanfare(),
        "horn" => VehicleSounds.Horn(),
        "click" => UiSounds.Click(),
        "engine" => EngineSounds.Engine(),
        "door" => VehicleSounds.Door(),
        "fuel" => VehicleSounds.Fuel(),
        "parkbeep" => UiSounds.ParkBeep(),
        "tick" => UiSounds.IndicatorTick(on: true),
        "tock" => UiSounds.IndicatorTick(on: false),
        "cheer" => CheerSound.Make(),
        "countryside" => CountrySounds.Countryside(),
        _ => throw new ArgumentException($"Unknown sound effect id '{id}'.", nameof(id)),
    };
}
