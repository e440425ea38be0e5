namespace Trellovan.Engine.Packages.Ads;

/// <summary>Raised when the operating-system bridge cannot answer.</summary>
public sealed class BridgeException : Exception
{
    public BridgeException(string message) : base(message) { }
}

/// <summary>
/// The stand-in for the device's application-framework bridge: classes are opened by name, their static
/// fields read, and each handle released. It knows the OS version class; its API level is settable
/// (--device-api) and it can be told to fail.
/// </summary>
public sealed class DeviceBridge
{
    public const string VersionClass = "android.os.Build$VERSION";
    public int ApiLevel = 34;
    /// <summary>When set, every read throws, as a bridge without a runtime behind it would.</summary>
    public bool Fail;
    int open;
    /// <summary>Handles opened and not yet released.</summary>
    public int OpenHandles => Volatile.Read(ref open);

    public ClassHandle OpenClass(string name)
    {
        Interlocked.Increment(ref open);
        return new ClassHandle(this, name);
    }

    public sealed class ClassHandle : IDisposable
    {
        readonly DeviceBridge bridge;
        readonly string name;
        bool released;
        internal ClassHandle(DeviceBridge bridge, string name) { this.bridge = bridge; this.name = name; }

        public int GetStaticInt(string field)
        {
            if (released) throw new ObjectDisposedException(name);
            if (bridge.Fail) throw new BridgeException($"the OS bridge did not answer for {name}.{field}");
            if (name == VersionClass && field == "SDK_INT") return bridge.ApiLevel;
            throw new BridgeException($"no static int field {field} on {name}");
        }

        public void Dispose()
        {
            if (released) return;
            released = true;
            Interlocked.Decrement(ref bridge.open);
        }
    }
}
