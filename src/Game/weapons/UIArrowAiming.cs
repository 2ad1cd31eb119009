using System.Numerics;
using Quarrin.Core;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.Weapons;

/// <summary>
/// The three arrows drawn along an aiming drag (at its start, middle and end, all facing along it), shown
/// while an aimed weapon is dragged and hidden on release. A drag longer than <see cref="Dist"/> pixels is
/// drawn <see cref="Dist"/> long.
/// </summary>
public sealed class UIArrowAiming : Singleton<UIArrowAiming>, IAimingArrows
{
    /// <summary>The start, middle and end arrow.</summary>
    public Image[] _arrows = Array.Empty<Image>();

    /// <summary>The longest drawn drag, in pixels.</summary>
    public float Dist = 500f;

    /// <summary>Draws the arrows from the press to the pointer, both in window pixels (bottom-left origin).</summary>
    public static void SetArrows(Vector2 start, Vector2 end)
    {
        if (instanceExists) instance!.Show(start, end);
    }

    /// <summary>Hides the arrows.</summary>
    public static void HideArrows()
    {
        if (instanceExists) instance!.Hide();
    }

    void IAimingArrows.SetArrows(Vector2 start, Vector2 end) => Show(start, end);

    void IAimingArrows.HideArrows() => Hide();

    /// <summary>Whether the arrows are drawn now.</summary>
    public bool Shown { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        InputController.AimingArrows = this;
        Hide();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(InputController.AimingArrows, this)) InputController.AimingArrows = null;
        base.OnDestroyed();
    }

    private void Show(Vector2 start, Vector2 end)
    {
        Vector2 along = end - start;
        float length = along.Length();
        if (!float.IsFinite(length)) return;
        if (length > Dist && length > 0f) end = start + along * (Dist / length);
        // Facing counter-clockwise from +x, in degrees, as the UI turns elements.
        float angle = length > 0f ? MathF.Atan2(along.Y, along.X) * (180f / MathF.PI) : 0f;
        Colour colour = ColourController.VisibleArrowColour;
        for (int i = 0; i < 3 && i < _arrows.Length; i++)
        {
            Image? arrow = _arrows[i];
            if (arrow == null || !Exists(arrow)) continue;
            Vector2 at = i switch
            {
                0 => start,
                1 => (start + end) * 0.5f,
                _ => end,
            };
            arrow.Rect.SetScreenPosition(at);
            arrow.SceneObject.LocalAngleZ = angle;
            arrow.Colour = colour;
        }
        Shown = true;
    }

    private void Hide()
    {
        Colour invisible = ColourController.InvisibleArrowColour;
        for (int i = 0; i < 3 && i < _arrows.Length; i++)
        {
            Image? arrow = _arrows[i];
            if (arrow != null && Exists(arrow)) arrow.Colour = invisible;
        }
        Shown = false;
    }
}
