using Quarrin.AI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Weapons;

/// <summary>
/// Draws a beam in its shooter's faction colour, blended into the beam's own hot core, so a fight shows
/// who fires at whom; beams of no faction keep the core colour. Follows each firing of a pooled beam.
/// </summary>
public sealed class BeamFactionColour : SceneBehaviour
{
    /// <summary>The beam's colour without a faction; the beam's template authors it.</summary>
    public Colour core = Colour.White;

    /// <summary>How far the core is pulled toward the faction's colour.</summary>
    public float share = 0.6f;

    private BeamWeapon? _beam;
    private LineRenderer? _line;
    private int _shownFaction;
    private bool _painted;

    protected override void OnCreated()
    {
        _beam = SceneObject.GetBehaviour<BeamWeapon>();
        _line = SceneObject.GetBehaviour<LineRenderer>();
    }

    protected override void OnAfterFrame()
    {
        if (_beam == null || _line == null || !Exists(_line)) return;
        int faction = _beam.weaponFaction;
        if (_painted && faction == _shownFaction) return;
        _painted = true;
        _shownFaction = faction;
        Colour colour = AllegianceManager.FactionOf(faction) is { } owner ? Colour.Lerp(core, owner.colour, share).WithAlpha(core.A) : core;
        _line.StartColour = colour;
        _line.EndColour = colour.WithAlpha(colour.A * 0.55f);
    }
}
