using System.Globalization;
using System.Text;

namespace Trellovan.Game;

/// <summary>
/// The parking modes' scoring: three stars for a bay parked without a touch within the level's par; each
/// touch of a cone, a parked bus or a wall, and a finish over par, count as a fault; one or two faults give
/// two stars, more give one.
/// </summary>
public static class ParkingStars
{
    public static StarResult Score(int touches, float seconds, float par)
    {
        bool slow = par > 0 && seconds > par;
        int faults = touches + (slow ? 1 : 0);
        int stars = faults == 0 ? 3 : faults <= 2 ? 2 : 1;
        var why = new StringBuilder();
        if (touches > 0) why.Append(touches.ToString(CultureInfo.InvariantCulture)).Append(touches == 1 ? " touch" : " touches");
        if (slow)
        {
            if (why.Length > 0) why.Append(", ");
            why.Append(((int)MathF.Ceiling(seconds - par)).ToString(CultureInfo.InvariantCulture)).Append(" s over par");
        }
        return new StarResult(stars, why.Length == 0 ? CleanPark : why.ToString());
    }

    public const string CleanPark = "Clean park: no touches, within par";
}
