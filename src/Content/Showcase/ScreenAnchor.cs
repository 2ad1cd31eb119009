using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;

namespace Shatterfield.Content.Showcase;

/// <summary>Keeps a screen text a fixed distance from the window's top-left corner as the window resizes.</summary>
public sealed class ScreenAnchor : SceneBehaviour
{
    public Vector2 offsetFromTopLeft { get; set; }

    private ScreenText? _text;
    private RenderSystem? _render;

    protected override void OnCreated()
    {
        _text = SceneObject.GetBehaviour<ScreenText>();
        _render = Engine.GetSystem<RenderSystem>();
    }

    protected override void OnAfterFrame()
    {
        if (_text == null || _render == null) return;
        _text.Pivot = new Vector2(0f, 1f);
        _text.ScreenPosition = new Vector2(offsetFromTopLeft.X, _render.ScreenHeight - offsetFromTopLeft.Y);
    }
}
