using Shatterfield.Content.Planets;
using Shatterfield.Content.Showcase;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content;

/// <summary>Registers the scenes the executable can open, and names the one it opens first.</summary>
public static class GameContent
{
    public const string StartScene = Menu.MenuScene.SceneName;

    public static void Install(GameEngine engine) => Register(engine.Scenes);

    /// <summary>Fills a scene library; the command line fills a spare one to know the names before any engine exists.</summary>
    public static void Register(SceneLibrary scenes)
    {
        scenes.Register(EngineShowcase.SceneName, EngineShowcase.Build);
        scenes.Register(PlanetScene.SceneName, PlanetScene.Build);
        scenes.Register(GameScene.SceneName, GameScene.Build);
        scenes.Register(Menu.MenuScene.SceneName, Menu.MenuScene.Build);
        scenes.Register(Ships.PlayerScene.SceneName, Ships.PlayerScene.Build);
    }
}
