/*
 * Checks that cloned UI works separately from its source while keeping its link to a shared toggle
 * group. One test clones a whole canvas and compares hover, text blocks, textures and click
 * handlers across the two. The other clones a grouped toggle beside its original. Both run frames
 * between cloning and asserting, so the UI system has taken in the copy.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

public class CopiedUITests
{
    [Fact]
    public void A_copied_canvas_is_drawn_and_clicked_as_its_own_menu()
    {
        using var fx = new UIFixture();
        Button button = fx.Control<Button>("Play", 100, 100, 200, 80);
        UIRect caption = UIRect.Create(button.SceneObject, "Caption", r => r.Stretch());
        Label label = caption.SceneObject.AddBehaviour<Label>(l => l.Text = "Play");
        fx.MouseTo(new Vector2(150, 120));
        Assert.True(button.IsHovered);

        SceneObject copy = fx.CanvasObject.Clone();
        Button copiedButton = copy.FindChild("Play")!.GetBehaviour<Button>()!;
        Label copiedLabel = copiedButton.SceneObject.FindChild("Caption")!.GetBehaviour<Label>()!;
        int originalClicks = 0, copiedClicks = 0;
        button.Clicked += () => originalClicks++;
        copiedButton.Clicked += () => copiedClicks++;
        copiedLabel.Text = "Again";
        fx.Frames();

        Assert.True(copiedButton.IsHovered, "the copy lies on top, under the pointer");
        Assert.False(button.IsHovered);
        // Two canvases with two elements in each, the button and its caption, make 4.
        Assert.Equal(2 * 2, fx.UI.ElementCount);
        Assert.NotSame(label.Block, copiedLabel.Block);
        Assert.Equal("Play", label.Block.Text);
        Assert.Equal("Again", copiedLabel.Block.Text);
        Assert.NotSame(label.Texture, copiedLabel.Texture);

        fx.Click(new Vector2(150, 120));
        Assert.Equal((0, 1), (originalClicks, copiedClicks));
    }

    [Fact]
    public void A_copied_toggle_joins_its_originals_group()
    {
        using var fx = new UIFixture();
        ToggleGroup group = fx.CanvasObject.AddBehaviour<ToggleGroup>();
        UIRect holder = fx.Box("Holder", 0, 0, 400, 200);
        Toggle original = fx.Control<Toggle>("Meteor", 0, 0, 100, 100, holder.SceneObject, t => t.Group = group);
        original.IsOn = true;

        SceneObject copy = original.SceneObject.Clone(holder.SceneObject);
        Toggle copied = copy.GetBehaviour<Toggle>()!;
        // Moves the copy to x 200 to 300, clear of the original at 0 to 100, so the click at (50,
        // 50) can hit just the original.
        copied.Rect.AnchoredPosition = new Vector2(200, 0);
        fx.Frames();
        Assert.Contains(copied, group.Toggles);
        // The copy is cloned switched on, and its joining the group turns the original off, so one
        // toggle stays on.
        Assert.Equal((false, true), (original.IsOn, copied.IsOn));

        fx.Click(new Vector2(50, 50));

        Assert.Equal((true, false), (original.IsOn, copied.IsOn));
    }
}
