using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

/// <summary>
/// A world's look: when its copy comes alive it gives the space background its three colours and
/// pattern offset.
/// </summary>
public sealed class SceneSettings : SceneBehaviour
{
    public const string SpaceColour1Property = "_SpaceColour1";
    public const string SpaceColour2Property = "_SpaceColour2";
    public const string SpaceColour3Property = "_SpaceColour3";
    public const string SpaceOffsetProperty = "_SpaceOffset";

    /// <summary>Background pattern offset.</summary>
    public Vector2 offset;

    public Colour spaceColour1 = new(0.02f, 0.02f, 0.06f);
    public Colour spaceColour2 = new(0.10f, 0.05f, 0.20f);
    public Colour spaceColour3 = new(0.05f, 0.20f, 0.30f);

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
        // The background is the quad the camera scales with its zoom.
        SceneObject? plane = CameraControl.instanceExists ? CameraControl.instance!.backgroundPlane : null;
        Material? material = SceneObject.Exists(plane) ? plane!.GetBehaviour<MeshRenderer>()?.Material : null;
        if (material == null)
        {
            Log.Warning($"SceneSettings on \"{Name}\" found no space background; its colours are not shown.");
            return;
        }
        Apply(material);
    }
}
