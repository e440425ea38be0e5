namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>
/// The vehicle package's view of the running scenes: which player vehicle is active and which chase camera
/// follows it. One per boot; vehicles and cameras sign in when enabled and out when disabled.
/// </summary>
public sealed class VehicleSceneManager
{
    public static VehicleSceneManager Instance => World.Current.Service<VehicleSceneManager>();

    readonly List<BusController> players = new();
    readonly List<ChaseCamera> cameras = new();

    /// <summary>The player vehicle enabled most recently, or null when none is active.</summary>
    public BusController? activePlayerVehicle
    {
        get
        {
            for (int i = players.Count - 1; i >= 0; i--)
            {
                var p = players[i];
                if (Component.IsAlive(p) && p.isActiveAndEnabled) return p;
            }
            return null;
        }
    }

    public bool HasActivePlayerVehicle => activePlayerVehicle != null;

    public ChaseCamera? chaseCamera
    {
        get
        {
            for (int i = cameras.Count - 1; i >= 0; i--)
                if (Component.IsAlive(cameras[i]) && cameras[i].isActiveAndEnabled) return cameras[i];
            return null;
        }
    }

    internal void SignIn(BusController c) { if (!players.Contains(c)) players.Add(c); }
    internal void SignOut(BusController c) => players.Remove(c);
    internal void SignIn(ChaseCamera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void SignOut(ChaseCamera c) => cameras.Remove(c);
}
