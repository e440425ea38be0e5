namespace Trellovan.Engine;

/// <summary>
/// A static that belongs to one boot: each world keeps its own value, so two runs side by side (tests in
/// parallel) or one after the other (a restart) never see each other's. Where no world runs it reads as its
/// first value. A published component or object that has been destroyed is let go when the next scene is up,
/// so it does not keep its scene in memory.
/// </summary>
public sealed class PerWorld<T>
{
    readonly int index = World.NewSlot();
    readonly T initial;

    public PerWorld(T initial = default!) { this.initial = initial; }

    public T Value
    {
        get => World.Ambient is { } w && w.Slot(index) is T v ? v : initial;
        set => World.Current.SetSlot(index, value);
    }
}

public sealed partial class World
{
    static int slotsMade;
    object?[] slots = new object?[32];
    readonly object slotGate = new();

    /// <summary>A place in every world's table for one <see cref="PerWorld{T}"/>.</summary>
    internal static int NewSlot() => Interlocked.Increment(ref slotsMade) - 1;

    internal object? Slot(int index)
    {
        var a = Volatile.Read(ref slots);
        return index < a.Length ? a[index] : null;
    }

    internal void SetSlot(int index, object? value)
    {
        lock (slotGate)
        {
            if (index >= slots.Length)
            {
                var grown = new object?[Math.Max(index + 1, slots.Length * 2)];
                slots.CopyTo(grown, 0);
                Volatile.Write(ref slots, grown);
            }
            slots[index] = value;
        }
    }

    void ForgetDestroyedSlots()
    {
        lock (slotGate)
            for (int i = 0; i < slots.Length; i++)
                if ((slots[i] is Component c && !Component.IsAlive(c)) || (slots[i] is GameObject g && !GameObject.IsAlive(g))) slots[i] = null;
    }
}
