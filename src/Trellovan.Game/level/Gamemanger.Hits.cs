using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

public sealed partial class Gamemanger
{
    /// <summary>Leaves a hazard marker 2 units above a struck barrier's origin, for the rest of the scene.</summary>
    public void danger(Vector3 hitpoint)
    {
        if (notices.dangerimage == null) return;
        var template = World.Current.Templates.Get(notices.dangerimage.name);
        if (template == null)
        {
            Platform.Log($"no template {notices.dangerimage.name} for the hazard marker");
            return;
        }
        // The copy is the marker; the scene's own object only names the template and stays where it is, hidden.
        var marker = World.Current.Instantiate(template, new Vector3(hitpoint.X, hitpoint.Y + 2f, hitpoint.Z), Quaternion.Identity);
        marker.SetActive(true);
    }
}
