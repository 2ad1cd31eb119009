using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

/// <summary>
/// Strews a world's decorations by a placement picture: every pixel with any alpha gets one decoration,
/// the picture spread over the square from -250 to +250 on both axes, each piece jittered, turned and
/// sized at random.
/// </summary>
public sealed class ScenerySpawner : SceneBehaviour
{
    /// <summary>Half the edge of the square the picture covers, in world units.</summary>
    public const float HalfExtent = 250f;

    /// <summary>How far a decoration may stray from its pixel's lattice point, in world units.</summary>
    public const float Jitter = 5f;

    public const float MinScale = 0.7f;
    public const float MaxScale = 1.3f;

    /// <summary>Where decorations go: one per pixel whose alpha is above 0.</summary>
    public Texture2D? spawnTexture;

    /// <summary>The decorations, picked uniformly per placement; null entries are never picked.</summary>
    public Template?[] elementsToSpawn = Array.Empty<Template?>();

    /// <summary>
    /// Seed of the scenery's own random draws. Decorations are looks only, so they never take from the
    /// game's shared generator: a world's scenery then cannot shift what the shared draws decide (fleet
    /// arrivals, debris) for a given game seed.
    /// </summary>
    public int seed = 1;

    private readonly List<Template> _usable = new();
    private Random _random = new(1);

    /// <summary>The lattice point of pixel (x, y) of a W × H picture, before jitter.</summary>
    public static Vector2 LatticePoint(int x, int y, int width, int height) =>
        new(2f * HalfExtent / width * x - HalfExtent, 2f * HalfExtent / height * y - HalfExtent);

    protected override void OnFirstFrame()
    {
        _usable.Clear();
        foreach (Template? element in elementsToSpawn)
            if (element != null) _usable.Add(element);
        if (spawnTexture == null || _usable.Count == 0)
        {
            Log.Warning($"The scenery of \"{SceneObject.Root.Name}\" has no placement picture or no decorations; nothing is strewn.");
            return;
        }
        _random = new Random(seed);
        int width = spawnTexture.Width, height = spawnTexture.Height;
        ReadOnlySpan<Colour32> pixels = spawnTexture.Pixels;
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                if (pixels[y * width + x].A == 0) continue;
                Place(_usable[_random.Next(_usable.Count)], LatticePoint(x, y, width, height));
            }
        }
    }

    private void Place(Template element, Vector2 latticePoint)
    {
        Vector2 position = latticePoint + Jitter * InsideUnitDisc();
        float angle = _random.Next(-180, 180);
        SceneObject decoration = element.Instantiate(Engine, SceneObject, null, null);
        decoration.Position = new Vector3(position, 0f);
        decoration.Rotation = SceneObject.FromAngleZ(angle);
        decoration.LocalScale *= MinScale + (MaxScale - MinScale) * (float)_random.NextDouble();
    }

    /// <summary>A point spread evenly over the unit disc: the square root keeps the rim as dense as the middle.</summary>
    private Vector2 InsideUnitDisc()
    {
        float angle = MathF.Tau * (float)_random.NextDouble();
        float radius = MathF.Sqrt((float)_random.NextDouble());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }
}
