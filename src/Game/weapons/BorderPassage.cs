using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

/// <summary>Lets a weapon's collider pass through every collider of the play-area border in its scene.</summary>
public static class BorderPassage
{
    [NotGameState("scratch for one call, emptied before and after it")]
    private static readonly List<IPlayAreaBorder> s_borders = new();
    [NotGameState("scratch for one call, emptied before and after it")]
    private static readonly List<Collider2D> s_colliders = new();

    /// <summary>Tells the physics engine to ignore contacts between the collider and each border collider.</summary>
    public static void IgnoreBorders(Collider2D? collider)
    {
        if (collider == null) return;
        PhysicsWorld? world = PhysicsWorld.Of(collider.Engine);
        if (world == null) return;
        s_borders.Clear();
        collider.Engine.FindBehaviours(s_borders);
        for (int i = 0; i < s_borders.Count; i++)
        {
            if (s_borders[i] is not SceneBehaviour border || !SceneBehaviour.Exists(border)) continue;
            s_colliders.Clear();
            border.SceneObject.GetBehaviours(s_colliders);
            for (int c = 0; c < s_colliders.Count; c++) world.IgnoreCollision(collider, s_colliders[c]);
        }
        s_borders.Clear();
        s_colliders.Clear();
    }

    /// <summary>The object is part of the play-area border.</summary>
    public static bool IsBorder(SceneObject? obj) => obj != null && obj.GetBehaviour<IPlayAreaBorder>() != null;
}
