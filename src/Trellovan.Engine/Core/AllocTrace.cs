namespace Trellovan.Engine;

/// <summary>
/// Finds what makes garbage: the bytes the main thread allocates in each component hook, routine step,
/// contact callback and phase of the frame, each counted without what the sections inside it made. Off
/// unless the benchmark asks for it (<c>--bench --alloc-trace</c>); when on, every frame that allocated
/// writes one line naming its sections. The trace itself makes nothing until it writes.
/// </summary>
public sealed class AllocTrace
{
    struct Entry { public object? Who; public object? Detail; public string What; public long Bytes; }

    readonly Entry[] entries = new Entry[512];
    readonly long[] starts = new long[64], inner = new long[64];
    readonly TextWriter output;
    int count, dropped, depth, collections;
    long frameStart, frameInner;

    public AllocTrace(TextWriter output) { this.output = output; }

    /// <summary>Frames before this one are the start-up's and are not written.</summary>
    public int FirstFrame = 60;

    public void BeginFrame()
    {
        count = dropped = depth = 0;
        frameInner = 0;
        collections = GC.CollectionCount(0);
        frameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Enter()
    {
        if (depth < starts.Length) { starts[depth] = GC.GetAllocatedBytesForCurrentThread(); inner[depth] = 0; }
        depth++;
    }

    /// <summary>Closes the section opened by the matching <see cref="Enter"/>; who and detail name it when written.</summary>
    public void Leave(string what, object? who = null, object? detail = null)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (depth == 0) return;
        depth--;
        if (depth >= starts.Length) return;
        long total = now - starts[depth];
        if (depth > 0) inner[depth - 1] += total; else frameInner += total;
        long own = total - inner[depth];
        if (own <= 0) return;
        if (count < entries.Length) entries[count++] = new Entry { Who = who, Detail = detail, What = what, Bytes = own };
        else dropped++;
    }

    /// <summary>Writes the frame's line if it allocated; call after everything the frame does.</summary>
    public void EndFrame(int frame)
    {
        long total = GC.GetAllocatedBytesForCurrentThread() - frameStart;
        if (total <= 0 || frame < FirstFrame) return;
        var line = new System.Text.StringBuilder();
        line.Append("alloc frame ").Append(frame).Append(": ").Append(total).Append(" B");
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            line.Append(" | ").Append(e.What);
            if (e.Who != null) line.Append(' ').Append(Name(e.Who));
            if (e.Detail != null) line.Append(' ').Append(Name(e.Detail));
            line.Append(' ').Append(e.Bytes);
        }
        if (dropped > 0) line.Append(" | and ").Append(dropped).Append(" more");
        long outside = total - frameInner;
        if (outside > 0) line.Append(" | outside any section ").Append(outside);
        // A collection in the frame (another thread's garbage can start one) is worth knowing beside the figures.
        if (GC.CollectionCount(0) != collections) line.Append(" | a collection ran");
        output.WriteLine(line.ToString());
    }

    static string Name(object o) => o switch
    {
        string s => s,
        Component c => c.ToString(),
        Delegate d => d.Method.DeclaringType?.Name + "." + d.Method.Name,
        _ => o.GetType().FullName ?? o.GetType().Name,
    };
}
