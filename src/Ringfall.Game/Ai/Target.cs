using System.Numerics;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Ai;

/// <summary>An enemy's current aim: an object to chase, or a point to walk to (the origin when the aim is an object).</summary>
public sealed class Target
{
    public Vector3 position;
    public bool isTarget;
    public GameObject? targetObject;

    public void SetTarget(GameObject obj) => SetTarget(Vector3.Zero, obj);

    public void SetTarget(Vector3 pos)
    {
        position = pos;
        isTarget = true;
        targetObject = null;
    }

    public void SetTarget(Vector3 pos, GameObject obj)
    {
        position = pos;
        isTarget = true;
        targetObject = obj;
    }

    public void RemoveTarget()
    {
        position = Vector3.Zero;
        isTarget = false;
        targetObject = null;
    }

    /// <summary>From the chased object when it still exists, else from the point.</summary>
    public float GetDistanceToObject(Transform objTransform) =>
        Vector3.Distance(targetObject.Alive() ? targetObject.Transform.Position : position, objTransform.Position);
}
