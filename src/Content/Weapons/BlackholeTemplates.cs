using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>
/// The palette's black hole as a template tuned by its weapon data: a small trigger that other weapons
/// can find, a swirling vortex (spiral arms turning over a dark core) that the black hole grows and
/// shrinks, its opening rumble and its collapse.
/// </summary>
public static class BlackholeTemplates
{
    public const string Name = "Black Hole";

    /// <summary>The data file of the palette's black hole.</summary>
    public const string Kind = "blackhole";

    /// <summary>Radius of the trigger that lets an energy orb or another black hole find this one.</summary>
    public const float TriggerRadius = 1f;

    /// <summary>World size of the vortex pictures at a local scale of 1 (the black hole scales them up to 4).</summary>
    public const float ArmsSize = 7f;
    public const float CoreSize = 3f;

    public static Template Blackhole(WeaponData data) => new(Name, root =>
    {
        root.Tag = WeaponTags.Weapon;
        root.AddBehaviour<CircleCollider>(c => { c.Radius = TriggerRadius; c.IsTrigger = true; });
        var vortex = new SceneObject(root.Engine, "Vortex");
        vortex.SetParent(root, keepWorldPlacement: false);
        vortex.AddBehaviour<SpriteRenderer>(s => { s.Sprite = BlackholeArt.Arms; s.Size = new Vector2(ArmsSize); });
        // The core sits a little nearer the camera, so the arms seem to pour into it.
        var core = new SceneObject(root.Engine, "Core");
        core.SetParent(vortex, keepWorldPlacement: false);
        core.LocalPosition = new Vector3(0f, 0f, -0.05f);
        core.AddBehaviour<SpriteRenderer>(s => { s.Sprite = BlackholeArt.Core; s.Size = new Vector2(CoreSize); s.SortingOrder = 1; });
        root.AddBehaviour<Blackhole>(w =>
        {
            w.type = WeaponType.DEFAULT;
            w.vortexEffect = vortex;
            w.data = data.Copy();
            w.data.instantiatedAudio = data.instantiatedAudio ?? BlackholeSounds.Rumble;
            w.data.impactedAudio = data.impactedAudio ?? BlackholeSounds.Collapse;
        });
    });
}
