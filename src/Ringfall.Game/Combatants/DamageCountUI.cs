using System.Numerics;
using System.Runtime.CompilerServices;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.Timing;
using Ringfall.Engine.UI;

namespace Ringfall.Game.Combatants;

/// <summary>
/// A floating damage number: tilted at random, drifting up, fading at the end, gone after two seconds. One shown by
/// a combatant's stats is hidden rather than destroyed and shown again for a later hit, starting afresh.
/// </summary>
public sealed class DamageCountUI : Behaviour
{
    public const float Lifetime = 2f;
    public const float RisePerSecond = 24f;

    /// <summary>The last part of its life over which the number fades out, so a burst of hits does not leave a pile.</summary>
    public const float FadeSeconds = 0.6f;

    // Made with the number rather than when it starts, so its first frame allocates nothing.
    private readonly Action _destroyObject;
    private float _age;
    private Color _color;
    private Color _outline;
    private Vector2 _origin;
    private double _due = double.PositiveInfinity;

    public Label? text;
    public UIRect? damageCountRect;
    public float minRotation = -20f;
    public float maxRotation = 20f;

    public DamageCountUI() => _destroyObject = DestroyObject;

    /// <summary>The stats whose damage spot shows it, which moves it every frame and keeps it once its time is up.</summary>
    public Stats? Owner { get; set; }

    protected override void Start()
    {
        // A number of a combatant's damage spot is put away by its stats when its time is up; any other goes by itself.
        if (Owner is null)
        {
            Invoke(_destroyObject, Lifetime);
        }
        else
        {
            _due = Time.Time + Math.Max(0f, Lifetime);
            Owner.NumberStarted(_due);
        }
        if (text is not null)
        {
            _color = text.Color;
            _outline = text.Outline;
        }
        if (damageCountRect is not null)
        {
            _origin = damageCountRect.AnchoredPosition;
            // The tilt is drawn whether or not anyone sees it, so the game's later draws stay the same.
            var tilt = Random.Range(minRotation, maxRotation);
            if (Runtime.FramesDrawn)
            {
                damageCountRect.Transform.LocalEulerAngles = new Vector3(0, 0, tilt);
            }
        }
    }

    /// <summary>When its two seconds are up, from its start; never before it has started.</summary>
    public double Due => _due;

    /// <summary>Whether its two seconds are up at <paramref name="now"/>, as a delayed call made at its start would find.</summary>
    public bool IsDue(double now) => now + Scheduler.DueSlack >= _due;

    /// <summary>
    /// One frame of rising and fading. Its combatant's stats drive the numbers it shows, after the frame's delayed
    /// calls, so a crowd's hidden numbers cost the frame passes nothing.
    /// </summary>
    // Runs every frame: compiled when first called, not ahead of time, so the engine's small getters are inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Advance(float deltaTime)
    {
        if (damageCountRect is not null)
        {
            damageCountRect.AnchoredPosition -= new Vector2(0, RisePerSecond * deltaTime);
        }
        _age += deltaTime;
        if (text is not null && _age > Lifetime - FadeSeconds)
        {
            var left = Math.Clamp((Lifetime - _age) / FadeSeconds, 0f, 1f);
            text.Color = _color.WithAlpha((byte)MathF.Round(_color.A * left));
            text.Outline = _outline.WithAlpha((byte)MathF.Round(_outline.A * left));
        }
    }

    public void SetDamage(int damage)
    {
        if (text is not null)
        {
            text.SetText(damage, NumberTexts.Of);
        }
    }

    public void DestroyObject()
    {
        if (Owner is null || !Owner.IsAlive)
        {
            Scene.Destroy(GameObject);
            return;
        }
        Scene.Retire(GameObject);
        Owner.KeepNumber(this);
    }

    /// <summary>
    /// A hidden number back in view for a new hit, as a new one would be: the new value, full colour, at the start
    /// point, untilted until its start draws the tilt, and in front of the numbers already shown. Where frames are
    /// not drawn a number never fades, moves or tilts, so there is nothing to put back, and nothing is in front.
    /// </summary>
    public void ShowAgain(int damage)
    {
        _age = 0;
        _due = double.PositiveInfinity;
        var drawn = Runtime.FramesDrawn;
        if (drawn && text is not null)
        {
            text.Color = _color;
            text.Outline = _outline;
        }
        if (drawn && damageCountRect is not null)
        {
            damageCountRect.AnchoredPosition = _origin;
            damageCountRect.Transform.LocalEulerAngles = Vector3.Zero;
        }
        SetDamage(damage);
        // In front is a matter of drawing order alone: the spot holds nothing but numbers, none of which has a hook
        // that its place among them would order.
        if (drawn)
        {
            Transform.SetAsLastSibling();
        }
        GameObject.SetActive(true);
    }
}
