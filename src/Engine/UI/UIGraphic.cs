using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.UI;

/// <summary>
/// Something a UI element draws (an image, a raw texture, text) and the part of it the pointer hits.
/// Its colour is tinted further by the state of a button or other control that targets it. An element
/// has one graphic; put a second one (a caption, an icon) on a child element.
/// </summary>
public abstract class UIGraphic : SceneBehaviour
{
    private UIRect? _rect;
    [NotCloned] private UIQuadMesh? _ownQuad;

    /// <summary>Tint, alpha included; multiplied by the groups' opacity.</summary>
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Whether the pointer stops on this element (casts and clicks); off, it passes through.</summary>
    public bool CatchesPointer { get; set; } = true;

    /// <summary>
    /// A material to draw with instead of the plain textured one (a screen transition's shader, for
    /// instance); its main texture is set to the graphic's texture, and vertex colours carry the tint.
    /// </summary>
    public Material? Material { get; set; }

    /// <summary>The tint a control puts over <see cref="Colour"/> for its state (normal, highlighted, pressed, ...).</summary>
    public Colour StateTint { get; internal set; } = Colour.White;

    /// <summary>The rectangle this graphic fills (added with the graphic when the object had none).</summary>
    public UIRect Rect => _rect ??= SceneObject.GetBehaviour<UIRect>() ?? SceneObject.AddBehaviour<UIRect>();

    /// <summary>The colour drawn this frame: own colour, state tint and the groups' opacity.</summary>
    internal Colour DrawColour(float groupAlpha)
    {
        Colour c = Colour * StateTint;
        c.A *= groupAlpha;
        return c;
    }

    protected override void OnCreated() => _ = Rect;

    protected override void OnEnabled() => Rect.Graphic = this;

    protected override void OnDisabled()
    {
        if (_rect != null && _rect.Graphic == this) _rect.Graphic = null;
    }

    protected override void OnDestroyed()
    {
        _ownQuad?.Dispose();
        _ownQuad = null;
    }

    /// <summary>Brings derived pixels (text) up to date before drawing; called once per drawn frame.</summary>
    internal virtual void Prepare(in UIElementEntry entry) { }

    internal abstract void Draw(ScreenDrawer drawer, in UIElementEntry entry, UISystem system);

    /// <summary>Draws a texture (or plain colour) over a rectangle of the element's own space, upright or turned, batched or with its own material.</summary>
    internal void DrawQuad(ScreenDrawer drawer, in UIElementEntry entry, Texture? texture, in RectF local, in RectF uv, Colour colour, UISystem system)
    {
        if (Material != null)
        {
            _ownQuad ??= new UIQuadMesh();
            _ownQuad.Draw(drawer, texture ?? (Material.MainTexture == null ? system.WhiteTexture : null), local, uv, entry.ToScreen, colour, Material);
            return;
        }
        if (entry.IsUpright)
        {
            RectF screen = UIRect.Bounds(local, entry.ToScreen);
            if (texture == null) drawer.DrawRect(screen, colour);
            else drawer.DrawTexture(texture, screen, uv, colour);
            return;
        }
        _ownQuad ??= new UIQuadMesh();
        _ownQuad.Draw(drawer, texture ?? system.WhiteTexture, local, uv, entry.ToScreen, colour);
    }
}
