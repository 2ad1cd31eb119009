using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Quarrin.External;

/// <summary>
/// Holds the outside addresses (from <see cref="ExternalLinkFile"/>) and opens the one a link button names,
/// after <see cref="LinkAddress"/> has approved it; a refused address is logged and never reaches the opener.
/// </summary>
public sealed class ExternalController : SceneBehaviour
{
    /// <summary>The content file the addresses come from; null keeps the addresses as set.</summary>
    public string? linksFile = ExternalLinkFile.DefaultFile;

    public string playStoreUrl = "";
    public string discordUrl = "";
    public string privacyUrl = "";
    public string twitterUrl = "";
    public string youtubeTolvaneUrl = "";
    public string youtubeMarrowickUrl = "";
    public string youtubeQuarrinUrl = "";

    /// <summary>The maker's page in the Apple store; no link opens it, it is kept with the rest of the configuration.</summary>
    public string appleStoreUrl = "";

    /// <summary>What opens an approved address; the system's own opener by default.</summary>
    public IExternalOpener opener = new SystemOpener();

    private readonly UIButtonExternal.UIButtonExitPressedHandler _pressed;

    public ExternalController() => _pressed = OpenExternalLink;

    /// <summary>The controller of the running scene, or null.</summary>
    public static ExternalController? Find(GameEngine? engine)
    {
        if (engine == null) return null;
        IReadOnlyList<SceneObject> objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].IsDestroyed || objects[i].IsDestroyPending) continue;
            ExternalController? found = objects[i].GetBehaviour<ExternalController>();
            if (found != null && Exists(found)) return found;
        }
        return null;
    }

    /// <summary>The address configured for <paramref name="link"/>, or "" for none (and for a value outside the list).</summary>
    public string AddressOf(ExternalLink link) => link switch
    {
        ExternalLink.AppStore => playStoreUrl,
        ExternalLink.Discord => discordUrl,
        ExternalLink.Privacy => privacyUrl,
        ExternalLink.Twitter => twitterUrl,
        ExternalLink.YouTubeTolvane => youtubeTolvaneUrl,
        ExternalLink.YouTubeMarrowick => youtubeMarrowickUrl,
        ExternalLink.YouTubeQuarrin => youtubeQuarrinUrl,
        _ => "",
    };

    public bool HasAddress(ExternalLink link) => !string.IsNullOrWhiteSpace(AddressOf(link));

    protected override void OnCreated()
    {
        if (linksFile == null) return;
        ContentFiles? content = Engine.GetSystem<StorageSystem>()?.Content;
        if (content == null)
        {
            Log.Warning("The external links are not read: this run has no content files.");
            return;
        }
        ExternalLinkFile.Load(content, linksFile, this);
    }

    protected override void OnEnabled() => UIButtonExternal.onButtonPressedE += _pressed;

    protected override void OnDisabled() => UIButtonExternal.onButtonPressedE -= _pressed;

    protected override void OnDestroyed() => UIButtonExternal.onButtonPressedE -= _pressed;

    /// <summary>Opens the address of <paramref name="link"/> when it is approved; logs why when it is not.</summary>
    public void OpenExternalLink(ExternalLink link)
    {
        if (!Enum.IsDefined(link)) return;
        string address = AddressOf(link);
        string root = Engine.GetSystem<StorageSystem>()?.Content.Root ?? "";
        if (root.Length == 0)
        {
            Log.Warning($"The {link} link is not opened: this run has no content folder to check it against.");
            return;
        }
        if (!LinkAddress.TryApprove(address, root, out string target, out string reason))
        {
            Log.Warning($"The {link} link is not opened: {reason}.");
            return;
        }
        try
        {
            if (!opener.Open(target)) Log.Warning($"The {link} link could not be opened.");
        }
        catch (Exception e)
        {
            Log.Error($"Opening the {link} link failed: {e.Message}");
        }
    }
}
