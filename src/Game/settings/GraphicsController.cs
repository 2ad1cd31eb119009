using Quarrin.UI;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;

namespace Quarrin.Graphics;

/// <summary>
/// The player's graphics level, 0 to 3: each sets the renderer's resolution scale and HDR switch, is stored
/// under "Resolution" at once, and is applied again on every later launch of the same version. The first
/// launch of a version records it and starts from the default level 3 rather than a level another build
/// stored. Lives on an object kept across scene loads.
/// </summary>
[InstanceScope(StaticScope.Run)]
public sealed class GraphicsController : Singleton<GraphicsController>
{
    public delegate void GraphicsChangedHandler(int level);

    public const string ResolutionKey = "Resolution";
    public const string VersionKey = "Version";
    public const int DefaultStoredLevel = 3;

    /// <summary>The narrowest screen, width over height, that keeps the authored view.</summary>
    public const float NarrowScreenRatio = 1.5f;

    /// <summary>Raised after every application of a level, with the level.</summary>
    public static event GraphicsChangedHandler? onGraphicsChangedE;

    /// <summary>The current level; 1 until a stored level is applied.</summary>
    public static int _graphicsLevel = 1;

    // The level and its listeners belong to the whole run, as the controller does.
    static GraphicsController() => StaticState.Register(StaticScope.Run, typeof(GraphicsController), static () =>
    {
        onGraphicsChangedE = null;
        _graphicsLevel = 1;
    }, nameof(onGraphicsChangedE), nameof(_graphicsLevel));

    public int _maximumGraphicsLevel = 3;

    /// <summary>Set when this run is the first launch of the game's version.</summary>
    public bool _setResolution;

    /// <summary>The version this run stores and compares; the game's own by default (tests name others).</summary>
    public string applicationVersion = UIVersion.VersionText;

    private readonly UIButtonGraphics.UIButtonGraphicsHandler _pressed;

    public GraphicsController() => _pressed = GraphicsModified;

    /// <summary>The resolution scale of a level, or null for a level outside the table (which leaves the scale alone).</summary>
    public static float? ResolutionScaleOf(int level) => level switch
    {
        0 or 1 => 0.5f,
        2 => 0.75f,
        3 => 1f,
        _ => null,
    };

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        SceneObject.KeepAcrossLoads();
        // The 60 fps cap is the window's own (the platform sets it when it opens), and the window library
        // has no call that keeps a desktop screen awake: a desktop dims only on an idle input timer, and
        // playing is input. So this controller has nothing more to ask of either.
        StoredSettings? settings = Settings();
        if (settings == null)
        {
            Log.Warning("The graphics level is not stored: this run has no stored settings.");
            return;
        }
        if (settings.HasKey(VersionKey) && string.Equals(settings.GetString(VersionKey), applicationVersion, StringComparison.Ordinal))
        {
            SetStartingGraphics();
        }
        else
        {
            // A level stored by another version may have meant another picture: the new version starts at
            // its default level, applied (so the pips and the picture agree from the first frame) and stored.
            _setResolution = true;
            settings.SetString(VersionKey, applicationVersion);
            _graphicsLevel = DefaultStoredLevel;
            SetRendering(_graphicsLevel);
        }
        // The camera is orthographic: its height is fixed and a narrow screen already sees less to the
        // sides, which the play area's camera circle allows for, so there is no field of view to widen.
    }

    protected override void OnEnabled()
    {
        if (ReferenceEquals(instance, this)) UIButtonGraphics.onButtonPressedE += _pressed;
    }

    protected override void OnDisabled() => UIButtonGraphics.onButtonPressedE -= _pressed;

    protected override void OnDestroyed()
    {
        UIButtonGraphics.onButtonPressedE -= _pressed;
        base.OnDestroyed();
    }

    public void SetStartingGraphics()
    {
        _graphicsLevel = Settings()?.GetInt(ResolutionKey, DefaultStoredLevel) ?? DefaultStoredLevel;
        SetRendering(_graphicsLevel);
    }

    /// <summary>The button's press: the next level, wrapping to 0 past the highest.</summary>
    public void GraphicsModified()
    {
        int next = _graphicsLevel + 1;
        if (next > _maximumGraphicsLevel) next = 0;
        _graphicsLevel = next;
        SetRendering(next);
    }

    /// <summary>Applies <paramref name="level"/> to the renderer, stores it and tells the listeners.</summary>
    public void SetRendering(int level)
    {
        RenderSystem? render = Engine.GetSystem<RenderSystem>();
        if (render != null)
        {
            if (ResolutionScaleOf(level) is float scale) render.ResolutionScale = scale;
            render.Hdr = level > 0;
        }
        StoredSettings? settings = Settings();
        if (settings != null)
        {
            settings.SetInt(ResolutionKey, level);
            settings.Save();
        }
        RaiseChanged(level);
    }

    private StoredSettings? Settings() => Engine.GetSystem<StorageSystem>()?.Settings;

    private static void RaiseChanged(int level)
    {
        GraphicsChangedHandler? handlers = onGraphicsChangedE;
        if (handlers == null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((GraphicsChangedHandler)handler)(level);
            }
            catch (Exception e)
            {
                Log.Error($"A listener of the graphics level failed: {e}");
            }
        }
    }
}
