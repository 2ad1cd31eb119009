/*
 * Puts one grid value in the store, loads the game scene again and reads from the shader globals
 * what the grid took. The Values table gives each case its key, stored value, expected result and
 * whether a warning is due. The order matters: the value must be stored before LoadSceneNow, since
 * the opening scene is what reads it.
 */
using Shatterfield.Content.GameUI;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Creation;

/// <summary>What the game scene makes of the grid values it finds in the store, good and bad, when it opens.</summary>
[Collection("Engine")]
public sealed class StoredGridSettingsTests : IDisposable
{
    private readonly LogRecorder _log = new();
    private readonly HeadlessGame _game = new(seed: 5, scene: GameScene.SceneName);

    public void Dispose()
    {
        _game.Dispose();
        _log.Dispose();
        StaticState.ResetAll();
    }

    private StoredSettings Settings => _game.Engine.GetSystem<StorageSystem>()!.Settings;

    /// <summary>
    /// Both ends of the range count as good, and a whole number 1 is taken as 1f, while 3 is
    /// refused for its size and "bright" for its type.
    /// </summary>
    public static TheoryData<string, object, float, bool> Values => new()
    {
        // key, what is stored (float, int or text), what the grid takes, whether a warning says why
        { SetGrid.GridColourRKey, 0.25f, 0.25f, false },
        { SetGrid.GridColourAKey, 0f, 0f, false },
        { SetGrid.GridAlphaKey, 1f, 1f, false },
        { SetGrid.GridAlphaKey, 1, 1f, false },
        { SetGrid.GridColourGKey, float.NaN, GridToolsBuilder.DefaultColour.G, true },
        { SetGrid.GridColourBKey, 1.5f, GridToolsBuilder.DefaultColour.B, true },
        { SetGrid.GridColourAKey, -0.1f, GridToolsBuilder.DefaultColour.A, true },
        { SetGrid.GridAlphaKey, float.PositiveInfinity, GridToolsBuilder.DefaultIntensity, true },
        { SetGrid.GridAlphaKey, 3, GridToolsBuilder.DefaultIntensity, true },
        { SetGrid.GridAlphaKey, "bright", GridToolsBuilder.DefaultIntensity, true },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_stored_grid_value_is_taken_when_it_is_a_number_from_0_to_1_and_falls_back_to_the_default_otherwise(string key, object stored, float expected, bool warned)
    {
        // The boxed type picks the setter, so the int 1 is stored as an int and not as a float.
        switch (stored)
        {
            case float f: Settings.SetFloat(key, f); break;
            case int i: Settings.SetInt(key, i); break;
            default: Settings.SetString(key, (string)stored); break;
        }
        // Drops what the first opening logged, so the checks below see only what follows.
        _log.Clear();

        Assert.True(_game.Engine.LoadSceneNow(GameScene.SceneName));
        _game.Frames(2);

        Colour colour = ShaderGlobals.GetColour(SetGrid.GridColourProperty);
        // Four keys each feed one channel of a single colour; the last arm serves GridAlphaKey,
        // which ends up in a float global of its own.
        float taken = key switch
        {
            SetGrid.GridColourRKey => colour.R,
            SetGrid.GridColourGKey => colour.G,
            SetGrid.GridColourBKey => colour.B,
            SetGrid.GridColourAKey => colour.A,
            _ => ShaderGlobals.GetFloat(SetGrid.GridIntensityProperty),
        };
        Assert.Equal(expected, taken);
        // A refused value must be named by its quoted key in a warning, yet still not count as an
        // error.
        if (warned) Assert.Contains(_log.Warnings, w => w.Contains('"' + key + '"', StringComparison.Ordinal));
        else Assert.Empty(_log.Problems);
        Assert.Empty(_log.Errors);
    }
}
