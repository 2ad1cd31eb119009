namespace Quarrin.External;

/// <summary>Hands an address the game has already approved to whatever opens pages on this machine.</summary>
public interface IExternalOpener
{
    /// <summary>Opens <paramref name="target"/> (an https address or an absolute file path); false when it could not be handed over.</summary>
    bool Open(string target);
}
