/*
 * Builds the hearts row and connects it to the player. Build lays out a rounded backing and a
 * grid, hands the grid and a heart template to a HealPointsUI, and stores that display on the
 * player. A PlayerHeartsFeed on the same row object holds both the display and the player, with
 * the number of points one heart is worth. That worth is fixed at build time from the strongest
 * cart.
 */
using System.Numerics;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;
using Ringfall.Engine.UI;
using Ringfall.Game.Combatants;

namespace Ringfall.Game.Content;

/// <summary>The row of hearts at the top of the in-round screen, fed from the player's heal points.</summary>
public static class HeartsHud
{
    public const string GridName = "Hearts Grid";

    public static readonly Color Lit = new(239, 83, 80);
    public static readonly Color Dim = new(255, 255, 255, 55);

    /// <summary>Hearts the strongest cart fills at most; a heart stands for heal points in steps of 25.</summary>
    public const int MostHearts = 20;

    public static HealPointsUI Build(Scene scene, GameObject panel, PlayerStats player, int strongestCart)
    {
        var row = UiKit.Rect(scene, "Hearts", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(500, 60));
        var backing = UiKit.Image(scene, "Hearts Backing", row.Transform, new Vector2(0.5f, 0), new Vector2(0, -8), new Vector2(60, 44), UiKit.Panel);
        backing.Roundness = 1f;
        backing.BlocksPointer = false;
        var grid = UiKit.Rect(scene, GridName, row.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero).Fill().GameObject;
        var layout = grid.AddComponent<RowLayout>();
        layout.Cell = new Vector2(28, 28);
        layout.Backing = backing.Rect;

        var display = row.GameObject.AddComponent<HealPointsUI>();
        display.gridGroup = grid;
        display.heartPrefab = new Template("Heart", BuildHeart);
        player.HealPointsUI = display;

        var feed = row.GameObject.AddComponent<PlayerHeartsFeed>();
        feed.Display = display;
        feed.Player = player;
        feed.PointsPerHeart = PointsPerHeart(strongestCart);
        return display;
    }

    /// <summary>
    /// Divides by the points a full row holds, rounding up, then scales the step, so the worth is a
    /// whole multiple of the step. With a step of 25 a full row holds 500: a strongest cart of 500
    /// gives 25 per heart, and 501 gives 50, which needs 11 hearts. The floor of 1 keeps a
    /// strongest cart of 0 from giving 0.
    /// </summary>
    public static int PointsPerHeart(int strongestCart)
    {
        var step = PlayerHeartsFeed.HealPointsPerHeart;
        var hearts = (strongestCart + MostHearts * step - 1) / (MostHearts * step);
        return Math.Max(1, hearts) * step;
    }

    private static void BuildHeart(GameObject root)
    {
        root.AddComponent<UIRect>().At(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(28, 28));
        var image = root.AddComponent<Image>();
        image.Sprite = "heart";
        image.Color = Lit;
        image.BlocksPointer = false;
        var heart = root.AddComponent<HeartUI>();
        heart.enabledColor = Lit;
        heart.disabledColor = Dim;
    }
}
