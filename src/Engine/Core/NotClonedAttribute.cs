namespace Shatterfield.Engine.Core;

/// <summary>A behaviour field that a clone does not copy: the clone keeps its freshly initialised value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}
