using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>One row of a sound table: the id callers ask for and the clip it plays.</summary>
public sealed class sounds
{
    public int id;
    public AudioClip? clip;

    public sounds() { }
    public sounds(int id, AudioClip? clip) { this.id = id; this.clip = clip; }

    public override string ToString() => $"{id}: {clip?.name ?? "(not ready)"}";
}
