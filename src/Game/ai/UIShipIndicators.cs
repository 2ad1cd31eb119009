/*
 * Drives the flown ship's bars and crosshair from state kept elsewhere. While enabled, it listens
 * to two WeaponController events that run ShowUI and HideUI, and both pass through SetShown, which
 * sets a group's visibility and pointer handling together. The main group needs both Shown and
 * showShipUI, while the crosshair follows the weapon events alone. OnFrame works apart from
 * visibility: it eases the stored fill fields toward the ship's present values and writes them out
 * through Fill.
 */
using System.Numerics;
using Quarrin.Core;
using Quarrin.Utilities;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.AI;

/// <summary>
/// The HUD of the flown ship: speed, hull, shield and beam-charge bars easing toward their values, and
/// the crosshair, shown while a controllable weapon lives. A hidden crosshair lets the pointer through.
/// Bars fill by their object's x scale about their left edge.
/// </summary>
public sealed class UIShipIndicators : Singleton<UIShipIndicators>
{
    public UIHideElements? hideElements;
    public readonly List<Image> speedIndicators = new();
    public Image? hull;
    public Image? shield;
    public Image? chargeWeapon;
    public Colour activeColour = new(0.45f, 1f, 0.85f);
    public Colour disabledColour = new(1f, 0.35f, 0.3f);

    /// <summary>The HUD's own group.</summary>
    public UIGroup? group;

    public UIGroup? crosshairCg;
    public Image? crosshairImage;
    public Image? crosshairIcon;
    public bool showShipUI = true;
    public float fillAmount;
    public float shieldFillAmount;
    public float hullFillAmount;

    /// <summary>
    /// Kept in fields so that subscribing and unsubscribing pass the same delegate, with no new one
    /// made at each enable.
    /// </summary>
    private readonly WeaponController.ControllableWeaponUsedHandler _show;
    private readonly WeaponController.ControllableWeaponRemovedHandler _hide;

    public UIShipIndicators()
    {
        _show = ShowUI;
        _hide = HideUI;
    }

    /// <summary>The HUD is up.</summary>
    public bool Shown { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        group ??= SceneObject.GetBehaviour<UIGroup>();
        // Both groups start hidden, matching Shown, which stays false until a weapon event
        // arrives.
        SetShown(group, false);
        SetShown(crosshairCg, false);
    }

    protected override void OnEnabled()
    {
        WeaponController.onControllableWeaponUsedE += _show;
        WeaponController.onControllableWeaponRemovedE += _hide;
    }

    protected override void OnDisabled()
    {
        WeaponController.onControllableWeaponUsedE -= _show;
        WeaponController.onControllableWeaponRemovedE -= _hide;
    }

    /// <summary>
    /// Stores the wish even while no weapon is in use, and ShowUI applies it later. Passing true
    /// while Shown is false leaves the group hidden. The crosshair is not touched, and without an
    /// instance the call does nothing.
    /// </summary>
    public static void ShowShipUI(bool show)
    {
        if (!instanceExists) return;
        instance!.showShipUI = show;
        SetShown(instance.group, show && instance.Shown);
    }

    private void ShowUI()
    {
        Shown = true;
        SetShown(group, showShipUI);
        SetShown(crosshairCg, true);
        if (crosshairImage != null) crosshairImage.Colour = ColourController.SelectedColour;
        if (crosshairIcon != null) crosshairIcon.Colour = ColourController.SelectedIconColour;
        if (hideElements != null && Exists(hideElements)) hideElements.SetLayout(0);
    }

    private void HideUI()
    {
        Shown = false;
        SetShown(group, false);
        SetShown(crosshairCg, false);
        if (crosshairImage != null) crosshairImage.Colour = ColourController.DefaultColour;
        if (crosshairIcon != null) crosshairIcon.Colour = ColourController.DefaultIconColour;
        if (hideElements != null && Exists(hideElements)) hideElements.SetLayout(0);
    }

    protected override void OnFrame()
    {
        // With no live ship the bars keep their last fill.
        if (WeaponController._controllableShip is not Controllable_Ship ship || !Exists(ship)) return;
        float dt = Time.DeltaTime;
        // Closes a 2 * dt share of the gap each frame, and the clamp stops a long frame from
        // overshooting. A stick length of 1 aims at 0.5, so from 0 with dt 0.02 the first step
        // adds 0.04 * 0.5 = 0.02.
        fillAmount += (0.5f * Joystick.MoveAmount.Length() - fillAmount) * Math.Clamp(2f * dt, 0f, 1f);
        for (int i = 0; i < speedIndicators.Count && i < 2; i++) Fill(speedIndicators[i], fillAmount);

        Shield? ownShield = ship.shield;
        // A missing shield or a maximum of 0 counts as empty, which also avoids dividing by zero.
        // With 30 of 120 the target is 0.25, and a full bar at dt 0.02 drops by 0.1 * 0.75 to
        // 0.925.
        float a = ownShield != null && ownShield.maxHP > 0f ? Math.Clamp(ownShield.shieldHP / ownShield.maxHP, 0f, 1f) : 0f;
        shieldFillAmount += (a - shieldFillAmount) * Math.Clamp(5f * dt, 0f, 1f);
        Fill(shield, shieldFillAmount);

        float b = ship.data.maxHull > 0f ? Math.Clamp(ship.currentHull / ship.data.maxHull, 0f, 1f) : 0f;
        hullFillAmount += (b - hullFillAmount) * Math.Clamp(5f * dt, 0f, 1f);
        Fill(hull, hullFillAmount);

        // Leaves the method, so a step added below runs only when there is a charge bar.
        if (chargeWeapon == null) return;
        // Written straight through, without the easing of the other bars.
        Fill(chargeWeapon, Controllable_Ship_Beam.chargeAmount);
        Colour wanted = ship.beam != null && ship.beam.disabled ? disabledColour : activeColour;
        if (chargeWeapon.Colour != wanted) chargeWeapon.Colour = wanted;
    }

    /// <summary>How full a bar shows, from its x scale.</summary>
    public static float FillOf(Image bar)
    {
        ArgumentNullException.ThrowIfNull(bar);
        return bar.SceneObject.LocalScale.X;
    }

    private static void Fill(Image? bar, float share)
    {
        // Replaces the whole scale, so a y or z scale authored on the bar is lost.
        if (bar != null) bar.SceneObject.LocalScale = new Vector3(Math.Clamp(share, 0f, 1f), 1f, 1f);
    }

    // A hidden group lets the pointer through: a hidden crosshair over the screen must not swallow taps.
    private static void SetShown(UIGroup? g, bool shown)
    {
        if (g == null || !Exists(g)) return;
        ColourController.SetCanvas(g, shown);
        g.BlocksPointer = shown;
        g.Interactable = shown;
    }
}
