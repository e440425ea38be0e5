using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

// Traffic-rule notices started by the zones. Filled in with the rule feedback.
public sealed partial class Playermanger
{
    public IEnumerator double_line() { yield break; }
    public IEnumerator traffic_signs() { yield break; }
    public IEnumerator traffic_signs_turn() { yield break; }
    public IEnumerator traffic_signs_stop() { yield break; }
    public IEnumerator traffic_role_followed() { yield break; }
    public IEnumerator traffic_role_violated() { yield break; }
    public void TaskOnClick() { }
}
