using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

public sealed partial class Spaceworm
{
    /// <summary>A piece this close to its leader stops.</summary>
    public const float BodyStopDistance = 2f;

    /// <summary>Beyond this much more than <see cref="BodyStopDistance"/> a piece swims at full speed.</summary>
    public const float BodyCatchUpSpan = 5f;

    /// <summary>Degrees a second a piece turns toward its leader per unit of the sine of the angle to it.</summary>
    public const float BodyTurnRate = 1000f;

    /// <summary>
    /// Makes the pieces behind the head, each facing the one before it and a unit to one side of its
    /// line, and clears the ground where each lies. The side alternates: always to the same side, a long
    /// worm would be laid down curled up in a spiral over itself.
    /// </summary>
    private void SpawnBody()
    {
        bodyObjCreated = false;
        snakeBodyObjs.Clear();
        for (int i = 0; i < numOfBodyPieces; i++)
        {
            Template? template = i == numOfBodyPieces - 1 ? snakeTailObj : snakeBodyObj;
            if (template == null)
            {
                Log.Error($"{Name} has no template for body piece {i + 1}; the worm is made without the rest of its body.");
                break;
            }
            SceneObject leader = i == 0 ? SceneObject : snakeBodyObjs[i - 1]!.SceneObject;
            Vector2 leaderFacing = leader.Facing;
            float side = i % 2 == 1 ? 1f : -1f;
            Vector2 at = i == 0
                ? leader.Position2D - leaderFacing * (offset + 2f)
                : leader.Position2D - leaderFacing * offset + side * new Vector2(-leaderFacing.Y, leaderFacing.X);
            Vector2 toLeader = leader.Position2D - at;
            Quaternion rotation = toLeader.LengthSquared() > 0f ? SceneObject.FromAngleZ(AngleOf(toLeader)) : leader.Rotation;
            SceneObject pieceObject = template.Instantiate(Engine, null, new Vector3(at, 0f), rotation);
            SpacewormBody? piece = pieceObject.GetBehaviour<SpacewormBody>();
            if (piece == null)
            {
                Log.Error($"{Name}: body template '{template.Name}' carries no worm piece; the worm is made without the rest of its body.");
                SceneObject.Destroy(pieceObject);
                break;
            }
            snakeBodyObjs.Add(piece);
            piece.OnSpawn(this);
            if (piece.spriteRenderer != null) piece.spriteRenderer.SortingOrder = 2 - i;
            VoxelExplode(at, false);
        }
        bodyObjCreated = true;
    }

    /// <summary>Each piece turns toward its leader and swims after it, faster the farther behind it is; a gap cuts the worm there.</summary>
    private void MoveBody(float step)
    {
        for (int i = 0; i < snakeBodyObjs.Count; i++)
        {
            SpacewormBody? piece = snakeBodyObjs[i];
            if (!Exists(piece) || piece!.destroyed || piece.SceneObject.IsDestroyPending)
            {
                DetachPieces(i);
                return;
            }
            SceneObject? leader = i == 0 ? bodyAnchor ?? SceneObject : snakeBodyObjs[i - 1]!.SceneObject;
            DrivePiece(piece, leader.Position2D, step);
        }
    }

    /// <summary>One piece's steering toward a leader at <paramref name="leaderAt"/>.</summary>
    public static void DrivePiece(SpacewormBody piece, Vector2 leaderAt, float step)
    {
        ArgumentNullException.ThrowIfNull(piece);
        PhysicsBody? body = piece.rb;
        if (body == null) return;
        Vector2 offsetToLeader = leaderAt - piece.SceneObject.Position2D;
        float d = offsetToLeader.Length();
        Vector2 u = d > 0f ? offsetToLeader / d : Vector2.Zero;
        float c = CatchUpFactor(d);
        Vector2 facing = piece.SceneObject.Facing;
        body.AngularVelocity = 0.5f * body.AngularVelocity + BodyTurnRate * (facing.X * u.Y - facing.Y * u.X);
        body.Velocity = facing * (c * step * 100f);
    }

    /// <summary>0 within <see cref="BodyStopDistance"/> of the leader, rising four a unit to 20 at seven units and beyond.</summary>
    public static float CatchUpFactor(float distance) =>
        distance >= BodyStopDistance ? 4f * MathF.Min(distance - BodyStopDistance, BodyCatchUpSpan) : 0f;

    /// <summary>
    /// Lets go of every piece behind entry <paramref name="index"/>, from the tail forward: each is dropped
    /// from the list and hinged to the piece behind it, so the cut tail hangs together, undriven. The
    /// missing entry itself stays and ends every later body step.
    /// </summary>
    private void DetachPieces(int index)
    {
        SpacewormBody? behind = null;
        for (int i = snakeBodyObjs.Count - 1; i > index; i--)
        {
            SpacewormBody? piece = snakeBodyObjs[i];
            snakeBodyObjs.RemoveAt(i);
            if (!Exists(piece) || piece!.destroyed || piece.SceneObject.IsDestroyPending)
            {
                // A second gap further back splits the cut tail in two chains rather than linking across it.
                behind = null;
                continue;
            }
            if (behind != null) piece.HingeTo(behind);
            behind = piece;
        }
    }
}
