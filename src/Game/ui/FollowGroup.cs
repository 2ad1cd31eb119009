using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.Core;

/// <summary>Keeps a group shown, hidden and faded exactly as another one, for elements that cannot sit under it.</summary>
public sealed class FollowGroup : SceneBehaviour
{
    public UIGroup? group;
    public UIGroup? leader;

    protected override void OnAfterFrame()
    {
        if (group == null || leader == null || !Exists(group) || !Exists(leader)) return;
        group.Alpha = leader.Alpha;
        group.Interactable = leader.Interactable;
        group.BlocksPointer = leader.BlocksPointer;
    }
}
