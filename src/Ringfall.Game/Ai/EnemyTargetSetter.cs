using System.Collections;
using System.Numerics;
using Ringfall.Engine.Navigation;
using Ringfall.Engine.Physics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Timing;
using Ringfall.Game.Combatants;
using Ringfall.Game.Match;
using Ringfall.Game.Pickups;

namespace Ringfall.Game.Ai;

/// <summary>
/// An enemy's targeting, on the object that carries its detection range. It chases what came into range (combatants,
/// boxes, now and then a bonus), wanders to random points inside the safe zone when there is nothing to chase,
/// runs from its target while <see cref="isFleeing"/> is set, and picks a fresh point when it stops making progress.
/// </summary>
public sealed class EnemyTargetSetter : Behaviour
{
    public const float StuckCheckSeconds = 1.5f;
    public const float ReconsiderDistance = 5f;
    public const float FleeSearchLength = 10000f;
    public const float FleeAimStrength = 0.5f;
    public const float FleeSpread = 2000f;
    public const string LoopError = "Error in EnemyTargetSetter loop";
    public const int LoopErrorDraw = 99;

    /// <summary>
    /// Draws before giving up on a point strictly inside the safe circle. A circle that holds no floor point (a zone
    /// shrunk to a radius no greater than its centre's height) would otherwise hold the game in this loop for ever.
    /// </summary>
    public const int MaxDraws = 1000;

    /// <summary>Points closer than this (squared) count as the same point.</summary>
    public const float SamePointSquared = 9.99999944e-11f;

    private static readonly WaitForSeconds s_stuckWait = new(StuckCheckSeconds);

    // Room for a crowd in range, so what walks in does not grow it mid-round.
    public List<GameObject> avaliableTargets = new(16);
    public NavAgent? pathAgent;
    public bool isFleeing;
    public Target followTarget = new();
    public Vector3 oldPos;
    public PathSearcher? seeker;
    public int targetID;

    protected override void Start()
    {
        oldPos = Transform.Position;
        if (pathAgent is not null)
        {
            pathAgent.Destination = Vector3.Zero;
        }
        followTarget = new Target();
        followTarget.position = ChooseRandomTargetPoint();
        StartRoutine(checkIfEnemyNotStaying());
        seeker = GetComponentInParent<PathSearcher>();
    }

    protected override void FixedUpdate()
    {
        if (isFleeing)
        {
            var chased = followTarget.targetObject;
            if (avaliableTargets.Count > 0 && chased.Alive())
            {
                seeker?.StartFleePath(Transform.Position, chased.Transform.Position, FleeSearchLength, FleeAimStrength, FleeSpread);
            }
            else
            {
                isFleeing = false;
            }
        }
        else if (followTarget.targetObject.Alive())
        {
            SetDestination(followTarget.targetObject.Transform.Position);
        }
        else if (!IsOrigin(followTarget.position))
        {
            SetDestination(followTarget.position);
        }
        else
        {
            ChooseTarget();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!IsCandidateKind(go) || avaliableTargets.Contains(go))
        {
            return;
        }
        // A bonus is worth chasing one time in four that it comes into range.
        if (go.GetComponent<Bonus>() is not null && Random.Range(0, 4) != 1)
        {
            return;
        }
        avaliableTargets.Add(go);
        followTarget.SetTarget(GetTarget());
    }

    /// <summary>Only the candidate list forgets it: an object that leaves the range is still chased.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (IsCandidateKind(go))
        {
            avaliableTargets.Remove(go);
        }
    }

    /// <summary>A new aim once the chased object is gone; an enemy far from the origin keeps walking until the stuck check moves it on.</summary>
    public void ChooseTarget()
    {
        if (followTarget.isTarget && (followTarget.GetDistanceToObject(Transform) >= ReconsiderDistance || followTarget.targetObject.Alive()))
        {
            return;
        }
        RemoveDestroyedTargets();
        switch (avaliableTargets.Count)
        {
            case 1:
                followTarget.SetTarget(avaliableTargets[0]);
                break;
            case > 1:
                followTarget.SetTarget(GetTarget());
                break;
            default:
                followTarget.SetTarget(ChooseRandomTargetPoint());
                break;
        }
    }

    /// <summary>
    /// The last listed candidate that is farther away than the first; when none is, the one at the index
    /// remembered from an earlier call, kept inside the list. Needs at least one live candidate.
    /// </summary>
    public GameObject GetTarget()
    {
        RemoveDestroyedTargets();
        var here = Transform.Position;
        var first = Vector3.Distance(here, avaliableTargets[0].Transform.Position);
        for (var i = 0; i < avaliableTargets.Count; i++)
        {
            if (Vector3.Distance(here, avaliableTargets[i].Transform.Position) > first)
            {
                targetID = i;
            }
        }
        if (targetID >= avaliableTargets.Count)
        {
            targetID = avaliableTargets.Count - 1;
        }
        return avaliableTargets[targetID];
    }

    /// <summary>
    /// A floor point strictly inside the safe circle, drawn from the safe zone's bounding rectangle with the zone
    /// read afresh for every draw. When no draw is accepted within <see cref="MaxDraws"/>, the draw that came
    /// closest to the centre: a point of the rectangle, on the floor, as near the safe area as the draws got.
    /// </summary>
    public Vector3 ChooseRandomTargetPoint()
    {
        var center = SafeZone.Center;
        var best = new Vector3(center.X, 0, center.Z);
        var bestDistance = float.PositiveInfinity;
        for (var draw = 1; draw <= MaxDraws; draw++)
        {
            if (draw == LoopErrorDraw)
            {
                Log.Error(LoopError);
            }
            var point = new Vector3(Random.Range(SafeZone.minX, SafeZone.maxX), 0, Random.Range(SafeZone.minZ, SafeZone.maxZ));
            var distance = Vector3.Distance(point, SafeZone.Center);
            if (distance < SafeZone.Radius)
            {
                best = point;
                break;
            }
            if (distance < bestDistance)
            {
                best = point;
                bestDistance = distance;
            }
        }
        followTarget.isTarget = true;
        return best;
    }

    /// <summary>Every 1.5 s: an enemy still in the same floor cell (x and z rounded, halves to even) goes somewhere new.</summary>
    public IEnumerator checkIfEnemyNotStaying()
    {
        while (true)
        {
            yield return s_stuckWait;
            var now = Transform.Position;
            if (SameCell(oldPos, now))
            {
                followTarget.SetTarget(ChooseRandomTargetPoint());
            }
            oldPos = now;
        }
    }

    /// <summary>Whether two positions round to the same floor cell by x and z; height is ignored.</summary>
    public static bool SameCell(Vector3 a, Vector3 b) =>
        MathF.Round(a.X) == MathF.Round(b.X) && MathF.Round(a.Z) == MathF.Round(b.Z);

    private static bool IsCandidateKind(GameObject go) =>
        go.GetComponent<Box>() is not null || go.GetComponent<EnemyStats>() is not null
        || go.GetComponent<Bonus>() is not null || go.GetComponent<PlayerStats>() is not null;

    private static bool IsOrigin(Vector3 point) => point.LengthSquared() < SamePointSquared;

    private void RemoveDestroyedTargets() => avaliableTargets.RemoveAll(static t => !t.Alive());

    private void SetDestination(Vector3 point)
    {
        if (pathAgent is not null)
        {
            pathAgent.Destination = point;
        }
    }
}
