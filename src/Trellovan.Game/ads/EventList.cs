using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// A list of listeners bound by a scene or a template and invoked without arguments.
/// One failing listener costs only itself: the others still run.
/// </summary>
public sealed class EventList
{
    readonly List<Action> listeners = new();

    public EventList() { }
    public EventList(params Action[] bound) { listeners.AddRange(bound); }

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public int Count => listeners.Count;

    public void Invoke()
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { World.Current.Log.Error($"error in an event listener: {e.GetType().Name}: {e.Message}", e); }
        }
    }
}
