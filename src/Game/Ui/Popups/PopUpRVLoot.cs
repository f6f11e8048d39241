namespace Korvessa.Game;

/// <summary>The answer of a popup that can succeed or fail.</summary>
public delegate void PopUpResultDelegate(bool success);

// Shared surface; the HUD and currencies work fills it in.
public sealed class PopUpRVLoot : PopUp
{
    public void Open(RewardDefinition reward, PopUpResultDelegate callback) => callback(false);
}
