using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>Put in a scene so the advertising controller exists as soon as that scene wakes.</summary>
public class InitializeAds : Component
{
    protected override void Awake() => _ = AdsController.Instance;
}
