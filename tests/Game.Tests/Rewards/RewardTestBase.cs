using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Tests.Race;

namespace MotoKestrel.Game.Tests.Rewards;

/// <summary>A device that is always online and keeps the addresses it was asked to open.</summary>
internal sealed class RecordingDevice : IDeviceServices
{
    public readonly List<string> Opened = new();
    public NetworkReachability InternetReachability => NetworkReachability.ReachableViaLocalAreaNetwork;
    public bool OpenURL(string url)
    {
        if (!DesktopDevice.IsOpenable(url, out _)) return false;
        Opened.Add(url);
        return true;
    }
}

/// <summary>The whole game booted to its home screen on map 6 (rewarded videos always ready, closing after 2 s).</summary>
public abstract class RewardTestBase : FlowTestBase
{
    internal readonly RecordingDevice Device = new();

    protected RewardTestBase() => Rt.SetService<IDeviceServices>(Device);

    protected GameplayManager Home(int map = 6)
    {
        var g = Boot(progressMap: map);
        FinishLoading();
        Frames(0.2);
        return g;
    }

    protected HomePanel HomeScreen => Ui.homePanel!;

    protected T Find<T>() where T : Component =>
        Ui.rectCanvas!.gameObject.GetComponentsInChildren<T>(includeInactive: true).Single();

    protected T[] FindAll<T>() where T : Component =>
        Ui.rectCanvas!.gameObject.GetComponentsInChildren<T>(includeInactive: true);

    /// <summary>Waits until a rewarded video has played and paid (the condition holds), at most 10 s of frames.</summary>
    protected void WatchVideo(Func<bool> paid)
    {
        for (var t = 0.0; t < 10 && !paid(); t += 0.1) Frames(0.1);
        Xunit.Assert.True(paid(), "the rewarded video did not pay");
        // The game stays frozen while the ad is up: the player closes it.
        Rt.GetService<HouseAds>()?.Current?.Close();
        Frames(0.1);
    }

    protected static void Click(Button? b)
    {
        Xunit.Assert.NotNull(b);
        b!.onClick.Invoke();
    }
}
