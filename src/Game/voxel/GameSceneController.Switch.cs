using System.Numerics;
using Quarrin.AI;
using Quarrin.Audio;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;

public partial class GameSceneController
{
    private readonly List<SceneObject> _doomed = new();
    private readonly List<PlanetKillerBlast> _blasts = new();

    /// <summary>False when a step failed (it is logged) or there was no template.</summary>
    private bool _ChangeScene(Template? scene)
    {
        if (scene == null)
        {
            Log.Warning($"{Name} was asked for a world without a template; the current world stays.");
            return false;
        }
        // Each step leans on the ones before it, so the first failure ends the swap where it stands.
        try
        {
            if (ObjectPoolManager.instanceExists) ObjectPoolManager.instance!.Clear();
            DestroyShips();
            ReturnBlastSounds();
            ClearWeaponsAndDebris();
            SceneObject copy = ReplaceWorld(scene);
            OnChangeScene?.Invoke(copy.Name);
            if (AudioController.instanceExists) AudioController.instance!.ResetSources();
            ResetOpinions();
            ResetCamera(copy);
            RescanGridRealtime(WorldRescanDelay);
            // The old world goes at the end of this frame: collect it then, and promote the new one, rather than in mid-play.
            Engine.RequestHeapSettle();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Changing the world to \"{scene.Name}\" failed: {e}");
            return false;
        }
    }

    private void _ResetScene()
    {
        try
        {
            if (SelectedScene == null)
            {
                Log.Warning("There is no world to reset yet.");
                return;
            }
            if (!_ChangeScene(SelectedScene)) return;
            GateManager? gates = GateManager.gateManager;
            if (gates != null && SceneBehaviour.Exists(gates)) gates.ConfigureGates();
        }
        catch (Exception e)
        {
            Log.Error($"Resetting the world failed: {e.Message}");
        }
    }

    /// <summary>Every ship and space-worm segment anywhere in the scene, pooled and inactive ones included.</summary>
    private void DestroyShips()
    {
        _doomed.Clear();
        IReadOnlyList<SceneObject> objects = Engine.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (IsShipOrWormPart(objects[i])) _doomed.Add(objects[i]);
        for (int i = 0; i < _doomed.Count; i++) SceneObject.Destroy(_doomed[i]);
        _doomed.Clear();
    }

    private static bool IsShipOrWormPart(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return false;
        if (obj.Tag == WeaponTags.Ship || obj.Tag == WeaponTags.Battleship) return true;
        IReadOnlyList<SceneBehaviour> behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is IShipHittable or ISpacewormBodyHittable) return true;
        return false;
    }

    private void ReturnBlastSounds()
    {
        _blasts.Clear();
        Engine.FindBehaviours(_blasts, includeInactive: true);
        for (int i = 0; i < _blasts.Count; i++) _blasts[i].RemoveObject();
        _blasts.Clear();
    }

    private static void ClearWeaponsAndDebris()
    {
        if (WeaponController.instanceExists) WeaponController.instance!.ClearActiveWeapons();
        // Gate wrecks, weapons in play, asteroid debris and the border's colliders all die with the world.
        StaticState.Reset(StaticScope.World);
    }

    /// <summary>The old copy is switched off now and goes at the end of the frame; the new one is alive at once, named like its template.</summary>
    private SceneObject ReplaceWorld(Template scene)
    {
        SelectedScene = scene;
        if (ActiveScene != null && ActiveScene.Engine == Engine && !ActiveScene.IsDestroyed)
        {
            // Out of the physics world before the new copy's bodies go in where the old ones lie: building a
            // world on top of a live one costs several times as much.
            ActiveScene.SetActive(false);
            SceneObject.Destroy(ActiveScene);
        }
        ActiveScene = null;
        SceneObject copy = scene.Instantiate(Engine, null, null, null);
        copy.Name = scene.Name;
        ActiveScene = copy;
        Log.Info($"World \"{copy.Name}\" is shown.");
        return copy;
    }

    /// <summary>Every opinion back at the values the new world starts with; the allegiance manager is the scene's.</summary>
    private void ResetOpinions()
    {
        AllegianceManager? manager = AllegianceManager.Current ?? Engine.FindBehaviour<AllegianceManager>();
        manager?.Initialise();
    }

    private static void ResetCamera(SceneObject world)
    {
        if (!CameraControl.instanceExists) return;
        CameraControl camera = CameraControl.instance!;
        // A followed ship is gone with the old world; the view goes back to the anchor.
        if (camera.follow || SceneObject.Exists(camera.target)) CameraControl.SetShip(null, false);
        SceneObject? anchor = camera.cameraTarget;
        if (SceneObject.Exists(anchor)) anchor!.Position = new Vector3(0f, 0f, anchor.Position.Z);
        float zoom = CameraControl.ZoomCamera(world.GetBehaviour<SceneSettings>()?.startZoom ?? WorldStartZoom);
        if (InputController.instanceExists) InputController.instance!.orthoSize = zoom;
    }
}
