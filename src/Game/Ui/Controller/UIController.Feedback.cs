using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// Shared surface; the feedback work (fly effects, floating texts, overlay pools) fills it in.
public sealed partial class UIController
{
    public void FlySoftCurrency(Vector3 startPos, bool worldPos, Action? callback) => callback?.Invoke();

    public void FlyUpgradeCurrency(Vector3 startPos, bool worldPos, Action? callback) => callback?.Invoke();

    public void FlyHardCurrency(Vector3 startPos, bool worldPos, Action? callback) => callback?.Invoke();

    public static string FormatTime(double time) => "";

    public void ShowPoppingText(string text, Color color, Vector3 pos, float scale, bool worldPos)
    {
    }

    public void ShowPoppingNumber(string num, string spriteBefore, Color color, Vector3 pos, float scale, bool worldPos)
    {
    }

    public void ShowPoppingMessage(string message, float duration, Color bgColor, Color textColor)
    {
    }

    public EnemyHUD? RequireHUDForEnemy() => null;

    public void RemoveHUDFromEnemy(EnemyHUD eHUD)
    {
    }

    public AllyHUD? RequireHUDForAlly() => null;

    public void RemoveHUDFromAlly(AllyHUD aHUD)
    {
    }

    public PowerUpHUD? RequireHUDForPowerUp() => null;

    public void RemoveHUDForPowerUp(PowerUpHUD puHUD)
    {
    }

    public TargetPreviewArrow? RequireTargetPreviewArrow() => null;

    public void RemoveTargetPreviewArrow(TargetPreviewArrow other)
    {
    }
}
