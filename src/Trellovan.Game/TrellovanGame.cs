using Trellovan.Engine;
using Trellovan.Game.Scenes;

namespace Trellovan.Game;

/// <summary>The game as the engine sees it: its scenes by build index and the loadable templates.</summary>
public sealed class TrellovanGame : IGame
{
    public void Install(World world)
    {
        world.Scenes.Register(0, new SplashScene());
        world.Scenes.Register(1, new MenuScene());
        world.Scenes.Register(2, new CityScene());
        world.Scenes.Register(3, new CityScene(country: true));
        world.Templates.Register(AdsTemplate.Create());
        world.ScreenshotSaved += ScreenshotToast.Show;
    }

    public Texture? Icon(int size) => Art.Icon(size);
}
