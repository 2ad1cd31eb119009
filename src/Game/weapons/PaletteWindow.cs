using Quarrin.Tween;
using TweenBase = Quarrin.Tween.Tween;

namespace Quarrin.Weapons;

/// <summary>
/// One palette window as the weapon menu sees it: a growing window and the icons that pop in after it,
/// at rest only when both are, open while the window is. The window steps itself; this only reports it.
/// </summary>
public sealed class PaletteWindow : TweenBase
{
    /// <summary>The window that grows and then pops its icons in.</summary>
    public WindowTween? window;

    /// <summary>The palette category this window holds.</summary>
    public string category = "";

    public override void TriggerTransition(bool close)
    {
        if (window != null && Exists(window)) window.TriggerTransition(close);
    }

    public override void CheckTween()
    {
    }

    public override bool CheckIdle()
    {
        if (window == null || !Exists(window)) return true;
        ScaleTween? contents = window.Contents;
        return window.currentState == CurrentState.Idle && (contents == null || contents.CheckIdle());
    }

    public override bool CheckOpen() => window != null && Exists(window) && window.IsOpen;
}
