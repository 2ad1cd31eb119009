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
    public static readonly Vector3 MoonPosition = new(18f, 0f, 0f);

    /// <summary>World units per grid square: the planet spans about 26 units, the moon about 10.</summary>
    public const float BodyScale = 0.1f;

    public static void Build(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0f, 0f, -10f) };
        camera.AddBehaviour<Camera>(c =>
        {
            c.OrthographicSize = 22f;
            c.BackgroundColour = new Colour(0.01f, 0.012f, 0.04f);
        });
        new SceneObject(engine, "Audio").AddBehaviour<AudioController>();
        SceneObject planet = VoxelBodyTemplates.CreateBody(engine, PlanetBodies.RockyPlanet, PlanetSeed, Vector3.Zero, BodyScale);
        VoxelBodyTemplates.CreateBody(engine, PlanetBodies.Moon, MoonSeed, MoonPosition, BodyScale, planet.GetBehaviour<VoxelSpawner>());
        new SceneObject(engine, "Planet controls").AddBehaviour<PlanetClickControls>();
    }
}
