namespace Trellovan.Engine;

/// <summary>The platform log: plain lines, no levels.</summary>
public sealed class Log
{
    readonly IHost host;
    internal Log(IHost host) { this.host = host; }
    public void Write(string line)
    {
        try { host.WriteLog(line); } catch { /* the log never takes the game down */ }
    }
}
