using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.UI;

/// <summary>
/// Settings for a whole UI subtree: its opacity multiplies every element below, and it can make them
/// non-interactive or let the pointer through them to whatever lies behind (the world included).
/// </summary>
public sealed class UIGroup : SceneBehaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity 0..1, multiplied into every element below.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Buttons, toggles and sliders below react to input only while this is on.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Elements below catch the pointer only while this is on; off, the pointer passes through them.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Ignores groups further up: this group's settings are the subtree's own.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Visible, interactive and catching the pointer, or none of these.</summary>
    public void SetShown(bool shown)
    {
        BlocksPointer = shown;
        Interactable = shown;
        Alpha = shown ? 1f : 0f;
    }

    /// <summary>Whether the groups on and above <paramref name="obj"/> let its elements react to input.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (SceneObject? node = obj; node != null; node = node.Parent)
        {
            IReadOnlyList<SceneBehaviour> behaviours = node.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is not UIGroup group || !group.IsActiveAndEnabled) continue;
                if (!group.Interactable) return false;
                if (group.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
