using System.Numerics;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;

namespace Ringfall.Game.Combatants;

/// <summary>A floating damage number: tilted at random, drifting up, gone after two seconds.</summary>
public sealed class DamageCountUI : Behaviour
{
    public const float Lifetime = 2f;
    public const float RisePerSecond = 24f;

    public Label? text;
    public UIRect? damageCountRect;
    public float minRotation = -20f;
    public float maxRotation = 20f;

    protected override void Start()
    {
        Invoke(DestroyObject, Lifetime);
        if (damageCountRect is not null)
        {
            damageCountRect.Transform.LocalEulerAngles = new Vector3(0, 0, Random.Range(minRotation, maxRotation));
        }
    }

    protected override void Update()
    {
        if (damageCountRect is not null)
        {
            damageCountRect.AnchoredPosition -= new Vector2(0, RisePerSecond * Time.DeltaTime);
        }
    }

    public void SetDamage(int damage)
    {
        if (text is not null)
        {
            text.Text = NumberTexts.Of(damage);
        }
    }

    public void DestroyObject() => Scene.Destroy(GameObject);
}
