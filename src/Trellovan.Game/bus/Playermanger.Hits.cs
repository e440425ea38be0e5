using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

// Hits on pedestrians, traffic and barriers. Filled in with the collision feedback.
public sealed partial class Playermanger
{
    public IEnumerator walking() { yield break; }
    public IEnumerator hit_bus() { yield break; }
}
