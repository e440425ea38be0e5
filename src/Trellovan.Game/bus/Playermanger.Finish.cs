using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

// The finish camera and the refuelling sequence. Filled in with level completion and the fuel station.
public sealed partial class Playermanger
{
    public IEnumerator camera_ch() { yield break; }
    public IEnumerator fuel_fill() { yield break; }
    public IEnumerator fuel_bar() { yield break; }
}
