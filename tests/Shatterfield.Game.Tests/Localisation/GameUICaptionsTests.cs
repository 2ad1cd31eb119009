/*
 * Runs the real game scene without a window and measures the name captions of its faction toggles
 * and world buttons in each language. Captions finds the labels through the behaviour on their
 * owner, and Unreadable switches the language, lets the layout settle and collects whatever does
 * not fit. The tests pass when the list of faults is empty, and otherwise print all of it.
 */
using Quarrin.AI;
using Quarrin.Localisation;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.Localisation;

/// <summary>
/// The names on the game scene's faction toggles and world buttons, in the 1280 x 720 window, in every
/// language: each is drawn at a size that reads, inside its caption, its words whole.
/// </summary>
[Collection("Engine")]
public sealed class GameUICaptionsTests : IDisposable
{
    /// <summary>Window pixels of font size below which a name on a button no longer reads at a glance.</summary>
    private const float ReadablePixels = 10f;

    private readonly HeadlessGame _game = new(5, GameScene.SceneName);

    public GameUICaptionsTests() => _game.Frames(3);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// As an iterator this runs, with its check that owners exist, only when enumerated. The
    /// callers use ToList so that the search happens once and the same labels serve all the
    /// languages.
    /// </summary>
    private IEnumerable<Label> Captions<T>() where T : SceneBehaviour
    {
        var owners = new List<T>();
        _game.Engine.FindBehaviours(owners);
        Assert.NotEmpty(owners);
        foreach (T owner in owners) yield return owner.SceneObject.Children.Single(c => c.Name == "Name").GetBehaviour<Label>()!;
    }

    /// <summary>
    /// Gathers faults instead of asserting on the spot, so one run reports every language and
    /// caption that fails.
    /// </summary>
    private List<string> Unreadable(IEnumerable<Label> captions)
    {
        var faults = new List<string>();
        foreach (Language language in LanguageNames.All)
        {
            LocalisationController.instance!.SetLocalisation(language);
            // The new text and its fitted size have to be in place before they are measured.
            _game.Frames(2);
            foreach (Label caption in captions)
            {
                float scale = caption.Rect.Canvas!.Scale;
                RectF room = caption.Rect.ScreenRect;
                // The fitted size is in canvas units and the limit in window pixels, so a size of
                // 12 on a canvas scaled by 0.75 counts as 9 and fails.
                float pixels = caption.FittedFontSize * scale;
                // A width of 0 stands for no wrapping. The small addition keeps a room of 119.9995
                // from being floored to 119 and wrapping too early.
                TextSize drawn = TextBlock.Measure(caption.Text, pixels, caption.Wrap ? (int)MathF.Floor(room.Width + 0.001f) : 0,
                    caption.Bold, caption.RightToLeft, caption.LineSpacing, caption.Fonts, caption.Language);
                if (pixels < ReadablePixels) faults.Add($"{language} \"{caption.Text}\" at {pixels:F1} px");
                // Half a pixel is allowed for rounding between the measured text and its
                // rectangle.
                if (drawn.Width > room.Width + 0.5f || drawn.Height > room.Height + 0.5f) faults.Add($"{language} \"{caption.Text}\" takes {drawn.Width}x{drawn.Height} px of {room.Width:F0}x{room.Height:F0}");
                if (drawn.BrokeWord) faults.Add($"{language} \"{caption.Text}\" breaks a word");
            }
        }
        return faults;
    }

    [Fact]
    public void Every_faction_name_on_the_toggles_reads_in_every_language()
    {
        List<string> faults = Unreadable(Captions<UIToggleSelectFaction>().ToList());
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_world_name_on_the_world_buttons_reads_in_every_language()
    {
        List<string> faults = Unreadable(Captions<UIButtonSelectScene>().ToList());
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
