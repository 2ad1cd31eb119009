namespace Shatterfield.Engine.Rendering;

/// <summary>What an animator parameter holds.</summary>
public enum AnimatorParameterKind
{
    Number,
    WholeNumber,
    Bool,
    Trigger,
}
