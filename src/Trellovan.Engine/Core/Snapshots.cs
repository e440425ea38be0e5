namespace Trellovan.Engine;

/// <summary>
/// Copies of lists for walks whose callbacks may change the list walked (a component that adds a child in
/// OnEnable, a handler that destroys its object). The copies are reused, so a walk allocates nothing once
/// the pool has the depth it needs.
/// </summary>
internal sealed class Snapshots<T>
{
    readonly Stack<List<T>> free;

    /// <summary>Made with copies for walks this deep and lists this long, so the first deep walk of a level makes nothing either.</summary>
    public Snapshots(int depth = 0, int length = 4)
    {
        free = new Stack<List<T>>(Math.Max(depth, 4));
        for (int i = 0; i < depth; i++) free.Push(new List<T>(length));
    }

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
