/*
 * Builds a square ring of four kinematic box-collider walls around the origin, each carrying this
 * behaviour as its marker, so a test gets a whole border from one call to Around.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The play-area border as four walls carrying the border marker.</summary>
internal sealed class PlayAreaBorder : SceneBehaviour, IPlayAreaBorder
{
    /// <summary>A square border of half-size <paramref name="half"/> around the origin, walls 2 units thick.</summary>
    public static void Around(WeaponField field, float half) => Around(field.engine, half);

    public static void Around(GameEngine engine, float half)
    {
        // With half = 50 this wall is centred at y = 51 and spans y 50 to 52, which puts its inner
        // face on the half-size. Its length of 104 reaches from x = -52 to 52, so the walls
        // overlap at the corners and leave no gap.
        Wall(engine, new Vector2(0f, half + 1f), new Vector2(2f * half + 4f, 2f));
        Wall(engine, new Vector2(0f, -half - 1f), new Vector2(2f * half + 4f, 2f));
        Wall(engine, new Vector2(half + 1f, 0f), new Vector2(2f, 2f * half + 4f));
        Wall(engine, new Vector2(-half - 1f, 0f), new Vector2(2f, 2f * half + 4f));
    }

    private static void Wall(GameEngine engine, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(engine, "Border");
        o.Position = new Vector3(at, 0f);
        o.AddBehaviour<PhysicsBody>(b => b.IsKinematic = true);
        o.AddBehaviour<BoxCollider>(c => c.Size = size);
        o.AddBehaviour<PlayAreaBorder>();
    }
}
