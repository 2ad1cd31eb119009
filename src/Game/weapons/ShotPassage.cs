using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

/// <summary>
/// Lets a pooled shot pass through the one that fires it, and through no one else: a shot taken from its pool
/// again no longer ignores whoever fired it before, so it can strike that ship, and the physics world's list
/// of ignored pairs stays as long as the shots in flight need rather than growing with every shot fired. The
/// play-area border the shot passes stays ignored.
/// </summary>
public static class ShotPassage
{
    [NotGameState("scratch for one call, emptied before and after it")]
    private static readonly List<Collider2D> s_ignored = new();

    /// <summary>Has <paramref name="shot"/> ignore contacts with each of <paramref name="shooterColliders"/> and with no earlier shooter.</summary>
    public static void FireFrom(Collider2D shot, List<Collider2D> shooterColliders)
    {
        PhysicsWorld? world = PhysicsWorld.Of(shot.Engine);
        if (world == null) return;
        s_ignored.Clear();
        world.GetIgnoredColliders(shot, s_ignored);
        for (int i = 0; i < s_ignored.Count; i++)
        {
            Collider2D other = s_ignored[i];
            if (!SceneBehaviour.Exists(other) || shooterColliders.Contains(other) || BorderPassage.IsBorder(other.SceneObject)) continue;
            world.IgnoreCollision(shot, other, ignore: false);
        }
        s_ignored.Clear();
        for (int i = 0; i < shooterColliders.Count; i++)
            if (SceneBehaviour.Exists(shooterColliders[i])) world.IgnoreCollision(shot, shooterColliders[i]);
    }
}
