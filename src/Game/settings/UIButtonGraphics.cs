using Quarrin.UI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.Graphics;

/// <summary>The graphics button: each press asks for the next level; its pips light from the first up to the current level.</summary>
public sealed class UIButtonGraphics : UIButton
{
    public delegate void UIButtonGraphicsHandler();

    /// <summary>Raised on every press; the graphics controller listens.</summary>
    public static event UIButtonGraphicsHandler? onButtonPressedE;

    // The controller that listens lives for the whole run, so its subscription must outlast scene loads.
    static UIButtonGraphics() => StaticState.Register(StaticScope.Run, typeof(UIButtonGraphics), static () => onButtonPressedE = null, nameof(onButtonPressedE));

    /// <summary>The pips, in order from level 0.</summary>
    public Image[] graphicsPip = [];

    public Sprite? graphicsOn;
    public Sprite? graphicsOff;

    private readonly GraphicsController.GraphicsChangedHandler _changed;

    public UIButtonGraphics() => _changed = ShowLevel;

    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        UIButtonGraphicsHandler? handlers = onButtonPressedE;
        if (handlers == null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((UIButtonGraphicsHandler)handler)();
            }
            catch (Exception e)
            {
                Log.Error($"A listener of the graphics button failed: {e}");
            }
        }
    }

    /// <summary>Pip i shows <see cref="graphicsOff"/> when <paramref name="level"/> is below i, else <see cref="graphicsOn"/>.</summary>
    public void ShowLevel(int level)
    {
        for (int i = 0; i < graphicsPip.Length; i++)
        {
            Image pip = graphicsPip[i];
            if (!Exists(pip)) continue;
            pip.Sprite = level < i ? graphicsOff : graphicsOn;
        }
    }

    protected override void OnEnabled() => GraphicsController.onGraphicsChangedE += _changed;

    protected override void OnDisabled() => GraphicsController.onGraphicsChangedE -= _changed;

    protected override void OnFirstFrame() => ShowLevel(GraphicsController._graphicsLevel);

    protected override void OnDestroyed()
    {
        GraphicsController.onGraphicsChangedE -= _changed;
        base.OnDestroyed();
    }
}
