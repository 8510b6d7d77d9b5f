using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Weapons;

/// <summary>Labels the four blades of a ring group with their owner and hides all but the first.</summary>
public sealed class WeaponsGroup : Behaviour
{
    public Sword?[] swords = new Sword?[Weapons.HolderCount];

    /// <summary>An enemy's ring: name and owner id on every blade.</summary>
    public void SetSwordsName(string name, int owner_id)
    {
        for (var i = 0; i < Weapons.HolderCount; i++)
        {
            var sword = BladeOf(i);
            swords[i] = sword;
            sword.Name = name;
            sword.owner_id = owner_id;
            if (i != 0)
            {
                sword.Transform.Parent!.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>The player's ring: name and player flag on every blade.</summary>
    public void SetSwordsName(string name, bool isPlayer)
    {
        for (var i = 0; i < Weapons.HolderCount; i++)
        {
            swords[i] = BladeOf(i);
        }
        for (var i = 0; i < Weapons.HolderCount; i++)
        {
            var sword = swords[i]!;
            sword.Name = name;
            sword.isPlayer = isPlayer;
            if (i != 0)
            {
                sword.Transform.Parent!.GameObject.SetActive(false);
            }
        }
    }

    private Sword BladeOf(int holder) =>
        Transform.GetChild(holder).GetChild(0).GameObject.GetComponent<Sword>()
        ?? throw new InvalidOperationException($"Blade holder {holder} of '{GameObject.Name}' has no blade on its first child.");
}
