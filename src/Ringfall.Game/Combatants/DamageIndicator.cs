using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Combatants;

/// <summary>
/// Flashes a combatant's models with the hit material for a fraction of a second; where frames are not drawn there
/// is no flash, and no delayed call to end it.
/// </summary>
public sealed class DamageIndicator : Behaviour
{
    public MeshRenderer[] mainModels = [];
    public Material? mainModelsMaterial;

    /// <summary>Entry 0 the head, entry 1 the body, set once the look is chosen.</summary>
    public MeshRenderer?[] characterModels = new MeshRenderer?[2];

    /// <summary>Fallback for character models whose own material was not captured.</summary>
    public Material? characterMaterial;
    public Material? HitMaterial;
    public float whiteColorTime = 0.14f;
    public MeshRenderer? head;
    public MeshRenderer? body;

    private Action? _resetMaterials;

    // Skins colour head and body apart, so each character model gets back the material it wore.
    private readonly Material?[] _characterOwn = new Material?[2];

    public void DisplayHit()
    {
        if (!Runtime.FramesDrawn)
        {
            return;
        }
        if (HitMaterial is not null)
        {
            foreach (var r in mainModels)
            {
                r.Material = HitMaterial;
            }
            foreach (var r in characterModels)
            {
                if (r is not null)
                {
                    r.Material = HitMaterial;
                }
            }
        }
        // Every hit schedules its own reset; an earlier pending reset cuts a later flash short.
        Invoke(_resetMaterials ??= ResetMaterials, whiteColorTime);
    }

    public void ResetMaterials()
    {
        if (mainModelsMaterial is not null)
        {
            foreach (var r in mainModels)
            {
                r.Material = mainModelsMaterial;
            }
        }
        for (var i = 0; i < characterModels.Length; i++)
        {
            var own = i < _characterOwn.Length ? _characterOwn[i] : null;
            if (characterModels[i] is { } r && (own ?? characterMaterial) is { } material)
            {
                r.Material = material;
            }
        }
    }

    public void InitializeCharacterParts(GameObject headObject, GameObject bodyObject)
    {
        characterModels[0] = headObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        characterModels[1] = bodyObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        _characterOwn[0] = characterModels[0]?.Material;
        _characterOwn[1] = characterModels[1]?.Material;
    }
}
