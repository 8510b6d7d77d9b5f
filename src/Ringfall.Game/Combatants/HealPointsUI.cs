using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Combatants;

/// <summary>A screen row of hearts, one <see cref="HeartUI"/> each, lit or dimmed to show a count of hearts.</summary>
public sealed class HealPointsUI : Behaviour
{
    public const string SecondDisplayLine = "Ты окунь, HealPointsUI component must be single in scene";

    /// <summary>The scene's one display; a destroyed one counts as not set.</summary>
    public static HealPointsUI? instance;

    public int maxHeal;
    public GameObject? gridGroup;
    public Template? heartPrefab;
    public List<HeartUI> hearts = [];

    protected override void Awake()
    {
        if (instance.Alive())
        {
            Log.Info(SecondDisplayLine);
            return;
        }
        instance = this;
    }

    /// <summary>Builds <paramref name="heartsCount"/> hearts in the grid. Hearts of an earlier call stay in the panel; the list forgets them.</summary>
    public void InitializeHeartsInUI(int heartsCount)
    {
        maxHeal = heartsCount;
        hearts = new List<HeartUI>(Math.Max(0, heartsCount));
        for (var i = 0; i < heartsCount; i++)
        {
            var heart = Scene.Instantiate(heartPrefab!, gridGroup!.Transform);
            hearts.Add(heart.GetComponent<HeartUI>()!);
        }
    }

    /// <summary>Lights the first <paramref name="healpoints"/> hearts (a count of hearts, not heal points) and dims the rest.</summary>
    public void DisplayHealCount(int healpoints)
    {
        if (healpoints == maxHeal)
        {
            foreach (var heart in hearts)
            {
                heart.Enable();
            }
            return;
        }
        if (healpoints == 0)
        {
            foreach (var heart in hearts)
            {
                heart.Disable();
            }
            return;
        }
        for (var i = 0; i < maxHeal; i++)
        {
            if (i < healpoints)
            {
                hearts[i].Enable();
            }
            else
            {
                hearts[i].Disable();
            }
        }
    }
}
