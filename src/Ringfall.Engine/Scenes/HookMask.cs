namespace Ringfall.Engine.Scenes;

/// <summary>The per-frame hooks a behaviour class overrides.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
