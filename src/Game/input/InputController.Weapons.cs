using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;

public sealed partial class InputController
{
    /// <summary>How far, in pixels, an aimed stroke must run before it gives a direction and shows the arrows.</summary>
    public const float AimThresholdPixels = 20f;

    /// <summary>Where the last weapon press happened, world units.</summary>
    public static Vector2 startMousePosition;

    /// <summary>Where the last release of an aimed weapon happened, world units.</summary>
    public static Vector2 endMousePosition;

    /// <summary>The pointer at the last weapon press, screen pixels.</summary>
    public static Vector2 arrowStartMousePosition;

    /// <summary>The pointer at the last release of an aimed weapon, screen pixels.</summary>
    public static Vector2 arrowEndMousePosition;

    /// <summary>The last aimed release lay more than <see cref="AimThresholdPixels"/> from its press.</summary>
    public static bool _aimDirectionProvided;

    /// <summary>
    /// The ray from the camera through a screen point against the placement planes, on every layer
    /// but the one rays ignore; an empty record when it meets none.
    /// </summary>
    public static PlacementHit PlacementHitAt(Camera camera, Vector2 screenPoint)
    {
        Ray ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        PlacementPlane.Raycast(camera.Engine, ray, out PlacementHit hit);
        return hit;
    }

    private static void WeaponPressStep(InputState state, Camera camera)
    {
        if (!state.PrimaryDown || IsPointerOverGameObject()) return;
        arrowStartMousePosition = state.PrimaryPosition;
        startMousePosition = WorldPoint(camera, arrowStartMousePosition);
    }

    private static void WeaponHoldStep(InputState state, Camera camera)
    {
        if (!state.PrimaryHeld) return;
        if (IsPointerOverGameObject())
        {
            OverUIStopUsingWeapon();
            return;
        }
        IWeaponPlacement? weapons = Live(WeaponPlacement);
        if (weapons == null || !weapons.HasSelectedWeapon) return;
        Vector2 pointer = state.PrimaryPosition;
        if (weapons.SelectedWeaponIsHoldToFire) weapons.UseWeapon(PlacementHitAt(camera, pointer));
        if (weapons.SelectedWeaponIsTargettable && Vector2.Distance(arrowStartMousePosition, pointer) > AimThresholdPixels)
            Live(AimingArrows)?.SetArrows(arrowStartMousePosition, pointer);
    }

    private static void WeaponReleaseStep(InputState state, Camera camera)
    {
        if (!state.PrimaryUp) return;
        IWeaponPlacement? weapons = Live(WeaponPlacement);
        Vector2 pointer = state.PrimaryPosition;
        if (IsPointerOverGameObject())
        {
            OverUIStopUsingWeapon();
        }
        else if (weapons != null && weapons.HasSelectedWeapon)
        {
            if (weapons.SelectedWeaponIsTargettable)
            {
                arrowEndMousePosition = pointer;
                endMousePosition = WorldPoint(camera, pointer);
                _aimDirectionProvided = Vector2.Distance(arrowStartMousePosition, pointer) > AimThresholdPixels;
            }
            if (weapons.SelectedWeaponIsHoldToFire) weapons.StopUsingWeapon();
            else weapons.UseWeapon(PlacementHitAt(camera, pointer));
        }
        else if (weapons != null && weapons.HasSelectedFaction)
        {
            weapons.UseWeapon(PlacementHitAt(camera, pointer));
        }
        Live(AimingArrows)?.HideArrows();
    }

    private static void OverUIStopUsingWeapon()
    {
        IWeaponPlacement? weapons = Live(WeaponPlacement);
        if (weapons != null && weapons.HasSelectedWeapon && weapons.SelectedWeaponIsHoldToFire) weapons.StopUsingWeapon();
    }
}
