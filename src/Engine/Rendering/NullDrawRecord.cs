using System.Numerics;

namespace Shatterfield.Engine.Rendering;

/// <summary>One draw as the null backend saw it: which mesh, with which shader, matrices, blend, uniform values and clip rectangle.</summary>
public sealed record NullDrawRecord(Mesh Mesh, string ShaderName, Matrix4x4 Mvp, Matrix4x4 Model, BlendMode Blend, IReadOnlyDictionary<string, ShaderProperty> Uniforms, RectF? Clip);
