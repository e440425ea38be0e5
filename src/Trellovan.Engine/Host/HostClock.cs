namespace Trellovan.Engine;

/// <summary>The wall clock as the platform's time source: it reads the host's UTC time, so a scripted host moves it in tests.</summary>
public sealed class HostClock : TimeProvider
{
    readonly IHost host;
    public HostClock(IHost host) { this.host = host; }
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(host.UtcNow, DateTimeKind.Utc));
}
