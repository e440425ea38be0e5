namespace Trellovan.Engine;

/// <summary>
/// Copies of lists for walks whose callbacks may change the list walked (a component that adds a child in
/// OnEnable, a handler that destroys its object). The copies are reused, so a walk allocates nothing once
/// the pool has the depth it needs.
/// </summary>
internal sealed class Snapshots<T>
{
    readonly Stack<List<T>> free = new();

    public List<T> Take(List<T> source)
    {
        var copy = free.Count > 0 ? free.Pop() : new List<T>(Math.Max(4, source.Count));
        copy.AddRange(source);
        return copy;
    }

    public void Give(List<T> copy)
    {
        copy.Clear();
        free.Push(copy);
    }
}
