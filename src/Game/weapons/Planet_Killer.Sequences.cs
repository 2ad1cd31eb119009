using System.Collections;
using System.Numerics;
using Quarrin.Audio;
using Shatterfield.Engine.Core;

namespace Quarrin.Weapons;

// The planet killer's timed life after the arrival: braking, the shooting, the turn and the departure.
public sealed partial class Planet_Killer
{
    /// <summary>Starts braking, once: the arrival hands over here when it stands on its mark.</summary>
    public void SlowWhenNearDestination()
    {
        if (!isMoving) return;
        isMoving = false;
        StartSequence(_SlowWhenNearDestination());
    }

    public void StartShootSequence() => StartSequence(_StartShootSequence());

    public void ExitScene() => StartSequence(_ExitScene());

    private IEnumerator _SlowWhenNearDestination()
    {
        // Stepped back out of every planet it could be; one that still ends inside never fires.
        if (InVoxelVolume(SceneObject.Position))
        {
            Stage = PlanetKillerStage.Gone;
            RemoveWeapon();
            yield break;
        }
        Stage = PlanetKillerStage.Braking;
        float braked = 0f;
        while (braked < timeToSlowDown)
        {
            if (rb != null) rb.Velocity = Vector2.Zero;
            braked += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        Stage = PlanetKillerStage.Opening;
        animator?.SetBool(OpenBladesParameter, true);
        yield return Wait.Seconds(delayBeforeShooting);
        StartShootSequence();
    }

    private IEnumerator _StartShootSequence()
    {
        Stage = PlanetKillerStage.Shooting;
        shootEffect?.Play();
        if (sequence != null)
        {
            audioSource = AudioController.CaptureAudioSource(SceneObject, sequence);
            // The charge-up and beam is one long sound that lasts the shooting: heard once, not looped.
            if (audioSource != null) audioSource.Loop = false;
        }
        float spin = StartSpin;
        remainingTimeA = ShootingSeconds;
        while (remainingTimeA > 0f)
        {
            float step = Time.DeltaTime;
            remainingTimeA -= step;
            spin += step * SpinRisePerSecond;
            animator?.SetFloat(SpinSpeedParameter, Math.Clamp(spin, LeastShownSpin, MostShownSpin));
            if (shield != null && shield.shieldHP > 0f && spin >= ShieldBreakingSpin) shield.ImpactShield(SceneObject.Position, SelfShieldHit);
            yield return Wait.NextFrame;
        }
        ExitScene();
    }

    private IEnumerator _ExitScene()
    {
        Stage = PlanetKillerStage.Turning;
        animator?.SetBool(OpenBladesParameter, false);
        float a = SceneObject.AngleZ;
        float b = a + 180f;
        float t = 0f;
        do
        {
            if (shield != null && shield.shieldHP <= 0f) shield.ForceReactivate();
            t += Time.DeltaTime;
            SetAngle((a + (b - a) * Math.Clamp(t / TurnSeconds, 0f, 1f)) % 360f);
            yield return Wait.NextFrame;
        }
        while (t < TurnSeconds);
        yield return Wait.Seconds(PauseBeforeLeaving);

        Stage = PlanetKillerStage.Leaving;
        if (rb != null) rb.Simulated = false;
        float travelled = 0f;
        Vector3 start = SceneObject.Position;
        Vector3 target = start + new Vector3(SceneObject.Facing * DepartureDistance, 0f);
        if (warpEffect != null)
        {
            if (warp != null) AudioController.PlaySound3D(warp, SceneObject.Position);
            warpEffect.Play();
        }
        while (travelled < DepartureSeconds)
        {
            SetWarp(Math.Clamp(4f * travelled, 0f, 1f));
            SceneObject.Position = (start + Math.Clamp(travelled, 0f, 1f) * (target - start)) with { Z = 0f };
            travelled += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        ReleaseSequence();
        Stage = PlanetKillerStage.Gone;
        OnExitWeapon();
    }

    // Set straight on the placement, which the body follows; a spin left on it would fight the turn.
    private void SetAngle(float degrees)
    {
        if (rb != null) rb.AngularVelocity = 0f;
        SceneObject.AngleZ = degrees;
    }
}
