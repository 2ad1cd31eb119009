using System.Numerics;
using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;

namespace Shatterfield.Content.GameUI;

/// <summary>
/// Fills the creation tools of the game UI: add, remove and heat buttons, the brush range slider and the "make it a
/// planet" button along the bottom-left corner, where destruction mode keeps its palette.
/// </summary>
public static class CreationToolsBuilder
{
    public const float ButtonWidth = 120f;
    public const float ButtonHeight = 56f;
    private const float Gap = 12f;

    private static readonly Colour TrackColour = new(0.1f, 0.1f, 0.14f, 0.85f);
    private static readonly Colour TextColour = new(0.92f, 0.94f, 1f);

    public static UICreationTools Create(SceneObject tools, CreationController controller, CreationKeys keys)
    {
        Button add = AddTextButton(tools, "Add", 0, out Image addImage);
        Button remove = AddTextButton(tools, "Remove", 1, out Image removeImage);
        Button heat = AddTextButton(tools, "Heat", 2, out Image heatImage);
        Slider range = AddRangeSlider(tools, 3);
        Button planet = AddTextButton(tools, "Make it a planet", 5, out _, width: 2f * ButtonWidth + Gap);
        keys.controller = controller;
        return tools.AddBehaviour<UICreationTools>(t =>
        {
            t.controller = controller;
            t.addButton = add;
            t.removeButton = remove;
            t.heatButton = heat;
            t.planetButton = planet;
            t.rangeSlider = range;
            t.addImage = addImage;
            t.removeImage = removeImage;
            t.heatImage = heatImage;
        });
    }

    private static Vector2 Corner(int slot) => new(Gap + slot * (ButtonWidth + Gap), Gap);

    private static Button AddTextButton(SceneObject parent, string text, int slot, out Image background, float width = ButtonWidth)
    {
        var size = new Vector2(width, ButtonHeight);
        UIRect rect = UIRect.Create(parent, text, r => r.Place(Vector2.Zero, size, Corner(slot) + size * 0.5f, new Vector2(0.5f, 0.5f)));
        background = rect.SceneObject.AddBehaviour<Image>(i => i.Colour = ColourController.DefaultColour);
        AddCaption(rect.SceneObject, text);
        return rect.SceneObject.AddBehaviour<Button>();
    }

    private static void AddCaption(SceneObject parent, string text)
    {
        UIRect caption = UIRect.Create(parent, "Caption", r => r.Stretch(4f));
        caption.SceneObject.AddBehaviour<Label>(l =>
        {
            l.Text = text;
            l.FontSize = 18f;
            l.Colour = TextColour;
            l.Alignment = TextAlignment.Centre;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.Wrap = false;
            l.BestFit = true;
        });
    }

    private static Slider AddRangeSlider(SceneObject parent, int slot)
    {
        var size = new Vector2(2f * ButtonWidth + Gap, ButtonHeight);
        UIRect track = UIRect.Create(parent, "Brush Range", r => r.Place(Vector2.Zero, size, Corner(slot) + size * 0.5f, new Vector2(0.5f, 0.5f)));
        track.SceneObject.AddBehaviour<Image>(i => i.Colour = TrackColour);
        UIRect fillArea = UIRect.Create(track.SceneObject, "Fill Area", r => r.Stretch(6f));
        UIRect fill = UIRect.Create(fillArea.SceneObject, "Fill", r => r.Stretch());
        fill.SceneObject.AddBehaviour<Image>(i =>
        {
            i.Colour = ColourController.DefaultColour;
            i.CatchesPointer = false;
        });
        UIRect handleArea = UIRect.Create(track.SceneObject, "Handle Area", r => r.Stretch(6f));
        UIRect handle = UIRect.Create(handleArea.SceneObject, "Handle", r => r.SizeDelta = new Vector2(20f, ButtonHeight));
        handle.SceneObject.AddBehaviour<Image>(i => i.Colour = TextColour);
        AddCaption(track.SceneObject, "Brush range");
        return track.SceneObject.AddBehaviour<Slider>(s =>
        {
            s.MinValue = CreationKeys.MinimumRange;
            s.MaxValue = CreationKeys.MaximumRange;
            s.FillRect = fill;
            s.HandleRect = handle;
        });
    }
}
