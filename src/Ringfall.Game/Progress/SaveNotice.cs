using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Content;

namespace Ringfall.Game.Progress;

/// <summary>
/// The menu's notice that progress is not reaching the disk (a folder that cannot be written, a full disk): the
/// game goes on from what it holds in memory, and the player should know before playing for coins. It follows the
/// store, so it goes away once a save works again.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string ObjectName = "Save Notice";
    public const string Text = "PROGRESS CANNOT BE SAVED - PLAYING FROM MEMORY";

    private static readonly Color s_warning = new(198, 40, 40, 235);

    private bool _shown;

    public GameObject? Notice { get; set; }

    /// <summary>The notice, hidden, at the top between the coin balance and the render buttons, with its watcher on <paramref name="parent"/>.</summary>
    public static SaveNotice Add(Scene scene, Transform parent)
    {
        var pill = UiKit.Image(scene, ObjectName, parent, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(560, 44), s_warning);
        pill.Roundness = 1f;
        pill.BlocksPointer = false;
        UiKit.Label(scene, ObjectName + " Label", pill.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 40), Text, 20);
        pill.GameObject.SetActive(false);
        var watcher = parent.GameObject.AddComponent<SaveNotice>();
        watcher.Notice = pill.GameObject;
        return watcher;
    }

    protected override void Start() => Follow(force: true);

    protected override void LateUpdate() => Follow(force: false);

    private void Follow(bool force)
    {
        var failing = Settings.SaveProblem is not null;
        if ((failing == _shown && !force) || Notice is null)
        {
            return;
        }
        _shown = failing;
        Notice.SetActive(failing);
    }
}
