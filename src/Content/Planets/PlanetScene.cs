using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Planets;

/// <summary>A rocky planet with its moon in orbit, to crater with the left button and shatter with the right.</summary>
public static class PlanetScene
{
    public const string SceneName = "Planets";
    public const int PlanetSeed = 1;
    public const int MoonSeed = 2;
    public static readonly Vector3 MoonPosition = new(185f, 0f, 0f);

    public static void Build(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0f, 0f, -10f) };
        camera.AddBehaviour<Camera>(c =>
        {
            c.OrthographicSize = 150f;
            c.BackgroundColour = new Colour(0.01f, 0.012f, 0.04f);
        });
        new SceneObject(engine, "Audio").AddBehaviour<AudioController>();
        SceneObject planet = VoxelBodyTemplates.CreateBody(engine, PlanetBodies.RockyPlanet, PlanetSeed, Vector3.Zero, 1f);
        VoxelBodyTemplates.CreateBody(engine, PlanetBodies.Moon, MoonSeed, MoonPosition, 1f, planet.GetBehaviour<VoxelSpawner>());
        new SceneObject(engine, "Planet controls").AddBehaviour<PlanetClickControls>();
    }
}
