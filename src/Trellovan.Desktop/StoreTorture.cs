using Trellovan.Engine;

namespace Trellovan.Desktop;

/// <summary>
/// Developer check of the preferences file's atomic replace: rewrites the store as fast as it can
/// until killed. The test of killed writes starts this and kills it at random moments.
/// </summary>
static class StoreTorture
{
    public static int Run(string dir)
    {
        var host = new HeadlessHost();
        var store = new PrefsStore(dir, new World(host, null).Log);
        int n = store.GetInt("counter", 0);
        while (true)
        {
            n++;
            store.SetInt("counter", n);
            store.SetInt("copy", n);
            store.SetString("padding", new string('x', 2000 + n % 5000));
            store.Flush();
        }
    }
}
