/*
 * Forwards interface events to the shared player, looked up afresh on each call, so nothing
 * happens while no live instance exists.
 */
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>Lets interface controls drive the shared player: two volume sliders and the two mute toggles.</summary>
public sealed class uisoundcontroller : Component
{
    public Slider _musicslider = null!;
    public Slider _sfxslider = null!;

    public void togglemusic() { if (IsAlive(audiomanger.instance)) audiomanger.instance!.togglemusic(); }
    public void togglesfx() { if (IsAlive(audiomanger.instance)) audiomanger.instance!.togglesfx(); }

    public void musicvolume()
    {
        // The slider's value is copied unscaled, so its range is the volume's range; without a
        // slider the volume stays as it was.
        if (IsAlive(audiomanger.instance) && _musicslider != null) audiomanger.instance!.musicsource.volume = _musicslider.value;
    }

    public void sfxvolume()
    {
        if (IsAlive(audiomanger.instance) && _sfxslider != null) audiomanger.instance!.sfxsource.volume = _sfxslider.value;
    }
}
