using Korvessa.Engine;

namespace Korvessa.Game;

// requested by board-input: the parachute arrival of a spawned soldier (the soldiers' work gives it its canopy).
public sealed partial class PlayerUnit
{
    public const float ParachuteStartHeight = 20f;
    public const float ParachuteOpenHeight = 5f;

    private Tween _prachuteSeq;

    /// <summary>Falls from high up, slowing when the canopy opens, onto its cell.</summary>
    public void ParachuteDrop()
    {
        if (_prachuteSeq.IsActive) _prachuteSeq.Kill();
        var position = transform.position;
        transform.position = position with { Y = ParachuteStartHeight };
        _prachuteSeq = Tweens.Sequence()
            .Append(Tweens.MoveY(transform, ParachuteOpenHeight, 0.3f).SetEase(Ease.Linear))
            .Append(Tweens.MoveY(transform, 0f, 0.7f).SetEase(Ease.InOutQuad))
            .SetLink(this);
    }

    /// <summary>A running drop ends at once (the player grabbed the soldier).</summary>
    public void ParachuteComplete()
    {
        if (_prachuteSeq.IsActive) _prachuteSeq.Complete();
        _prachuteSeq = default;
    }
}
