using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

/// <summary>
/// A world's look and UI: when its copy comes alive it gives the space background its three colours and
/// pattern offset, and asks the game UI for the world's mode. The game UI and the creation tools are
/// reached through the two static events below, so this world code needs neither: the game UI subscribes
/// to <see cref="onSceneUITypeE"/> while enabled and switches its mode by the value; the creation tools
/// subscribe to <see cref="onSpawnCustomPlanetE"/> and place a fresh paintable planet under the object given.
/// </summary>
public sealed class SceneSettings : SceneBehaviour
{
    public const string SpaceColour1Property = "_SpaceColour1";
    public const string SpaceColour2Property = "_SpaceColour2";
    public const string SpaceColour3Property = "_SpaceColour3";
    public const string SpaceOffsetProperty = "_SpaceOffset";

    public delegate void SceneUITypeHandler(SceneUIType uiType);

    public delegate void SpawnCustomPlanetHandler(SceneObject parent);

    /// <summary>Raised with a world's UI mode when the world comes alive.</summary>
    public static event SceneUITypeHandler? onSceneUITypeE;

    /// <summary>Raised when a creation world comes alive, with the object the paintable planet goes under.</summary>
    public static event SpawnCustomPlanetHandler? onSpawnCustomPlanetE;

    static SceneSettings() => StaticState.Register(StaticScope.Scene, typeof(SceneSettings), static () =>
    {
        onSceneUITypeE = null;
        onSpawnCustomPlanetE = null;
    }, nameof(onSceneUITypeE), nameof(onSpawnCustomPlanetE));

    /// <summary>Background pattern offset.</summary>
    public Vector2 offset;

    public Colour spaceColour1 = new(0.02f, 0.02f, 0.06f);
    public Colour spaceColour2 = new(0.10f, 0.05f, 0.20f);
    public Colour spaceColour3 = new(0.05f, 0.20f, 0.30f);

    /// <summary>Which UI the world uses.</summary>
    public SceneUIType uiType = SceneUIType.Destruction;

    /// <summary>
    /// The zoom (orthographic half-height, world units) the camera opens the world at. The creation world shows its
    /// whole canvas: the brush takes world positions as canvas squares, so a 256-square canvas needs more than 60.
    /// </summary>
    public float startZoom = GameSceneController.WorldStartZoom;

    /// <summary>Writes the colours and offset into <paramref name="background"/>.</summary>
    public void Apply(Material background)
    {
        background.SetColour(SpaceColour1Property, spaceColour1);
        background.SetColour(SpaceColour2Property, spaceColour2);
        background.SetColour(SpaceColour3Property, spaceColour3);
        background.SetVector(SpaceOffsetProperty, new Vector4(offset.X, offset.Y, 0f, 0f));
    }

    protected override void OnEnabled()
    {
        ApplyBackground();
        onSceneUITypeE?.Invoke(uiType);
        if (uiType != SceneUIType.Creation) return;
        WeaponController.SelectWeapon(null);
        if (onSpawnCustomPlanetE == null) Log.Warning($"The creation world \"{Name}\" found no creation tools; no paintable planet is placed.");
        else onSpawnCustomPlanetE.Invoke(SceneObject);
    }

    private void ApplyBackground()
    {
        // The background is the quad the camera scales with its zoom.
        SceneObject? plane = CameraControl.instanceExists ? CameraControl.instance!.backgroundPlane : null;
        Material? material = SceneObject.Exists(plane) ? plane!.GetBehaviour<MeshRenderer>()?.Material : null;
        if (material == null)
        {
            Log.Warning($"SceneSettings on \"{Name}\" found no space background; its colours are not shown.");
            return;
        }
        Apply(material);
        // Whatever the quad leaves uncovered at the window's edges shows the world's darkest colour.
        Camera? camera = CameraControl._camera;
        if (SceneBehaviour.Exists(camera)) camera!.BackgroundColour = spaceColour1;
    }
}
