/*
 * Checks how GraphicsController turns a stored version and level into a resolution scale and an
 * HDR switch, and how UIButtonGraphics steps through the levels and shows them. Tests that need
 * earlier settings seed them through SettingsStage, which saves them before its engine opens;
 * adding the controller then plays the part of a launch. Results are read from the static
 * _graphicsLevel, from the stage's RenderSystem and from OnDisk, which reads the settings file
 * afresh. As the level is static, each test relies on the reset SettingsStage does when it is
 * built.
 */
using Quarrin.Graphics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Shatterfield.Game.Tests.Settings;

/// <summary>The graphics level: what a launch applies from the stored settings, the button's cycle, and its pips.</summary>
[Collection("Engine")]
public sealed class GraphicsLevelTests
{
    /// <summary>
    /// Handed to the controller, so a stored version can be made to match or differ whatever
    /// version the build carries.
    /// </summary>
    private const string ThisVersion = "v2.0.0";

    private static GraphicsController AddController(SettingsStage stage) =>
        new SceneObject(stage.Engine, "Graphics").AddBehaviour<GraphicsController>(g => g.applicationVersion = ThisVersion);

    /// <summary>
    /// Levels 0 and 1 share the scale 0.5 and differ only in HDR, so both values are needed to tell
    /// them apart. A null means the key is not written at all.
    /// </summary>
    public static TheoryData<string?, int?, int, float, bool> Launches => new()
    {
        // stored version, stored level → level applied, resolution scale, HDR
        { null, null, 3, 1f, true },
        { ThisVersion, 0, 0, 0.5f, false },
        { ThisVersion, 1, 1, 0.5f, true },
        { ThisVersion, 2, 2, 0.75f, true },
        { ThisVersion, null, 3, 1f, true },
        // Another version's level is not carried over: the new one starts at its default.
        { "v1.9.0", 0, 3, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void A_launch_applies_the_stored_level_of_its_own_version_and_records_the_version(string? version, int? level, int applied, float scale, bool hdr)
    {
        using var stage = new SettingsStage(s =>
        {
            if (version != null) s.SetString(GraphicsController.VersionKey, version);
            // Skipping the key differs from storing 0, which is a real level: with a matching
            // version, 0 gives level 0 and a missing key gives level 3.
            if (level is int l) s.SetInt(GraphicsController.ResolutionKey, l);
        });
        var heard = new List<int>();
        // Subscribed before the controller is added, because the event is raised during the add;
        // later it would miss the only call.
        GraphicsController.onGraphicsChangedE += heard.Add;
        GraphicsController controller = AddController(stage);

        Assert.Equal(applied, GraphicsController._graphicsLevel);
        Assert.Equal(scale, stage.Render.ResolutionScale);
        Assert.Equal(hdr, stage.Render.Hdr);
        Assert.Equal([applied], heard);
        // Follows the version alone: with a matching version and no stored level it is false,
        // although level 3 is applied by default.
        Assert.Equal(version != ThisVersion, controller._setResolution);
        Assert.Equal(ThisVersion, stage.OnDisk.GetString(GraphicsController.VersionKey));
        // The fallback of -1 is no level, so a missing key cannot pass for a stored 0.
        Assert.Equal(applied, stage.OnDisk.GetInt(GraphicsController.ResolutionKey, -1));
        Assert.Empty(stage.Log.Problems);
    }

    [Fact]
    public void The_button_cycles_through_every_level_storing_each_at_once_and_the_next_launch_keeps_it()
    {
        using var stage = new SettingsStage();
        AddController(stage);
        UIButtonGraphics button = new SceneObject(stage.Engine, "Graphics Button").AddBehaviour<UIButtonGraphics>();
        stage.Frames(1);
        var seen = new List<(int, float, bool, int)>();
        // Empty settings start at level 3, so the first press wraps to 0. Five presses cover the
        // four levels and the wrap a second time.
        for (int press = 0; press < 5; press++)
        {
            button.OnButtonPressed();
            seen.Add((GraphicsController._graphicsLevel, stage.Render.ResolutionScale, stage.Render.Hdr, stage.OnDisk.GetInt(GraphicsController.ResolutionKey, -1)));
        }
        Assert.Equal([(0, 0.5f, false, 0), (1, 0.5f, true, 1), (2, 0.75f, true, 2), (3, 1f, true, 3), (0, 0.5f, false, 0)], seen);

        // The last press stored 0, which is not the default of 3, so finding 0 again proves the
        // new run read it from disk.
        stage.Reopen();
        AddController(stage);
        Assert.Equal(0, GraphicsController._graphicsLevel);
        Assert.False(stage.Render.Hdr);
        Assert.Equal(0.5f, stage.Render.ResolutionScale);
    }

    [Fact]
    public void A_level_outside_the_table_keeps_the_scale_but_still_sets_the_HDR_switch()
    {
        using var stage = new SettingsStage(s =>
        {
            s.SetString(GraphicsController.VersionKey, ThisVersion);
            s.SetInt(GraphicsController.ResolutionKey, 7);
        });
        // No level in these tests uses 0.8, and it is set before the controller is added, so
        // finding it afterwards shows the scale was left alone.
        stage.Render.ResolutionScale = 0.8f;
        AddController(stage);
        Assert.Equal(0.8f, stage.Render.ResolutionScale);
        Assert.True(stage.Render.Hdr);
        // The next press wraps: 7 is past the highest level.
        GraphicsController.instance!.GraphicsModified();
        Assert.Equal(0, GraphicsController._graphicsLevel);
    }

    [Theory]
    [InlineData(0, "on off off off")]
    [InlineData(1, "on on off off")]
    [InlineData(2, "on on on off")]
    [InlineData(3, "on on on on")]
    public void The_pips_light_from_the_first_up_to_the_level(int level, string expected)
    {
        using var stage = new SettingsStage(s =>
        {
            s.SetString(GraphicsController.VersionKey, ThisVersion);
            // Starts one step before the wanted level so that a single press reaches it; level 0
            // is reached by wrapping from 3.
            s.SetInt(GraphicsController.ResolutionKey, level == 0 ? 3 : level - 1);
        });
        AddController(stage);
        var on = new Sprite(new Texture2D(1, 1, new Colour32(255, 255, 255, 255)), name: "on");
        var off = new Sprite(new Texture2D(1, 1, new Colour32(0, 0, 0, 255)), name: "off");
        var pips = new Image[4];
        var buttonObject = new SceneObject(stage.Engine, "Graphics Button");
        for (int i = 0; i < pips.Length; i++) pips[i] = new SceneObject(stage.Engine, $"Pip {i}").AddBehaviour<Image>();
        UIButtonGraphics button = buttonObject.AddBehaviour<UIButtonGraphics>(b =>
        {
            b.graphicsPip = pips;
            b.graphicsOn = on;
            b.graphicsOff = off;
        });
        stage.Frames(1);
        // The first frame shows the level the launch applied; the press shows the next one.
        button.OnButtonPressed();
        Assert.Equal(level, GraphicsController._graphicsLevel);
        // Level n lights n + 1 pips, so level 2 reads "on on on off" and level 0 still lights one.
        Assert.Equal(expected, string.Join(' ', pips.Select(p => p.Sprite!.Name)));
    }
}
