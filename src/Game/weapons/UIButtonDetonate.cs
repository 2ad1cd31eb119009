using Quarrin.Core;
using Quarrin.UI;
using Shatterfield.Engine.UI;

namespace Quarrin.Weapons;

/// <summary>Sets off the remote weapons laid; it shows itself whenever one is laid and hides once pressed.</summary>
public class UIButtonDetonate : UIButton
{
    /// <summary>Its own group, shown and hidden with it.</summary>
    public UIGroup? group;

    private readonly WeaponController.RemoteWeaponUsedHandler _laid;

    public UIButtonDetonate() => _laid = SetVisibility;

    private bool _shown;

    /// <summary>Shows the button: a remote weapon waits for it.</summary>
    public void SetVisibility()
    {
        _shown = true;
        ColourController.SetCanvas(group, true);
    }

    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        WeaponController.UseRemoteWeapon();
        Hide();
    }

    // Charges set off another way (the E key, or a weapon touching them) leave nothing to detonate.
    protected override void OnAfterFrame()
    {
        if (_shown && WeaponController.instanceExists && WeaponController.instance!._activeRemoteWeaponsInScene.Count == 0) Hide();
    }

    private void Hide()
    {
        _shown = false;
        ColourController.SetCanvas(group, false);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        group ??= SceneObject.GetBehaviour<UIGroup>();
    }

    protected override void OnEnabled() => WeaponController.onRemoteWeaponUsedE += _laid;

    protected override void OnDisabled() => WeaponController.onRemoteWeaponUsedE -= _laid;
}
