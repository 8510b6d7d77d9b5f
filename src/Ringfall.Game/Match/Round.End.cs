using System.Collections;
using Ringfall.Engine.Scenes;
using Ringfall.Game.Audio;
using Ringfall.Game.Progress;

namespace Ringfall.Game.Match;

public sealed partial class Round
{
    /// <summary>
    /// Ends the round once: result screen, reward, stored balance, played-games count, badges and the end report,
    /// then the menu layers. Later calls (the player dying after a win, a removal from an empty registry) change
    /// nothing: a round has one result.
    /// </summary>
    public void EndGame()
    {
        if (isGameEnded)
        {
            return;
        }
        var bothPanelsShown = gameOverPanel is not null && gameOverPanel.ActiveSelf && gamePanel is not null && gamePanel.ActiveSelf;
        if (!bothPanelsShown)
        {
            ShowResult();
        }
        StartRoutine(GraduallyDisplayMenu());
    }

    private void ShowResult()
    {
        gameOverPanel?.SetActive(true);
        gamePanel?.SetActive(false);

        var reward = KillReward * destroyedEnemies + CoinReward * pickedCoins;
        if (isPlayerAlive)
        {
            wonPanel?.SetActive(true);
            SetText(winText, Number(SurvivalBonus));
            reward += SurvivalBonus;
        }
        else
        {
            loosePanel?.SetActive(true);
            SetText(winText, LostBonusText);
        }

        handlerSDK?.OnGameEnd(isPlayerAlive, destroyedEnemies);

        // Picked coins already raised the running balance; the start balance plus the reward replaces it.
        if (!isGameEnded)
        {
            var written = StoredProgress.Add(startCoinsCount, reward);
            Settings.SetInt(PrefsKeys.Coins, written);
            Log.Info($"Round ended in scene {Scene.BuildIndex}: {(isPlayerAlive ? "won" : "lost")}, {Number(destroyedEnemies)} enemies destroyed, "
                + $"{Number(pickedCoins)} coins picked, reward {Number(reward)}, balance written {Number(written)}.");
            Log.Flush();
        }
        isGameEnded = true;

        SetText(destroyedEnemiesText, Number(KillReward * destroyedEnemies));
        SetText(destroyedEnemiesCountText, Number(destroyedEnemies));
        SetText(pickedCoinsText, Number(CoinReward * pickedCoins));
        SetText(pickedCoinsCountText, Number(pickedCoins));
        SetText(totalCoinsText, Number(reward));

        if (shop.Alive())
        {
            shop.CheckIfNewWeaponOrFloaterAvaliable();
        }

        Settings.SetInt(PrefsKeys.TotalPlayedGames, StoredProgress.Add(Settings.GetInt(PrefsKeys.TotalPlayedGames), 1));
    }

    /// <summary>Freezes the zone and the player, then reveals the six result layers 0.7 s apart.</summary>
    public IEnumerator GraduallyDisplayMenu()
    {
        if (zone.Alive())
        {
            zone.step = 0;
        }
        if (playerMovement.Alive())
        {
            playerMovement.canMove = false;
            playerMovement.Speed = 0;
        }
        yield return s_layerWait;
        GameObject?[] layers = [Layer1, Layer2, Layer3, Layer4, Layer5];
        foreach (var layer in layers)
        {
            layer?.SetActive(true);
            Runtime.Sounds.Play(GameSounds.ResultRow);
            yield return s_layerWait;
        }
        Layer6?.SetActive(true);
        Runtime.Sounds.Play(GameSounds.ResultRow);
    }

    private static void SetText(Engine.UI.Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
