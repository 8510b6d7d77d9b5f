namespace Ringfall.Engine.Physics;

/// <summary>How a collider's volume is kept in the physics library's world.</summary>
internal enum ProxyKind
{
    /// <summary>Arena geometry: a static body, moved only when its object moves or resizes.</summary>
    Static,

    /// <summary>A trigger: a bare shape (no body) set to its object's pose right before the trigger pass.</summary>
    Follower,

    /// <summary>A solid volume moved by code (character, agent, kinematic body): driven by velocity so it pushes.</summary>
    Kinematic,

    /// <summary>A shape of a dynamic rigid body.</summary>
    Dynamic,
}
