using System.Globalization;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Text;
using Shatterfield.Engine.UI;

namespace Quarrin.Localisation;

/// <summary>
/// Shows the current language's text for <see cref="jsonKey"/> in the label (or screen text) on the same
/// object, right to left for Arabic and Hebrew, and again whenever the language changes. Format items
/// ({0}, {1}) take <see cref="arguments"/>, so numbers sit where each language's grammar puts them.
/// An empty key leaves the authored text alone.
/// </summary>
public sealed class UILocalisedText : SceneBehaviour
{
    /// <summary>The text's key in the tables; other behaviours change it and call <see cref="UpdateLocale"/>.</summary>
    public string jsonKey = "";

    /// <summary>What the text's format items ({0}, {1}) stand for, in order; null for a text without any.</summary>
    public string[]? arguments;

    /// <summary>The first format item is the current language's own name (the settings screen's language line).</summary>
    public bool namesCurrentLanguage;

    /// <summary>
    /// A name from data (a weapon's, a faction's): when no table has its key, the authored name stays rather
    /// than the key, so a weapon added after the tables were written still reads right.
    /// </summary>
    public bool keepsAuthoredWhenUnknown;

    public Label? textComponent;

    public ScreenText? screenText;

    public LocalisationController? controller;

    [NotCloned] private readonly LocalisationController.LanguageChangedEventHandler _changed;
    [NotCloned] private string? _reportedFormat;

    public UILocalisedText() => _changed = UpdateLocale;

    /// <summary>Keys <paramref name="label"/>'s text: the label shrinks its font down to a floor, wrapping where it is multi-line, so every language fits.</summary>
    public static UILocalisedText Attach(Label label, string key, params string[] values)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.BestFit = true;
        label.MinFontSize = label.FontSize * MinimumShrink;
        return label.SceneObject.AddBehaviour<UILocalisedText>(t =>
        {
            t.jsonKey = key;
            t.arguments = values.Length > 0 ? values : null;
        });
    }

    /// <summary>Keys a label that shows a name from data; without a text for the key the name stays.</summary>
    public static UILocalisedText AttachName(Label label, string key)
    {
        UILocalisedText text = Attach(label, key);
        text.keepsAuthoredWhenUnknown = true;
        return text;
    }

    /// <summary>How far a label may shrink its text to fit, as a share of its authored size.</summary>
    public const float MinimumShrink = 0.5f;

    /// <summary>Shows <paramref name="key"/>'s text with these values in its format items now.</summary>
    public void Show(string key, params string[] values)
    {
        jsonKey = key ?? "";
        arguments = values.Length > 0 ? values : null;
        UpdateLocale();
    }

    protected override void OnCreated()
    {
        textComponent ??= SceneObject.GetBehaviour<Label>();
        if (textComponent == null) screenText ??= SceneObject.GetBehaviour<ScreenText>();
        controller = LocalisationController.instance;
    }

    protected override void OnEnabled()
    {
        LocalisationController.onLanguageChangedE += _changed;
        if (controller != null && Exists(controller) && controller.Initialised) UpdateLocale();
    }

    protected override void OnDisabled() => LocalisationController.onLanguageChangedE -= _changed;

    protected override void OnFirstFrame() => UpdateLocale();

    /// <summary>Rereads the text for <see cref="jsonKey"/> from the current table.</summary>
    public void UpdateLocale()
    {
        if (string.IsNullOrEmpty(jsonKey)) return;
        if (controller == null || !Exists(controller)) controller = LocalisationController.instance;
        if (controller == null) return;
        if (keepsAuthoredWhenUnknown && !controller.HasText(jsonKey))
        {
            // Asked for, so the missing key is logged once like any other.
            controller.GetText(jsonKey);
            return;
        }
        try
        {
            string text = Format(controller.GetText(jsonKey), controller);
            string? tag = controller.FontTag;
            bool rightToLeft = controller.RightToLeftLanguage;
            if (textComponent != null)
            {
                textComponent.Text = text;
                textComponent.RightToLeft = rightToLeft;
                textComponent.Language = tag;
            }
            else if (screenText != null)
            {
                screenText.Text = text;
                screenText.Block.RightToLeft = rightToLeft;
                screenText.Block.Language = tag;
            }
        }
        catch (DestroyedObjectException e)
        {
            Log.Error(e.Message);
            Log.Error($"The localised text \"{Name}\" could not show \"{jsonKey}\"; its parent is \"{SceneObject.Parent?.Name ?? "none"}\".");
        }
    }

    private string Format(string text, LocalisationController current)
    {
        if (arguments == null && !namesCurrentLanguage) return text;
        object[] values;
        if (namesCurrentLanguage)
        {
            values = new object[1 + (arguments?.Length ?? 0)];
            values[0] = LanguageNames.OwnName(current.currentLanguage);
            arguments?.CopyTo(values, 1);
        }
        else values = arguments!;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, values);
        }
        catch (FormatException)
        {
            // A translation's broken format item shows as written, and is told once per text.
            if (!string.Equals(_reportedFormat, text, StringComparison.Ordinal))
            {
                _reportedFormat = text;
                Log.Error($"The {current.currentLanguage} text of \"{jsonKey}\" (\"{text}\") has format items that do not match its {values.Length} value(s); it shows as written.");
            }
            return text;
        }
    }
}
