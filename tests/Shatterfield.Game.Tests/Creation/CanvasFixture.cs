using Shatterfield.Content.Planets;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;
using Shatterfield.Game.Tests.Voxel;

namespace Shatterfield.Game.Tests.Creation;

/// <summary>A fresh canvas from the game's own template, in an engine with physics and a null renderer (and stored settings when given a folder).</summary>
internal sealed class CanvasFixture : IDisposable
{
    public readonly VoxelWorld world = new();
    public readonly PaintPlanet planet;

    public CanvasFixture(string? settingsFolder = null)
    {
        if (settingsFolder != null)
            world.engine.AddSystem(new StorageSystem(new StoredSettings(settingsFolder, () => world.engine.Time.Now), ContentFiles.BesideExecutable()));
        // One frame first, so a dab's time step is the frame's.
        world.Frames(1);
        planet = PaintedPlanetTemplates.Canvas.Instantiate(world.engine, null, null, null).GetBehaviour<PaintPlanet>()!;
        planet.Initialise();
    }

    public float Density(int x, int y) => planet.GetDensity(x, y);

    public void Dispose() => world.Dispose();
}
