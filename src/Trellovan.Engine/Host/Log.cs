namespace Trellovan.Engine;

/// <summary>The platform log: plain lines, no levels. A fault the game survives is also raised as an error.</summary>
public sealed class Log
{
    readonly IHost host;
    internal Log(IHost host) { this.host = host; }

    public void Write(string line)
    {
        try { host.WriteLog(line); } catch { /* the log never takes the game down */ }
    }

    /// <summary>
    /// A fault caught so the game can go on (a failing callback, routine, listener or job): one log line,
    /// and the line with its exception to whoever watches (the test harness fails the test on it).
    /// </summary>
    public void Error(string line, Exception? fault = null)
    {
        Write(line);
        try { Errored?.Invoke(line, fault); } catch { /* a watcher never takes the game down */ }
    }

    /// <summary>Raised for each <see cref="Error"/>, on the thread that logged it.</summary>
    public event Action<string, Exception?>? Errored;
}
