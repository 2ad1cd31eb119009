using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Quarrin.AI;

/// <summary>
/// Tints a turret's picture toward its carrier's faction colour, so the side it fights for shows; it follows
/// the faction a pooled carrier is given each time it starts.
/// </summary>
public sealed class TurretFactionTint : SceneBehaviour
{
    /// <summary>How far the gunmetal is pulled toward the faction's colour.</summary>
    public float share = 0.4f;

    private SpriteRenderer? _sprite;
    private Allegiance? _allegiance;
    private Faction? _shown;
    private bool _painted;

    protected override void OnCreated()
    {
        _sprite = SceneObject.GetBehaviour<SpriteRenderer>();
        _allegiance = SceneObject.GetBehaviourInParent<Allegiance>();
    }

    protected override void OnAfterFrame()
    {
        if (_sprite == null || !Exists(_sprite)) return;
        Faction? faction = _allegiance != null && Exists(_allegiance) ? _allegiance.faction : null;
        if (_painted && ReferenceEquals(faction, _shown)) return;
        _painted = true;
        _shown = faction;
        _sprite.Colour = faction == null ? Colour.White : Colour.Lerp(Colour.White, faction.colour, share).WithAlpha(1f);
    }
}
