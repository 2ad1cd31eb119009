using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. While enabled on an active object it is registered with the
/// render system, which draws it far to near by z (larger z first), then by <see cref="SortingOrder"/>,
/// then in registration order. Subclasses say what to draw through <see cref="GetMesh"/>.
/// </summary>
public abstract class Renderer : SceneBehaviour
{
    private Material? _material;
    // A copy starts sharing the material and joins the render system by itself, as a renderer of its own.
    [NotCloned] private bool _ownsMaterial;
    [NotCloned] private RenderSystem? _system;
    [NotCloned] internal int RenderSlot = -1;
    [NotCloned] internal long RegistrationOrder;
    [NotCloned] internal bool ReportedFailure;

    /// <summary>The material drawn with; shared with whoever else holds it.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's private copy of its material, made on first use, so per-object values do not leak
    /// to others sharing the original. Null when there is no material.
    /// </summary>
    public Material? OwnMaterial
    {
        get
        {
            if (_material == null) return null;
            if (!_ownsMaterial)
            {
                _material = new Material(_material);
                _ownsMaterial = true;
            }
            return _material;
        }
    }

    /// <summary>Order among renderers at the same depth; higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Off hides the renderer without disabling it.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Whether the render system currently has it in its list.</summary>
    public bool IsRegistered => _system != null;

    /// <summary>Depth used for the draw order; the object's world z unless a subclass knows better.</summary>
    public virtual float SortDepth => SceneObject.Position.Z;

    /// <summary>What to draw this frame and in which space, or null for nothing.</summary>
    protected internal abstract Mesh? GetMesh(out MeshSpace space);

    /// <summary>Once per frame before culling and drawing (not again for on-demand renders), for renderers that rebuild their mesh late.</summary>
    protected internal virtual void OnBeforeRender() { }

    /// <summary>Box around the drawn mesh in world space, for culling.</summary>
    public virtual Bounds WorldBounds
    {
        get
        {
            Mesh? mesh = GetMesh(out MeshSpace space);
            if (mesh == null) return Bounds.Empty;
            return space == MeshSpace.World ? mesh.Bounds : mesh.Bounds.Transform(SceneObject.LocalToWorld);
        }
    }

    /// <summary>The model matrix for a mesh in the given space.</summary>
    public Matrix4x4 ModelMatrix(MeshSpace space) => space == MeshSpace.World ? Matrix4x4.Identity : SceneObject.LocalToWorld;

    protected sealed override void OnEnabled()
    {
        _system = Engine.GetSystem<RenderSystem>();
        _system?.Register(this);
        OnRendererEnabled();
    }

    protected sealed override void OnDisabled()
    {
        _system?.Unregister(this);
        _system = null;
        OnRendererDisabled();
    }

    /// <summary>Called after the renderer joined the render system (the enabled callback of renderers).</summary>
    protected virtual void OnRendererEnabled() { }

    /// <summary>Called after the renderer left the render system (the disabled callback of renderers).</summary>
    protected virtual void OnRendererDisabled() { }

    /// <summary>Used by a render system attached after the renderer was enabled.</summary>
    internal void JoinSystem(RenderSystem system)
    {
        if (_system != null) return;
        _system = system;
        system.Register(this);
    }

    internal void LeaveSystem() => _system = null;
}
