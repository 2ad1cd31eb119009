using Shatterfield.Engine.Core;

namespace Quarrin.Utilities;

/// <summary>
/// How long a <see cref="Singleton{T}"/>'s instance slot is good for, where that is longer than its scene:
/// a manager on an object kept across loads lives for the run, and a scene load must not forget it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InstanceScopeAttribute : Attribute
{
    public InstanceScopeAttribute(StaticScope scope) => Scope = scope;

    public StaticScope Scope { get; }
}
