using System.Reflection;
using Shatterfield.Engine.Core;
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

    protected override void OnCreated()
    {
        Label? label = SceneObject.GetBehaviour<Label>();
        if (label != null) label.Text = VersionText;
    }
}
