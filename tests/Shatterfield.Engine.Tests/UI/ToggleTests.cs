/*
 * Checks that a toggle switches on clicks, shows its state through its checkmark, and tells
 * listeners unless it is set silently. The group tests join toggles to a ToggleGroup on the canvas
 * object and check that turning one on turns the other off, and whether a click may leave none on.
 */
using System.Numerics;
using Shatterfield.Engine.UI;

namespace Shatterfield.Engine.Tests.UI;

public class ToggleTests
{
    [Fact]
    public void A_click_switches_the_toggle_and_tells_its_listeners_each_way()
    {
        using var fx = new UIFixture();
        Toggle toggle = fx.Control<Toggle>("Sound", 0, 0, 100, 100);
        UIRect tick = UIRect.Create(toggle.SceneObject, "Tick", r => r.Stretch(10f));
        // The checkmark is an ordinary Image in a child; the toggle shows its state by switching
        // that Image's Enabled.
        toggle.Checkmark = tick.SceneObject.AddBehaviour<Image>();
        var heard = new List<bool>();
        toggle.ValueChanged += heard.Add;
        // Runs a frame before the first check, so the checkmark is read after the toggle has had a
        // chance to match it to the off state.
        fx.Frames();
        Assert.False(toggle.Checkmark.Enabled);

        fx.Click(new Vector2(50, 50));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);
        fx.Click(new Vector2(50, 50));

        Assert.Equal([true, false], heard);
        Assert.False(toggle.Checkmark.Enabled);
    }

    [Fact]
    public void Switching_without_notice_tells_no_listener()
    {
        using var fx = new UIFixture();
        Toggle toggle = fx.Control<Toggle>("Sound", 0, 0, 100, 100);
        int heard = 0;
        toggle.ValueChanged += _ => heard++;

        // On and then off again: two real changes, so a notice from either call would be counted.
        toggle.SetIsOnWithoutNotify(true);
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal(0, heard);
    }

    [Fact]
    public void Turning_one_toggle_of_a_group_on_turns_the_others_off()
    {
        using var fx = new UIFixture();
        ToggleGroup group = fx.CanvasObject.AddBehaviour<ToggleGroup>();
        Toggle meteor = fx.Control<Toggle>("Meteor", 0, 0, 100, 100, configure: t => t.Group = group);
        Toggle laser = fx.Control<Toggle>("Laser", 200, 0, 100, 100, configure: t => t.Group = group);
        var log = new List<string>();
        meteor.ValueChanged += on => log.Add("Meteor " + on);
        laser.ValueChanged += on => log.Add("Laser " + on);

        fx.Click(new Vector2(50, 50));
        fx.Click(new Vector2(250, 50));

        // The toggle that loses its place reports False before the new one reports True, so a
        // listener never hears of two being on.
        Assert.Equal(["Meteor True", "Meteor False", "Laser True"], log);
        Assert.Equal(laser, group.ActiveToggle);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Clicking_the_toggle_that_is_on_keeps_it_on_unless_the_group_allows_none(bool allowSwitchOff, bool staysOn)
    {
        using var fx = new UIFixture();
        ToggleGroup group = fx.CanvasObject.AddBehaviour<ToggleGroup>(g => g.AllowSwitchOff = allowSwitchOff);
        Toggle toggle = fx.Control<Toggle>("Meteor", 0, 0, 100, 100, configure: t => t.Group = group);
        // Turned on by code first, so the click that follows is one on the active toggle. It stays
        // on when AllowSwitchOff is false and goes off when it is true.
        toggle.IsOn = true;

        fx.Click(new Vector2(50, 50));

        Assert.Equal(staysOn, toggle.IsOn);
    }

    [Fact]
    public void A_group_can_switch_every_toggle_off()
    {
        using var fx = new UIFixture();
        ToggleGroup group = fx.CanvasObject.AddBehaviour<ToggleGroup>();
        Toggle a = fx.Control<Toggle>("A", 0, 0, 100, 100, configure: t => t.Group = group);
        fx.Control<Toggle>("B", 200, 0, 100, 100, configure: t => t.Group = group);
        a.IsOn = true;

        // Clears the group by code, not by a click, after which no toggle counts as active.
        group.SetAllOff();

        Assert.Null(group.ActiveToggle);
    }
}
