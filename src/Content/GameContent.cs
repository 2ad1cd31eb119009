using Shatterfield.Content.Planets;
using Shatterfield.Content.Showcase;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content;

/// <summary>Registers the scenes the executable can open, and names the one it opens first.</summary>
public static class GameContent
{
    public const string StartScene = Menu.MenuScene.SceneName;

    public static void Install(GameEngine engine)
    {
        engine.Scenes.Register(EngineShowcase.SceneName, EngineShowcase.Build);
        engine.Scenes.Register(PlanetScene.SceneName, PlanetScene.Build);
        engine.Scenes.Register(GameScene.SceneName, GameScene.Build);
        engine.Scenes.Register(Menu.MenuScene.SceneName, Menu.MenuScene.Build);
    }
}
