using System.Reflection;
using Shatterfield.Engine.Core;
using Quarrin.Localisation;
using Shatterfield.Engine.UI;

namespace Quarrin.UI;

/// <summary>Shows the game's version in the text on the same object.</summary>
public sealed class UIVersion : SceneBehaviour
{
    /// <summary>The version text: the informational version of the game's assembly, or its number.</summary>
    public static string VersionText
    {
        get
        {
            Assembly assembly = typeof(UIVersion).Assembly;
            string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            // The build appends the source revision after a '+'; players read the number.
            if (!string.IsNullOrEmpty(informational)) return "v" + informational.Split('+')[0];
            return "v" + (assembly.GetName().Version?.ToString(3) ?? "0.0.0");
        }
    }

    /// <summary>The version number alone ("1.4.0"), for the tables' "v{0}".</summary>
    public static string VersionNumber => VersionText[1..];

    protected override void OnCreated()
    {
        Label? label = SceneObject.GetBehaviour<Label>();
        if (label != null) label.Text = VersionText;
    }

    // Keyed once the tables are there, so each language writes its own "version 1.4".
    protected override void OnFirstFrame() => SceneObject.GetBehaviour<UILocalisedText>()?.Show(LocalisationKeys.VersionLabel, VersionNumber);
}
