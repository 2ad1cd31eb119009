using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.UI;

/// <summary>A scene whose menus carry no palette yet.</summary>
[Collection("Engine")]
public sealed class MissingPaletteTests : IDisposable
{
    private readonly MenuFixture _bare = new(withPalette: false);

    public MissingPaletteTests() => _bare.Frames();

    public void Dispose() => _bare.Dispose();

    [Fact]
    public void Showing_and_hiding_panels_works_without_a_palette_in_the_scene()
    {
        UIGroup group = _bare.Box("Panel", 0, 0, 100, 100).SceneObject.AddBehaviour<UIGroup>();

        ColourController.SetCanvas(group, false);
        Assert.Equal(0f, group.Alpha);
        ColourController.SetCanvasAlpha(group, 0.5f);
        Assert.Equal(0.5f, group.Alpha);
        ColourController.SetCanvas(null, true);
    }

    [Fact]
    public void Without_a_palette_the_colours_read_white_and_the_missing_palette_is_reported_once()
    {
        using var log = new LogRecorder(mentioning: "no ColourController");

        Assert.Equal(Colour.White, ColourController.SelectedColour);
        Assert.Equal(Colour.White, ColourController.EnemyColour);
        ColourController.UISelectImage(null);

        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_palette_named_on_the_controller_is_read_when_it_is_created()
    {
        var controller = new SceneObject(_bare.Engine, "Palette")
            .AddBehaviour<ColourController>(c => c.paletteFile = ColourPalette.DefaultFile);
        ColourPalette.TryLoad(ColourPalette.DefaultFile, out ColourPalette shipped);

        Assert.Same(controller, ColourController.instance);
        Assert.Equal(shipped["allyColour"], ColourController.AllyColour);
    }
}
