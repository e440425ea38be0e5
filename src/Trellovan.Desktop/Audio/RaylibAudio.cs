using Trellovan.Engine;

namespace Trellovan.Desktop.Audio;

/// <summary>Plays the engine's audio state through Raylib when a sound device exists.</summary>
public sealed class RaylibAudio : IDisposable
{
    /// <summary>Opens the sound device; null (and one log line) when there is none.</summary>
    public static RaylibAudio? TryOpen(Log log) => null;
    /// <summary>Called once per frame after the updates: starts and stops sounds, follows volume, mute and pitch.</summary>
    public void Sync(World world) { }
    public void Dispose() { }
}
