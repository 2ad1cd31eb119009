/*
 * Checks when the painting help appears, how it is paged through and when it counts as read for
 * good. The constructor hangs three bare pages under the overlay of a fresh GameUIField, and the
 * tests then switch worlds with Visit and turn pages with NextOverlay. Shown and PagesShown read
 * the result from the scene objects, and the read mark is checked in SaveGame and in the settings
 * file.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;
using Shatterfield.Game.Tests.Weapons;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>The help pages over the paintable planet, queued one after another until read to the end once.</summary>
[Collection("Engine")]
public sealed class PaintingHelpPagesTests : IDisposable
{
    private static readonly Template Star = new("Star", _ => { });
    /// <summary>
    /// The template builds nothing; its name alone marks it as the paintable planet.
    /// </summary>
    private static readonly Template Paint = new(QueuedOverlayController.PaintPlanetWorldName, _ => { });

    private readonly GameUIField _field = new(worlds: [Star, Paint]);
    private readonly SceneObject[] _pages = new SceneObject[3];

    public PaintingHelpPagesTests()
    {
        for (int i = 0; i < _pages.Length; i++)
        {
            _pages[i] = new SceneObject(_field.Engine, "Page " + i);
            // As children of the overlay's root the pages go inactive in the hierarchy with it, so
            // closing the help empties PagesShown too.
            _pages[i].SetParent(Overlay._ui!, keepWorldPlacement: false);
        }
        Overlay._queuedOverlay = _pages;
    }

    public void Dispose() => _field.Dispose();

    private QueuedOverlayController Overlay => _field.Game.Overlay;

    private bool Shown => Overlay._ui!.ActiveInHierarchy;

    private int[] PagesShown => Enumerable.Range(0, _pages.Length).Where(i => _pages[i].ActiveInHierarchy).ToArray();

    private void Visit(Template world)
    {
        GameSceneController.ChangeScene(world);
        // One frame lets the overlay respond to the new world before a test looks at it.
        _field.Frames(1);
    }

    [Fact]
    public void The_game_opens_with_the_help_hidden()
    {
        Assert.False(Shown);
        Assert.Equal(0, Overlay.index);
    }

    [Fact]
    public void The_paintable_planet_brings_page_0_and_each_press_the_next_until_the_last_is_read_for_good()
    {
        Visit(Paint);
        Assert.True(Shown);
        Assert.Equal([0], PagesShown);

        Overlay.NextOverlay();
        Assert.Equal([1], PagesShown);
        Overlay.NextOverlay();
        Assert.Equal([2], PagesShown);
        // Seeing the last page is not enough: with three pages the mark is set by the third press,
        // the one that leaves page 2.
        Assert.False(SaveGame.HasShownCustomPlanetHelper());
        Overlay.NextOverlay();

        Assert.False(Shown);
        Assert.True(SaveGame.HasShownCustomPlanetHelper());
        // Read through a new StoredSettings, so the mark must have reached the disk and would
        // outlast this run.
        Assert.Equal(1, new StoredSettings(_field.SettingsFolder).GetInt(SaveGame.ShownCustomPlanetHelperKey));
        // Going by way of another world makes the return a real change of world.
        Visit(Star);
        Visit(Paint);
        Assert.False(Shown);
    }

    [Fact]
    public void Leaving_half_way_closes_the_help_and_coming_back_reads_again_from_page_0()
    {
        Visit(Paint);
        Overlay.NextOverlay();
        Visit(Star);
        Assert.False(Shown);

        Visit(Paint);
        Assert.True(Shown);
        Assert.Equal([0], PagesShown);
        Overlay.NextOverlay();
        Assert.Equal([1], PagesShown);
    }

    [Fact]
    public void Once_read_in_an_earlier_run_the_help_never_shows()
    {
        // Sets the mark before the first visit, as an earlier run would have left it.
        _field.Settings.SetInt(SaveGame.ShownCustomPlanetHelperKey, 1);
        Visit(Paint);
        Assert.False(Shown);
    }

    [Fact]
    public void Other_worlds_never_bring_the_help()
    {
        Visit(Star);
        Visit(Star);
        Assert.False(Shown);
    }
}
