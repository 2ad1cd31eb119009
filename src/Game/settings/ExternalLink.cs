namespace Quarrin.External;

/// <summary>The outside pages a menu button can open.</summary>
public enum ExternalLink
{
    AppStore = 0,
    Discord = 1,
    Privacy = 2,
    Twitter = 3,
    YouTubeTolvane = 4,
    YouTubeMarrowick = 5,
    YouTubeQuarrin = 6,
}
