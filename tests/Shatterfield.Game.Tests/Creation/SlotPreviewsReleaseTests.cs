/*
 * Drives a headless game by key and mouse input to check that the number of live textures does not
 * grow as slots are saved, loaded and shown again. Both tests open the creation world, fill three
 * slots through SaveAndShowPreviews, take the texture count as settled, and compare later counts
 * with it. Inputs are queued for the frame that Next gives, so each must come before the Frames
 * call that plays it.
 */
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Creation;

/// <summary>The slot previews' pictures on the GPU as the player saves, loads and comes back to the game scene.</summary>
[Collection("Engine")]
public sealed class SlotPreviewsReleaseTests : IDisposable
{
    private readonly LogRecorder _log = new();
    private readonly HeadlessGame _game = new(seed: 3, scene: GameScene.SceneName);

    /// <summary>
    /// The game goes first, while the recorder still exists, and the statics are reset only when
    /// both are gone.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _log.Dispose();
        StaticState.ResetAll();
    }

    private int Next => _game.Engine.Time.FrameCount + 1;

    private RenderSystem Render => _game.Host.Render;

    private void OpenCreationWorld()
    {
        _game.Frames(5);
        _game.Input.PressKey(Next, Key.F5);
        _game.Frames(30);
        // Without this check a failed F5 would let the later strokes and slot keys run against the
        // wrong screen.
        Assert.True(CreationController.IsPainting);
    }

    /// <summary>A save through the menu, then both menus shown a moment, so every preview is drawn (and uploaded).</summary>
    private void SaveAndShowPreviews(Key slot)
    {
        // A stroke first, so every save keeps a painting of its own.
        _game.Input.Drag(Next, 600, 300, 680, 340, 6);
        _game.Frames(10);
        _game.Input.PressKey(Next, Key.S);
        _game.Frames(3);
        _game.Input.PressKey(Next, slot);
        _game.Frames(3);
        // The save menu comes up again just to draw its previews, and Escape leaves it before L is
        // pressed.
        _game.Input.PressKey(Next, Key.S);
        _game.Frames(3);
        _game.Input.PressKey(Next, Key.Escape);
        _game.Frames(3);
        LoadAndShowPreviews(slot);
    }

    private void LoadAndShowPreviews(Key slot)
    {
        _game.Input.PressKey(Next, Key.L);
        _game.Frames(3);
        _game.Input.PressKey(Next, slot);
        _game.Frames(3);
        Assert.False(UISaveLoadMenus.AnyOpen);
    }

    [Fact]
    public void Saving_and_loading_slots_over_and_over_keeps_the_live_textures_flat()
    {
        OpenCreationWorld();
        Key[] slots = [Key.Digit1, Key.Digit2, Key.Digit3];
        foreach (Key slot in slots) SaveAndShowPreviews(slot);
        // Taken only once all three slots have a picture, or their first uploads would count as
        // growth.
        int settled = Render.LiveTextures;

        for (int round = 0; round < 3; round++)
        {
            foreach (Key slot in slots)
            {
                SaveAndShowPreviews(slot);
                LoadAndShowPreviews(slot);
                // Equality also fails on a drop. SaveAndShowPreviews ends with a load of its own,
                // so each pass covers one save and two loads.
                Assert.True(Render.LiveTextures == settled, $"Round {round + 1}, slot {slot}: {Render.LiveTextures} live textures, {settled} after the first saves ({Render.DescribeLiveCopies()}).");
            }
        }
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Opening_the_game_scene_again_shows_the_stored_previews_without_keeping_the_last_scene_s()
    {
        OpenCreationWorld();
        foreach (Key slot in new[] { Key.Digit1, Key.Digit2, Key.Digit3 }) SaveAndShowPreviews(slot);
        int settled = Render.LiveTextures;

        for (int visit = 0; visit < 3; visit++)
        {
            Assert.True(_game.Engine.LoadSceneNow(GameScene.SceneName));
            OpenCreationWorld();
            LoadAndShowPreviews(Key.Digit2);
            // Nothing is saved during a visit, so this picture can only come from the saves made
            // before the loop.
            Assert.NotNull(UISaveLoadPreviewController.instance!._loadPreviews[2].Shown);
            Assert.True(Render.LiveTextures <= settled, $"Visit {visit + 1}: {Render.LiveTextures} live textures, {settled} before ({Render.DescribeLiveCopies()}).");
        }
        Assert.Empty(_log.Errors);
    }
}
