using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Tests;

/// <summary>The cab: indicators and hazards, from keys, the pad and the on-screen buttons.</summary>
public class IndicatorTests
{
    // Each step is a key, a pad button or a click on a button ("@name"); the state is what the bus shows after them.
    public static TheoryData<string, SignalState> Presses => new()
    {
        { "Q", SignalState.Left },
        { "E", SignalState.Right },
        { "E E", SignalState.Off },
        { "Q E", SignalState.Right },
        { "Z", SignalState.Hazards },
        { "Q Z Z", SignalState.Left },
        { "Z E Z", SignalState.Right },      // a side chosen under the hazards shows once they are off
        { "E Z E Z", SignalState.Off },
        { "PadX", SignalState.Left },
        { "PadB", SignalState.Right },
        { "PadBack", SignalState.Hazards },
        { "@right_indicator", SignalState.Right },
        { "@hazard_btn @hazard_btn", SignalState.Off },
        { "@left_indictor @hazard_btn", SignalState.Hazards },
    };

    [Theory, MemberData(nameof(Presses))]
    public void Presses_show_on_the_bus_its_buttons_and_tick(string steps, SignalState expected)
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g;
        var signal = s.Bus.GetComponent<TurnSignal>()!;
        foreach (var step in steps.Split(' '))
        {
            if (step.StartsWith('@')) Assert.True(g.Click(step[1..]), step);
            else g.Press(Enum.Parse<Key>(step));
            g.Frame();
        }
        Assert.Equal(expected, signal.state);
        bool left = false, right = false, leftButton = false, rightButton = false, hazardButton = false;
        var lb = g.Get<Button>("left_indictor"); var rb = g.Get<Button>("right_indicator"); var hb = g.Get<Button>("hazard_btn");
        var off = (lb.color, rb.color, hb.color);
        int ticks = signal.ticks;
        for (int i = 0; i < 90; i++)
        {
            g.Frame();
            left |= signal.lamps.All(l => l.activeInHierarchy);
            right |= signal.rightLamps.All(l => l.activeInHierarchy);
            leftButton |= !lb.color.Equals(off.Item1); rightButton |= !rb.color.Equals(off.Item2); hazardButton |= !hb.color.Equals(off.Item3);
        }
        Assert.Equal(expected is SignalState.Left or SignalState.Hazards, left);
        Assert.Equal(expected is SignalState.Right or SignalState.Hazards, right);
        Assert.Equal(left, leftButton); // the hazards blink both arrows, as a dashboard does
        Assert.Equal(right, rightButton);
        Assert.Equal(expected == SignalState.Hazards, hazardButton);
        Assert.Equal(expected != SignalState.Off, signal.ticks - ticks >= 4);
        if (expected == SignalState.Off) Assert.Equal(ticks, signal.ticks);
    }

    // A side cancels itself after its own turn, not after the other way; the hazards never do.
    [Theory]
    [InlineData("E", Key.D, SignalState.Off)]
    [InlineData("Q", Key.A, SignalState.Off)]
    [InlineData("E", Key.A, SignalState.Right)]
    [InlineData("Z", Key.D, SignalState.Hazards)]
    public void A_side_cancels_after_its_turn(string press, Key steer, SignalState after)
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g;
        var signal = s.Bus.GetComponent<TurnSignal>()!;
        g.Press(Enum.Parse<Key>(press)); g.Frame();
        float yaw0 = s.Pm.transform.yaw;
        g.Hold(Key.W); g.Hold(steer);
        g.WaitFor(() => MathF.Abs(((s.Pm.transform.yaw - yaw0 + 540f) % 360f) - 180f) > 80f, "a turn of 80°", 1800);
        g.Release(steer); g.Seconds(1.5f); g.ReleaseAll();
        Assert.Equal(after, signal.state);
    }
}
