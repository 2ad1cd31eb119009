namespace Shatterfield.Engine.Core;

/// <summary>One class's statics of one scope: the members it names and the delegate that puts them back.</summary>
public sealed class StaticRegistration
{
    internal StaticRegistration(StaticScope scope, Type owner, Action reset, string[] members)
    {
        Scope = scope;
        Owner = owner;
        Reset = reset;
        Members = members;
    }

    public StaticScope Scope { get; }

    /// <summary>The declaring type (for a generic class, the closed type: each has its own statics).</summary>
    public Type Owner { get; }

    /// <summary>Names of the fields, properties and events the reset covers.</summary>
    public IReadOnlyList<string> Members { get; }

    internal Action Reset { get; }
}
