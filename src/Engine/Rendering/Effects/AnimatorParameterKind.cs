namespace Shatterfield.Engine.Rendering;

/// <summary>What an animator parameter holds.</summary>
public enum AnimatorParameterKind
{
    Float,
    Integer,
    Bool,
    Trigger,
}
