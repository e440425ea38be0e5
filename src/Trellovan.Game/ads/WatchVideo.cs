using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>A button that offers a video for a reward: pressing it runs the controller's rewarded flow with this reward.</summary>
public class WatchVideo : Component
{
    public Button? WatchVideoButton;
    public EventList? RewadFunction = new();

    protected override void Start()
    {
        if (!IsAlive(WatchVideoButton)) WatchVideoButton = GetComponent<Button>();
        WatchVideoButton?.onClick.AddListener(ShowWatchVideo);
    }

    public void ShowWatchVideo()
    {
        var ads = AdsController.Instance;
        if (ads != null) ads.StartRoutine(ads.ShowRewardsVideo(RewadFunction));
    }
}
