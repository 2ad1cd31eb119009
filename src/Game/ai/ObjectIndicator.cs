using System.Numerics;
using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

namespace Quarrin.AI;

/// <summary>
/// A ship's marker on the screen overlay: its icon follows the ship while it is on screen, an arrow at
/// the screen edge points toward it while it is off screen. The icon cross-fades between a faction
/// symbol (zoomed out) and an outline with hull and shield bars (zoomed in). Both widgets are made
/// when the ship is and destroyed with it; the screen centre is read every frame, so a resized
/// window moves the arrows with it. The arrows also keep inside their parent's rectangle: the game UI
/// sizes it to leave out the buttons along the screen's edges, which the arrows would otherwise hide under.
/// </summary>
public sealed class ObjectIndicator : SceneBehaviour, IShipIndicator
{
    /// <summary>The zoom (orthographic half-height) above which icons show the faction symbol.</summary>
    public const float ZoomedOutAbove = 70f;

    /// <summary>The share of the half-screen that the arrows keep within.</summary>
    public const float EdgeShare = 0.9f;

    /// <summary>Pixels the icon sits above its ship, so the hull itself stays in sight.</summary>
    public const float IconLift = 26f;

    /// <summary>Opinion above which a faction counts as an ally.</summary>
    public const float AllyAbove = 50f;

    public Image? health;
    public Image? shields;
    public UIRect? indicatorT;
    public UIRect? indicatorIconT;
    public Image? indicatorArrowImage;
    public Camera? _camera;
    public Vector3 screenPos;
    public Vector3 screenCentre;
    [NotCloned] private UIRect? _arrowArea;
    public Ship? parentShip;
    public IndicatorIcon? indicatorIcon;
    public IndicatorArrow? indicatorArrow;
    public bool controlledObject;
    public Sprite? playerIcon;
    public bool forceEnemy;
    public float transitionIndicator;
    public bool zoomedIndicator = true;

    /// <summary>The icon shows (the ship is on screen); false while the arrow shows instead.</summary>
    public bool IconShown { get; private set; }

    /// <summary>Where the icon's centre was put last, in screen pixels (origin bottom left).</summary>
    public Vector2 IconScreenPosition { get; private set; }

    /// <summary>Where the edge arrow's centre was put last, in screen pixels (origin bottom left).</summary>
    public Vector2 ArrowScreenPosition { get; private set; }

    protected override void OnCreated()
    {
        _camera = Engine.GetSystem<RenderSystem>()?.MainCamera;
        if (GameUI.IndicatorIconT is { } iconTemplate && GameUI.IconParentT is { } iconParent && SceneObject.Exists(iconParent))
        {
            SceneObject icon = iconTemplate.Instantiate(Engine, iconParent, null, null);
            indicatorIconT = icon.GetBehaviour<UIRect>();
            indicatorIcon = icon.GetBehaviour<IndicatorIcon>();
            health = indicatorIcon?.health;
            shields = indicatorIcon?.shields;
        }
        if (GameUI.IndicatorT is { } arrowTemplate && GameUI.IndicatorParentT is { } arrowParent && SceneObject.Exists(arrowParent))
        {
            SceneObject arrow = arrowTemplate.Instantiate(Engine, arrowParent, null, null);
            indicatorT = arrow.GetBehaviour<UIRect>();
            _arrowArea = arrowParent.GetBehaviour<UIRect>();
            indicatorArrow = arrow.GetBehaviour<IndicatorArrow>();
            indicatorArrowImage = arrow.GetBehaviour<Image>();
        }
        if (controlledObject) indicatorIcon?.outline?.SceneObject.SetActive(false);
        // The look of the zoom at once: a ship that has not handed itself over yet still shows the right parts.
        SetIconDetails();
        ShowWidgets(false, false);
    }

    protected override void OnDisabled() => ShowWidgets(false, false);

    protected override void OnDestroyed() => RemoveUIElements();

    /// <summary>Destroys the icon and the arrow.</summary>
    public void RemoveUIElements()
    {
        if (indicatorIconT != null && SceneObject.Exists(indicatorIconT.SceneObject)) SceneObject.Destroy(indicatorIconT.SceneObject);
        if (indicatorT != null && SceneObject.Exists(indicatorT.SceneObject)) SceneObject.Destroy(indicatorT.SceneObject);
        indicatorIconT = null;
        indicatorT = null;
    }

    public void SetUIDetails(Ship ship)
    {
        parentShip = ship;
        SetIconDetails();
        SetIndicatorDetails();
    }

    /// <summary>Shows an enemy weapon of the faction: always in the enemy colour.</summary>
    public void SetUIEnemyWeapon(Faction faction)
    {
        ArgumentNullException.ThrowIfNull(faction);
        forceEnemy = true;
        if (indicatorIcon?.faction != null) indicatorIcon.faction.Sprite = faction.icon;
        SetIconDetails();
        if (indicatorArrow?.faction != null) indicatorArrow.faction.Sprite = faction.icon;
        if (indicatorArrowImage != null) SetColour(indicatorArrowImage);
    }

    public void SetBars(float health, float shields)
    {
        Fill(this.health, health);
        Fill(this.shields, shields);
    }

    protected override void OnAfterFrame()
    {
        if (!SceneBehaviour.Exists(_camera)) _camera = Engine.GetSystem<RenderSystem>()?.MainCamera;
        if (_camera == null) return;
        screenCentre = new Vector3(_camera.PixelWidth * 0.5f, _camera.PixelHeight * 0.5f, 0f);
        MoveIndicator(_camera);
        SetVisibility(_camera);
        TransitionIndicator();
        if (indicatorIconT != null && IconShown)
        {
            Vector3 s = _camera.WorldToScreenPoint(SceneObject.Position);
            IconScreenPosition = new Vector2(s.X, s.Y + IconLift);
            indicatorIconT.SetScreenPosition(IconScreenPosition);
        }
    }

    /// <summary>Where the line from the screen centre toward a screen point leaves the box of 90 % of the half-screen, and the arrow's angle.</summary>
    public static Vector2 EdgePoint(Vector3 s, Vector3 centre, out float angle)
    {
        if (s.Z < 0f) s = -s;
        float theta = MathF.Atan2(s.Y - centre.Y, s.X - centre.X) - MathF.PI / 2f;
        angle = theta * (180f / MathF.PI);
        float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
        float m = cos / -sin;
        float y = cos > 0f ? EdgeShare * centre.Y : -EdgeShare * centre.Y;
        float x = y / m;
        if (x > EdgeShare * centre.X)
        {
            x = EdgeShare * centre.X;
            y = x * m;
        }
        else if (x < -EdgeShare * centre.X)
        {
            x = -EdgeShare * centre.X;
            y = x * m;
        }
        return new Vector2(centre.X + x, centre.Y + y);
    }

    /// <summary>
    /// Pulls a point on the line from the centre back along that line until it lies inside
    /// <paramref name="area"/> (screen pixels); an area that does not hold the centre leaves it where it is.
    /// </summary>
    public static Vector2 KeepInside(Vector2 at, Vector2 centre, RectF area)
    {
        if (!(centre.X > area.X && centre.X < area.XMax && centre.Y > area.Y && centre.Y < area.YMax)) return at;
        float t = 1f;
        Vector2 d = at - centre;
        if (at.X > area.XMax) t = MathF.Min(t, (area.XMax - centre.X) / d.X);
        else if (at.X < area.X) t = MathF.Min(t, (area.X - centre.X) / d.X);
        if (at.Y > area.YMax) t = MathF.Min(t, (area.YMax - centre.Y) / d.Y);
        else if (at.Y < area.Y) t = MathF.Min(t, (area.Y - centre.Y) / d.Y);
        return centre + d * t;
    }

    private void MoveIndicator(Camera camera)
    {
        if (indicatorT == null) return;
        screenPos = camera.WorldToScreenPoint(SceneObject.Position);
        Vector2 at = EdgePoint(screenPos, screenCentre, out float angle);
        if (_arrowArea != null && SceneObject.Exists(_arrowArea.SceneObject))
            at = KeepInside(at, new Vector2(screenCentre.X, screenCentre.Y), _arrowArea.ScreenRect);
        ArrowScreenPosition = at;
        indicatorT.SetScreenPosition(at);
        indicatorT.SceneObject.LocalAngleZ = angle;
        if (indicatorIcon?.faction != null) indicatorIcon.faction.SceneObject.LocalAngleZ = SceneObject.AngleZ - 90f;
    }

    private void SetVisibility(Camera camera)
    {
        Vector3 v = camera.WorldToViewportPoint(SceneObject.Position);
        bool onScreen = v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f && v.Z > 0f;
        ShowWidgets(onScreen, !onScreen);
        if (!onScreen) return;
        float zoom = camera.OrthographicSize;
        if (transitionIndicator > 0f) return;
        if (zoom > ZoomedOutAbove && zoomedIndicator)
        {
            zoomedIndicator = false;
            transitionIndicator = 1f;
        }
        else if (zoom < ZoomedOutAbove && !zoomedIndicator)
        {
            zoomedIndicator = true;
            transitionIndicator = 1f;
        }
    }

    private void TransitionIndicator()
    {
        if (transitionIndicator <= 0f) return;
        transitionIndicator = MathF.Max(transitionIndicator - 2f * Time.DeltaTime, 0f);
        float t = transitionIndicator;
        ApplyLook(zoomedIndicator ? t : 1f - t);
    }

    // One share drives the fade: the faction symbol at that alpha, the outline and both bars at the rest.
    private void ApplyLook(float factionAlpha)
    {
        if (indicatorIcon == null) return;
        SetAlpha(indicatorIcon.faction, factionAlpha);
        SetAlpha(indicatorIcon.outline, 1f - factionAlpha);
        if (indicatorIcon.health != null) indicatorIcon.health.Colour = Colour.White.WithAlpha(1f - factionAlpha);
        if (indicatorIcon.shields != null) indicatorIcon.shields.Colour = Colour.White.WithAlpha(1f - factionAlpha);
    }

    private void SetIconDetails()
    {
        if (indicatorIcon != null && parentShip != null)
        {
            if (indicatorIcon.faction != null)
            {
                indicatorIcon.faction.Sprite = parentShip.allegiance?.faction?.icon;
                SetColour(indicatorIcon.faction);
            }
            if (indicatorIcon.outline != null) SetColour(indicatorIcon.outline);
        }
        if (controlledObject && indicatorIcon?.faction != null)
        {
            indicatorIcon.faction.Sprite = playerIcon;
            indicatorIcon.faction.Colour = ColourController.AllyColour;
        }
        float zoom = _camera?.OrthographicSize ?? 0f;
        zoomedIndicator = zoom <= ZoomedOutAbove;
        transitionIndicator = 0f;
        ApplyLook(zoomedIndicator ? 0f : 1f);
    }

    private void SetIndicatorDetails()
    {
        if (indicatorArrow == null || parentShip == null) return;
        if (indicatorArrow.faction != null) indicatorArrow.faction.Sprite = parentShip.allegiance?.faction?.icon;
        if (indicatorArrowImage != null) SetColour(indicatorArrowImage);
    }

    /// <summary>The colour of a standing: enemy below 0, ally above 50, neutral between.</summary>
    public static Colour StandingColour(float opinion) =>
        opinion > AllyAbove ? ColourController.AllyColour : opinion >= 0f ? ColourController.NeutralColour : ColourController.EnemyColour;

    private void SetColour(Image image)
    {
        Colour colour;
        if (forceEnemy) colour = ColourController.EnemyColour;
        else if (controlledObject) colour = ColourController.AllyColour;
        else colour = StandingColour(parentShip != null ? AllegianceManager.CheckFactionOpinion(0, parentShip.FactionID) : 0f);
        image.Colour = colour.WithAlpha(image.Colour.A);
    }

    private void ShowWidgets(bool icon, bool arrow)
    {
        IconShown = icon;
        if (indicatorIconT != null && SceneObject.Exists(indicatorIconT.SceneObject) && indicatorIconT.SceneObject.ActiveSelf != icon) indicatorIconT.SceneObject.SetActive(icon);
        if (indicatorT != null && SceneObject.Exists(indicatorT.SceneObject) && indicatorT.SceneObject.ActiveSelf != arrow) indicatorT.SceneObject.SetActive(arrow);
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image != null) image.Colour = image.Colour.WithAlpha(alpha);
    }

    private static void Fill(Image? bar, float share)
    {
        if (bar == null) return;
        float s = Math.Clamp(float.IsFinite(share) ? share : 0f, 0f, 1f);
        bar.SceneObject.LocalScale = new Vector3(s, 1f, 1f);
    }
}
