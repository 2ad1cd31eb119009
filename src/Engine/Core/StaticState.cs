namespace Shatterfield.Engine.Core;

/// <summary>
/// The game's statics (singleton slots, static events, registries, counters, art built once), each
/// registered by its own class with the scope it dies with, so one call puts a scope back: the world switch
/// resets <see cref="StaticScope.World"/>, a scene load <see cref="StaticScope.Scene"/>, a test fixture all.
/// </summary>
/// <remarks>
/// Classes register from an explicit static constructor. That makes the registry lazy and still complete:
/// a class with an explicit static constructor runs it before any of its statics is read or written and
/// before its first instance, so a class that has not registered yet still holds its initial values and has
/// nothing to reset. No start-up scan is needed, and a class added later cannot be forgotten by one.
/// </remarks>
[NotGameState("the registry itself: what has registered stays registered")]
public static class StaticState
{
    private static readonly List<StaticRegistration> _registrations = new();
    private static readonly Lock _gate = new();

    /// <summary>
    /// Registers <paramref name="reset"/> as what puts <paramref name="members"/> of <paramref name="owner"/>
    /// back at their initial values. A member already registered is refused with an error.
    /// </summary>
    public static void Register(StaticScope scope, Type owner, Action reset, params string[] members)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        ArgumentNullException.ThrowIfNull(members);
        lock (_gate)
        {
            foreach (StaticRegistration known in _registrations)
            {
                if (known.Owner != owner) continue;
                foreach (string member in members)
                {
                    if (!known.Members.Contains(member)) continue;
                    Log.Error($"{owner.Name}.{member} is registered twice as a static; the first registration ({known.Scope}) stands.");
                    return;
                }
            }
            _registrations.Add(new StaticRegistration(scope, owner, reset, (string[])members.Clone()));
        }
    }

    /// <summary>Puts back every static of <paramref name="scope"/> and of the scopes inside it, in registration order.</summary>
    public static void Reset(StaticScope scope)
    {
        StaticRegistration[] due;
        // A reset may touch a class for the first time, whose static constructor registers here.
        lock (_gate) due = _registrations.ToArray();
        for (int inner = (int)StaticScope.World; inner <= (int)scope; inner++)
        {
            foreach (StaticRegistration registration in due)
            {
                if ((int)registration.Scope != inner) continue;
                try
                {
                    registration.Reset();
                }
                catch (Exception e)
                {
                    Log.Error($"Resetting the statics of {registration.Owner.Name} ({string.Join(", ", registration.Members)}) failed: {e.Message}");
                }
            }
        }
    }

    /// <summary>Every scope at once: a test fixture's clean start.</summary>
    public static void ResetAll() => Reset(StaticScope.Run);

    /// <summary>What has registered so far (the check for unregistered statics reads it).</summary>
    public static IReadOnlyList<StaticRegistration> Registrations
    {
        get
        {
            lock (_gate) return _registrations.ToArray();
        }
    }
}
