using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Combatants;

/// <summary>
/// Feeds the hearts row from the player's heal points, 25 heal points a heart (a part of one counts): the row is
/// rebuilt when the maximum changes (a level-up adds a heart) and lit when the heal points change. Once the
/// player is gone every heart is dimmed.
/// </summary>
public sealed class PlayerHeartsFeed : Behaviour
{
    public const int HealPointsPerHeart = 25;

    private int _built = -1;
    private int _shown = -1;

    public HealPointsUI? Display { get; set; }
    public PlayerStats? Player { get; set; }

    /// <summary>Heal points one heart stands for; carts with many heal points would otherwise fill the screen with hearts.</summary>
    public int PointsPerHeart { get; set; } = HealPointsPerHeart;

    public static int Hearts(int healPoints, int pointsPerHeart = HealPointsPerHeart) =>
        healPoints <= 0 ? 0 : (healPoints + pointsPerHeart - 1) / pointsPerHeart;

    protected override void LateUpdate()
    {
        if (Display is null || !Display.IsAlive)
        {
            return;
        }
        var alive = Player.Alive() && !Player.GameObject.IsDestroying;
        if (alive && Hearts(Player!.maxHp, PointsPerHeart) != _built)
        {
            Rebuild(Hearts(Player.maxHp, PointsPerHeart));
        }
        var lit = alive ? Hearts(Player!.HealPoints, PointsPerHeart) : 0;
        if (lit != _shown && _built >= 0)
        {
            _shown = lit;
            Display.DisplayHealCount(lit);
        }
    }

    private void Rebuild(int count)
    {
        // The display keeps earlier hearts in its panel; the row shows one set at a time.
        foreach (var heart in Display!.hearts)
        {
            if (heart.Alive())
            {
                Scene.Destroy(heart.GameObject);
            }
        }
        Display.InitializeHeartsInUI(count);
        _built = count;
        _shown = -1;
    }
}
