using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

public enum Livery { Band, TwoTone, Express, Coach }

/// <summary>
/// One bus of the garage. <c>name</c> is also the bus's key in the store; <c>power</c>, <c>control</c> and
/// <c>speed</c> (0..1) are the garage's bars, and the handling below is worked out from them, so a bus
/// drives the way its bars read.
/// </summary>
public sealed record BusSpec(
    string name, string title, int price,
    float power, float control, float speed,
    float length, float height,
    Color body, Color roof, Color stripe, Livery livery)
{
    public float width => 2.55f;
    /// <summary>About 60 km/h for the middle of the bar.</summary>
    public float topSpeedKmh => 51.2f + 16f * speed;
    public float zeroTo40Seconds => 10.5f - 5f * power;
    public float brakeDecel => 5.5f + 2f * control;
    public float steerRate => 1.6f + control;
    public float corneringGrip => 3.6f + 1.6f * control;
    public float wheelbase => 0.53f * length;
    public float frontOverhang => 0.22f * length;
    /// <summary>Body centre to rear axle.</summary>
    public float rearAxleOffset => wheelbase - (length / 2 - frontOverhang);
    public float frontAxleZ => length / 2 - frontOverhang;
    public float rearAxleZ => frontAxleZ - wheelbase;
    public float maxSteerDeg => 31f + 6f * (control - 0.6f);
    public float massKg => 1000f * length;
    public float frontDoorZ => length / 2 - 1.05f;
    public float middleDoorZ => rearAxleZ + 2.4f;
}

/// <summary>The garage's buses, in garage order; the driving scene's bus templates follow the same order.</summary>
public static class BusCatalog
{
    public static readonly IReadOnlyList<BusSpec> Buses = new[]
    {
        new BusSpec("bus_city_yellow", "City Runner", 0, 0.50f, 0.60f, 0.55f, 12.0f, 3.15f,
            Color.Hex("#f2b705"), Color.Hex("#f7f5ee"), Color.Hex("#1f3b70"), Livery.Band),
        new BusSpec("bus_metro_blue", "Metro Line", 500, 0.60f, 0.70f, 0.60f, 12.0f, 3.15f,
            Color.Hex("#2f6fd6"), Color.Hex("#eef3fb"), Color.Hex("#7fd3ff"), Livery.TwoTone),
        new BusSpec("bus_midi_green", "Green Hopper", 1100, 0.55f, 0.90f, 0.50f, 10.5f, 3.05f,
            Color.Hex("#2e9e5b"), Color.Hex("#f1f7ef"), Color.Hex("#c6f04d"), Livery.Band),
        new BusSpec("bus_express_red", "Red Express", 1800, 0.80f, 0.60f, 0.80f, 12.5f, 3.2f,
            Color.Hex("#d63a2f"), Color.Hex("#fbf3f1"), Color.Hex("#ffffff"), Livery.Express),
        new BusSpec("bus_coach_white", "Grand Coach", 3200, 0.90f, 0.55f, 0.95f, 13.5f, 3.5f,
            Color.Hex("#f4f4f0"), Color.Hex("#ffffff"), Color.Hex("#6b3fa0"), Livery.Coach),
    };

    public static int Count => Buses.Count;
}
