namespace Trellovan.Game;

/// <summary>
/// The tags of the trigger zones the bus drives into (and of the objects it meets), as the level table writes
/// them and the bus tells them apart: one name each, as prefs keys have theirs in <see cref="PrefKeys"/>.
/// </summary>
public static class ZoneTag
{
    public const string Finish = "finish", Fuel = "fuel", Cube = "cube";
    public const string Pickup = "pickup", Dropoff = "dropoff", Passanger = "passanger";
    public const string Border = "border", Traffic = "traffic", Turn = "turn", Turned = "turned";
    public const string Red = "red", Green = "green", Stop = "stop", Stop2 = "stop2";
    public const string Walking = "walking", Person = "person";
    /// <summary>Words of the level table that stand for a whole lesson: the traffic light and the stop sign.</summary>
    public const string Signal = "signal", StopSign = "stopsign";
    /// <summary>Objects the bus hits: the road barriers and the traffic's cars.</summary>
    public const string Barrier = "barrier", Car = "traffic2";
}
