using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>
/// The planet killer's animator: its blades lie folded back along the hull until "OpenBlades", then swing
/// out round the rotor, which turns at "SpinSpeed" turns of <see cref="DegreesPerSpin"/> a second. Closing, the
/// rotor eases back to rest and the blades fold again. The blades warp with the hull.
/// </summary>
public sealed class PlanetKillerBlades : Animator
{
    /// <summary>Degrees a second the rotor turns per unit of "SpinSpeed".</summary>
    public const float DegreesPerSpin = 240f;

    /// <summary>Share of the way from folded to open the blades move in a second.</summary>
    public const float OpenPerSecond = 1.2f;

    /// <summary>The rotor the blades hang on.</summary>
    public SceneObject? Rotor { get; set; }

    /// <summary>Each blade's pivot, with its angle folded and open (rotor-local degrees).</summary>
    public List<(SceneObject Pivot, float Folded, float Open)> Blades { get; } = new();

    /// <summary>The hull, whose "_Warp" the blades and hub follow.</summary>
    public SpriteRenderer? Hull { get; set; }

    public List<SpriteRenderer> Warped { get; } = new();

    /// <summary>0 folded, 1 fully open.</summary>
    public float Openness { get; private set; }

    protected override void OnCreated()
    {
        AddParameter(Planet_Killer.OpenBladesParameter, AnimatorParameterKind.Bool);
        AddParameter(Planet_Killer.SpinSpeedParameter, AnimatorParameterKind.Number);
    }

    protected override void Animate()
    {
        float step = DeltaTime;
        bool open = GetBool(Planet_Killer.OpenBladesParameter);
        Openness = Math.Clamp(Openness + (open ? step : -step) * OpenPerSecond, 0f, 1f);
        float eased = Openness * Openness * (3f - 2f * Openness);
        for (int i = 0; i < Blades.Count; i++)
        {
            (SceneObject pivot, float folded, float opened) = Blades[i];
            if (!pivot.IsDestroyed) pivot.LocalAngleZ = folded + (opened - folded) * eased;
        }
        if (Rotor != null && !Rotor.IsDestroyed)
        {
            if (open) Rotor.LocalAngleZ = (Rotor.LocalAngleZ + GetFloat(Planet_Killer.SpinSpeedParameter) * DegreesPerSpin * step) % 360f;
            else Rotor.LocalAngleZ = EaseToRest(Rotor.LocalAngleZ, step);
        }
        FollowWarp();
    }

    // The shortest way back to 0, so the folded blades come to lie along the hull.
    private static float EaseToRest(float angle, float step)
    {
        float a = ((angle % 360f) + 540f) % 360f - 180f;
        return a * MathF.Max(0f, 1f - 3f * step);
    }

    private void FollowWarp()
    {
        Material? source = Hull?.Material;
        if (source == null) return;
        float warp = source.GetFloat(Planet_Killer.WarpProperty);
        for (int i = 0; i < Warped.Count; i++)
        {
            Material? own = Warped[i].OwnMaterial;
            if (own != null && own.GetFloat(Planet_Killer.WarpProperty) != warp) own.SetFloat(Planet_Killer.WarpProperty, warp);
        }
    }
}
